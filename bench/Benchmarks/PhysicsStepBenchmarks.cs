using BenchmarkDotNet.Attributes;

namespace TableFlick.Benchmarks;

/// <summary>
/// One physics step of a match-sized world (16 bodies, walls, 2 triggers, every body awake and moving) through the
/// engine, against the same world stepped by the bare solver.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class PhysicsStepBenchmarks
{
    private SyntheticWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new SyntheticWorld(16);

        // Settle both worlds past their first contacts, so the measured steps are steady ones.
        for (var i = 0; i < 200; i++)
        {
            EngineStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void BareStep() => _world.Bare.Step(SyntheticWorld.Step);

    [Benchmark]
    public void EngineStep() => _world.Engine.Step(SyntheticWorld.Step);
}
