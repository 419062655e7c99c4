using BenchmarkDotNet.Attributes;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Benchmarks;

/// <summary>
/// One frame of the real match scene against the CPU, played on from kick-off: every component's steps, the physics,
/// the clocks and the CPU's turns (whose shots log a few lines). Adverts are off so nothing covers the match.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private const double FrameTime = 1.0 / 60.0;

    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        AdvertSettings.Current = AdvertSettings.Off;
        _runtime = new Runtime(new InMemoryPreferenceStore(), new RandomSource(1), new Log());
        GameScenes.Register(_runtime.Scenes);
        _runtime.Scenes.Load(SceneNames.Game);
        for (var i = 0; i < 180; i++)
        {
            _runtime.Frame(FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void Frame() => _runtime.Frame(FrameTime);
}
