using BenchmarkDotNet.Attributes;

namespace TableFlick.Benchmarks;

/// <summary>
/// One frame of the real match against the CPU in mid-play: each iteration rebuilds the same seeded match 20 s in and
/// runs 10 s of it, so units and ball move and the CPU thinks, and no frame falls after the final whistle.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(600)]
public class MatchFrameBenchmarks
{
    private MatchSession? _match;

    [IterationSetup]
    public void Setup()
    {
        _match?.Dispose();
        _match = MatchSession.Start(seed: 1);
        _match.RunSeconds(20);
    }

    [GlobalCleanup]
    public void Cleanup() => _match?.Dispose();

    [Benchmark]
    public void Frame() => _match!.Frame();
}
