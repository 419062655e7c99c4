using System.Diagnostics;
using System.Runtime;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Hosting;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Soak;

/// <summary>
/// Matches against the CPU back to back, each played for a while, finished, shown with its result and restarted, with
/// what a leak would grow measured along the way: memory, objects, routines and, in the window, textures and labels
/// on the graphics card.
/// </summary>
internal static class Sessions
{
    private const int FramesOfPlay = 600;
    private const int FramesOfResult = 60;

    /// <summary>
    /// One reading. The C heap's bytes in use and the free bytes its arenas keep tell a native leak from fragmentation;
    /// the methods compiled tell the runtime's code growing as it tiers up what runs once a match.
    /// </summary>
    public sealed record Sample(int Match, long ResidentBytes, long ManagedBytes, HeapUsage CHeap, long MethodsCompiled, int Objects, int Routines, int Textures, int Labels)
    {
        public override string ToString() =>
            $"match {Match}: resident {ResidentBytes / (1024 * 1024)} MB, managed heap {ManagedBytes / 1024} KB, " +
            $"C heap {CHeap.InUseBytes / 1024} KB in use and {CHeap.FreeBytes / 1024} KB free, methods compiled {MethodsCompiled}, " +
            $"objects {Objects}, routines {Routines}, textures {Textures}, labels {Labels}";
    }

    /// <summary>
    /// Samples after the second match, every tenth (the twentieth is past the first full-window advert, whose art is
    /// painted once) and the last.
    /// </summary>
    public static IReadOnlyList<Sample> Run(int matches, bool window)
    {
        var folder = Directory.CreateTempSubdirectory("tableflick-sessions-").FullName;
        try
        {
            var runtime = new Runtime(PreferenceStoreOpener.Open(Path.Combine(folder, DataFolders.PreferenceFileName), new Log()), new RandomSource(9), new Log());
            GameScenes.Register(runtime.Scenes);
            runtime.Preferences.SetInt(PrefKeys.GameMode, 0);
            using var platform = window ? new DesktopPlatform(new DesktopOptions { VSync = false, Audio = false, Title = "TableFlick sessions" }, runtime) : null;
            var samples = new List<Sample>();
            for (var match = 1; match <= matches; match++)
            {
                runtime.Scenes.Load(SceneNames.Game);
                Frames(runtime, platform, FramesOfPlay);
                GlobalGameManager.playerGoals = match % 3;
                GlobalGameManager.opponentGoals = 1;
                GlobalGameManager.gameIsFinished = true;
                runtime.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!.manageGameFinishState();
                Frames(runtime, platform, FramesOfResult);
                if (match == 2 || match % 10 == 0 || match == matches)
                {
                    samples.Add(Measure(match, runtime, platform));
                }
            }

            runtime.Shutdown();
            runtime.Preferences.Dispose();
            return samples;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Frames(Runtime runtime, DesktopPlatform? platform, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (platform is null)
            {
                runtime.Frame(1.0 / 60.0);
                continue;
            }

            platform.PollInput(runtime);
            runtime.Frame(1.0 / 60.0);
            platform.Present(runtime);
        }
    }

    private static Sample Measure(int match, Runtime runtime, DesktopPlatform? platform)
    {
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return new Sample(match, self.WorkingSet64, managed, NativeHeap.Usage(), JitInfo.GetCompiledMethodCount(), runtime.Objects.Count, runtime.RunningRoutineCount, platform?.UploadedTextures ?? 0, platform?.CachedLabels ?? 0);
    }
}
