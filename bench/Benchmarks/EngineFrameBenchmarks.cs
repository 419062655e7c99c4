/*
 * Measures the engine without any game code: a whole frame over 50 objects that each carry two
 * components with empty steps, and the start of a routine that ends at once. Setup builds one
 * runtime, loads the scene and runs ten frames before anything is timed. Both benchmarks then
 * share that runtime and the component taken from its first object, until Cleanup shuts it down.
 */
using BenchmarkDotNet.Attributes;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Routines;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;

namespace TableFlick.Benchmarks;

/// <summary>The engine's own cost: one frame of a scene of idle components, and starting a routine.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int ObjectCount = 50;
    private const double FrameTime = 1.0 / 60.0;

    private Runtime _runtime = null!;
    private Idle _owner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new InMemoryPreferenceStore(), new RandomSource(1), new Log());
        _runtime.Scenes.Register("Idle", static runtime =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                var idle = runtime.CreateObject("Idle " + i);
                idle.AddComponent<Idle>();
                idle.AddComponent<Idle>();
            }
        });
        _runtime.Scenes.Load("Idle");
        for (var i = 0; i < 10; i++)
        {
            _runtime.Frame(FrameTime);
        }

        _owner = _runtime.Objects[0].GetComponent<Idle>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void Frame() => _runtime.Frame(FrameTime);

    [Benchmark]
    public Routine StartOneStepRoutine() => _owner.StartRoutine(OneStep());

    private static IEnumerator<Wait> OneStep()
    {
        // Ending before the first wait gives an iterator whose first MoveNext returns false, so
        // the figure holds the cost of starting and no wait to resume from.
        yield break;
    }

    /// <summary>A component whose steps do nothing, so the frame measures the engine alone.</summary>
    private sealed class Idle : Component
    {
        protected internal override void OnUpdate()
        {
        }

        protected internal override void OnLateUpdate()
        {
        }
    }
}
