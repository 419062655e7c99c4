using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Benchmarks;

/// <summary>
/// A 180 s match against the CPU, headless, from a seed: the same seed gives the same match, so a benchmark can rebuild
/// one mid-play state for each iteration. Adverts are off so nothing covers the match.
/// </summary>
internal sealed class MatchSession : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    private readonly string _recordings;

    private MatchSession(Runtime runtime, string recordings)
    {
        Runtime = runtime;
        _recordings = recordings;
    }

    public Runtime Runtime { get; }

    public static bool Finished => GlobalGameManager.gameIsFinished;

    /// <summary>Builds the match scene and runs the frame of its load; <paramref name="recorded"/> false switches the match recorder off.</summary>
    public static MatchSession Start(int seed, bool recorded = true)
    {
        AdvertSettings.Current = AdvertSettings.Off;
        var store = new InMemoryPreferenceStore();
        store.SetInt(PrefKeys.GameMode, 0);
        store.SetInt(PrefKeys.GameTime, 0);
        // Recordings go to files, as the game's do, in a folder of their own.
        var recordings = Directory.CreateTempSubdirectory("tableflick-bench-").FullName;
        var runtime = new Runtime(store, new RandomSource(seed), new Log()) { Files = new FolderShelf(recordings) };
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.Load(SceneNames.Game);
        runtime.Frame(FrameTime);
        if (!recorded)
        {
            runtime.FindByName("MatchSnapshotSource")?.SetActive(false);
        }

        return new MatchSession(runtime, recordings);
    }

    public void Frame() => Runtime.Frame(FrameTime);

    public void RunSeconds(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / FrameTime); i++)
        {
            Frame();
        }
    }

    /// <summary>Plays on to the final whistle (or <paramref name="maxSeconds"/> of frames); returns the frames run.</summary>
    public int RunToEnd(double maxSeconds = 400)
    {
        var frames = 0;
        while (!Finished && frames < maxSeconds / FrameTime)
        {
            Frame();
            frames++;
        }

        return frames;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Preferences.Dispose();
        Directory.Delete(_recordings, recursive: true);
    }
}
