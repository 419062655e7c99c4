using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TableFlick.Benchmarks.Table;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.FrameTime;

/// <summary>
/// The benchmark table's window half (run under Xvfb): every screen drawn beside a bare replay of its draw list, the
/// published game's cold start and resident memory beside a bare raylib window's.
/// </summary>
internal static class WindowTable
{
    private static readonly string[] Screens =
    [
        SceneNames.Menu, SceneNames.Config, SceneNames.Game, SceneNames.Tournament, SceneNames.Shop, SceneNames.ShopTeam, SceneNames.ShopFormation, SceneNames.BuyCoinPack,
    ];

    public static int Run(string[] args)
    {
        var dry = args.Contains("--dry");
        var app = Option(args, "--app");
        var only = Option(args, "--only");
        bool Wanted(string figure) => only is null || figure.Contains(only, StringComparison.Ordinal);
        var rows = new List<Row>();
        if (Wanted(nameof(DrawnFrames)))
        {
            rows.AddRange(DrawnFrames(dry ? 1 : 3, dry ? 60 : 300));
        }

        if (Wanted(nameof(Session)))
        {
            rows.AddRange(Session(dry ? 2 : 10));
        }

        if (app is not null)
        {
            if (Wanted(nameof(ColdStart)))
            {
                rows.AddRange(ColdStart(app, dry ? 2 : 11));
            }

            if (Wanted(nameof(FirstScenesInTheGame)))
            {
                rows.AddRange(FirstScenesInTheGame(app, dry ? 1 : 3));
            }

            if (Wanted(nameof(ResidentMemory)))
            {
                rows.AddRange(ResidentMemory(app, dry ? 120 : 1200));
            }
        }

        foreach (var row in rows)
        {
            Console.Error.WriteLine($"  {row.Figure}: {row.Measure} = {row.Value:G4} {row.Unit} (× {row.Ratio:F2})");
        }

        File.WriteAllLines(Option(args, "--out") ?? "window.tsv", rows.Select(static row => row.ToLine()));
        return 0;
    }

    /// <summary>A bare raylib window: open, draw <paramref name="frames"/> empty frames, close.</summary>
    public static int BareWindow(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i == 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start."));
            }
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Figure 4: each screen, engine frame and bare replay of its captured draw list in turn, uncapped; the screens
    /// are visited in rounds, so every ratio has a spread, and each round captures its screen's draw list afresh. A
    /// bare clear and swap takes its turn as well (what showing any frame costs on this machine at that moment), and
    /// the collections that fell in the engine's frames are counted: the two things a long frame could be besides drawing.
    /// </summary>
    private static IEnumerable<Row> DrawnFrames(int rounds, int frames)
    {
        var runtime = ScreenFrames.NewGame();
        var medians = Screens.ToDictionary(static s => s, static _ => (Engine: new List<double>(), Bare: new List<double>()));
        var tails = Screens.ToDictionary(static s => s, static _ => (Engine: new List<double>(), Bare: new List<double>()));
        var meshes = new Dictionary<string, int>();
        var (swapMedians, swapTails, collections) = (new List<double>(), new List<double>(), 0);
        using (var platform = new DesktopPlatform(new DesktopOptions { VSync = false, Audio = false, Title = "TableFlick frame time" }, runtime))
        using (var replay = new ReplayLoop())
        {
            for (var round = 0; round < rounds; round++)
            {
                foreach (var screen in Screens)
                {
                    var captured = ScreenFrames.Capture(screen, runtime, platform);
                    meshes[screen] = captured.Draws.Count;

                    var engineTimes = new double[frames];
                    var bareTimes = new double[frames];
                    var swapTimes = new double[frames];
                    for (var i = 0; i < frames; i++)
                    {
                        var gen0 = GC.CollectionCount(0);
                        var start = Stopwatch.GetTimestamp();
                        ScreenFrames.Engine(runtime, platform);
                        engineTimes[i] = Stats.Milliseconds(start);
                        collections += GC.CollectionCount(0) - gen0;
                        start = Stopwatch.GetTimestamp();
                        replay.Frame(captured);
                        bareTimes[i] = Stats.Milliseconds(start);
                        start = Stopwatch.GetTimestamp();
                        ReplayLoop.ClearAndSwap(captured.Background);
                        swapTimes[i] = Stats.Milliseconds(start);
                    }

                    swapMedians.Add(Stats.Median(swapTimes));
                    swapTails.Add(Stats.Percentile(swapTimes, 0.99));

                    medians[screen].Engine.Add(Stats.Median(engineTimes));
                    medians[screen].Bare.Add(Stats.Median(bareTimes));
                    tails[screen].Engine.Add(Stats.Percentile(engineTimes, 0.99));
                    tails[screen].Bare.Add(Stats.Percentile(bareTimes, 0.99));
                }
            }
        }

        runtime.Shutdown();
        foreach (var screen in Screens)
        {
            yield return Stats.Paired("4 drawn frame", $"\"{screen}\" median ({meshes[screen]} meshes)", medians[screen].Engine, medians[screen].Bare, "ms", "≤ 1.1× the bare replay", static r => r <= 1.1);
            var p99 = Stats.Paired("4 drawn frame", $"\"{screen}\" 99th percentile (worst round)", tails[screen].Engine, tails[screen].Bare, "ms", "< 16.7 ms in every run", null);
            yield return p99 with { Value = tails[screen].Engine.Max(), Met = tails[screen].Engine.Max() < 16.7 };
        }

        yield return Stats.Absolute("4 drawn frame", "a bare clear and swap, median (every screen and round)", swapMedians, "ms", "information", null);
        var swapTail = Stats.Absolute("4 drawn frame", "a bare clear and swap, 99th percentile (worst round)", swapTails, "ms", "information", null);
        yield return swapTail with { Value = swapTails.Max() };
        yield return Stats.Absolute("4 drawn frame", "collections during the engine's frames (every screen and round)", [collections], "collections", "information", null);
    }

    /// <summary>
    /// Figure 7 (window part): matches against the CPU one after another in the window, every tenth frame drawn; what the
    /// window holds at the end of match 2 and of the last.
    /// </summary>
    private static IEnumerable<Row> Session(int matches)
    {
        AdvertSettings.Current = AdvertSettings.Off;
        var store = new InMemoryPreferenceStore();
        store.SetInt(PrefKeys.GameMode, 0);
        store.SetInt(PrefKeys.GameTime, 0);
        // Recordings go to a folder, as in the game: an in-memory shelf would keep each match's recording on the heap.
        using var recordings = new TemporaryFolder();
        var runtime = new Runtime(store, new RandomSource(1), new Log()) { Files = new FolderShelf(recordings.Path) };
        GameScenes.Register(runtime.Scenes);
        var at = new Dictionary<int, (double Objects, double Textures, double Labels, double LabelMegabytes, double HeapMegabytes, double ResidentMegabytes)>();
        using (var platform = new DesktopPlatform(new DesktopOptions { VSync = false, Audio = false, Title = "TableFlick session" }, runtime))
        {
            for (var match = 1; match <= matches; match++)
            {
                runtime.Scenes.Load(SceneNames.Game);
                var frame = 0;
                do
                {
                    runtime.Frame(1.0 / 60.0);
                    if (frame++ % 10 == 0)
                    {
                        platform.Present(runtime);
                    }
                }
                while (!Game.Match.GlobalGameManager.gameIsFinished && frame < 60 * 400);

                if (match == 2 || match == matches)
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                    at[match] = (runtime.Objects.Count, platform.Renderer.UploadedTextures, platform.Renderer.CachedLabels,
                        platform.Renderer.CachedLabelBytes / 1048576.0, GC.GetTotalMemory(true) / 1048576.0, ResidentMegabytes(Environment.ProcessId));
                }
            }
        }

        runtime.Shutdown();
        var (first, last) = (at[2], at[matches]);
        var figure = "7 session of matches in the window";
        yield return Stats.Paired(figure, $"live objects, match {matches} vs 2", [last.Objects], [first.Objects], "objects", "flat from match 2", static r => r <= 1.0);
        yield return Stats.Paired(figure, $"textures on the GPU, match {matches} vs 2", [last.Textures], [first.Textures], "textures", "flat from match 2", static r => r <= 1.0);
        yield return Stats.Paired(figure, $"label pictures, match {matches} vs 2", [last.Labels], [first.Labels], "labels", "flat from match 2", static r => r <= 1.0);
        yield return Stats.Paired(figure, $"label picture bytes, match {matches} vs 2", [last.LabelMegabytes], [first.LabelMegabytes], "MB", "flat from match 2", static r => r <= 1.05);
        yield return Stats.Paired(figure, $"managed heap after a full collection, match {matches} vs 2", [last.HeapMegabytes], [first.HeapMegabytes], "MB", "flat from match 2", static r => r <= 1.05);
        yield return Stats.Paired(figure, $"resident memory, match {matches} vs 2", [last.ResidentMegabytes], [first.ResidentMegabytes], "MB", "flat from match 2", static r => r <= 1.05);
    }

    /// <summary>
    /// Figure 5: the published game to the end of its first frame (it logs when), beside a bare raylib window's first frame.
    /// Whichever launches second in a round finds the files both load warm from the first, so the order swaps every round:
    /// the game goes first in the first round (the launch on caches as the machine has them) and in every other one after.
    /// </summary>
    private static IEnumerable<Row> ColdStart(string app, int launches)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            using var data = new TemporaryFolder();
            if (i % 2 == 0)
            {
                game.Add(GameFirstFrame(app, data));
                bare.Add(BareFirstFrame());
            }
            else
            {
                bare.Add(BareFirstFrame());
                game.Add(GameFirstFrame(app, data));
            }
        }

        yield return Stats.Paired("5 cold start to the first frame", "first launch (fresh data and settings folders, caches as the machine has them)", [game[0]], [bare[0]], "s", "≤ 1.5× a bare raylib window", static r => r <= 1.5);
        yield return Stats.Paired("5 cold start to the first frame", $"median of {launches - 1} more", game.Skip(1).ToArray(), bare.Skip(1).ToArray(), "s", "≤ 1.5× a bare raylib window", static r => r <= 1.5);
    }

    private static double GameFirstFrame(string app, TemporaryFolder data) =>
        FirstFrame(LaunchGame(app, data, ["--frames", "1", "--log-console"]).Output).SinceStart / 1000;

    private static double BareFirstFrame() => FirstFrame(Launch(Environment.ProcessPath!, ["bare-window", "1"]).Output).SinceStart / 1000;

    /// <summary>
    /// Figure 6 (in the game): each screen as the first screen of a launch, from its window opening to its first picture:
    /// the part of the scene's build and first step not yet done beside the window opening, then the drawing.
    /// </summary>
    private static IEnumerable<Row> FirstScenesInTheGame(string app, int launches)
    {
        foreach (var screen in Screens)
        {
            var frames = new List<double>();
            for (var i = 0; i < launches; i++)
            {
                using var data = new TemporaryFolder();
                frames.Add(FirstFrame(LaunchGame(app, data, ["--scene", screen, "--frames", "1", "--log-console"]).Output).Frame);
            }

            yield return Stats.Absolute("6 scene load", $"\"{screen}\" first, from the game's window opening to its first picture (build and drawing)", frames, "ms", "< 100 ms", static v => v < 100);
        }
    }

    /// <summary>The figures of the "First frame shown N ms after start, M ms after the window opened." log line.</summary>
    private static (double SinceStart, double Frame) FirstFrame(string output)
    {
        var line = output.Split('\n').FirstOrDefault(static l => l.Contains("First frame shown", StringComparison.Ordinal)) ?? "";
        var numbers = System.Text.RegularExpressions.Regex.Matches(line, @"[0-9]+(\.[0-9]+)?").Select(static m => double.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
        return (numbers.Length > 0 ? numbers[0] : double.NaN, numbers.Length > 1 ? numbers[1] : double.NaN);
    }

    /// <summary>
    /// Figure 7 (window part): the peak resident memory of the game playing a match, beside a bare window's; first in a
    /// fresh data folder, where every picture and label is painted and kept, then again in the same folder with fresh
    /// settings, where the match's pictures and labels are read back and Skia is not loaded.
    /// </summary>
    private static IEnumerable<Row> ResidentMemory(string app, int frames)
    {
        using var data = new TemporaryFolder();
        var count = frames.ToString(CultureInfo.InvariantCulture);
        var first = LaunchGame(app, data, ["--scene", SceneNames.Game, "--frames", count]).PeakMegabytes;
        var firstBare = Launch(Environment.ProcessPath!, ["bare-window", count]).PeakMegabytes;
        if (Directory.Exists(Path.Combine(data.Path, "config")))
        {
            Directory.Delete(Path.Combine(data.Path, "config"), recursive: true);
        }

        var later = LaunchGame(app, data, ["--scene", SceneNames.Game, "--frames", count]).PeakMegabytes;
        var laterBare = Launch(Environment.ProcessPath!, ["bare-window", count]).PeakMegabytes;
        var figure = "7 resident memory in the window";
        yield return Stats.Paired(figure, $"peak over {frames / 60} s of a match, first launch (no pictures kept on disk yet)", [first], [firstBare], "MB", "≤ 1.25× a bare raylib window", static r => r <= 1.25);
        yield return Stats.Paired(figure, $"peak over {frames / 60} s of a match, a later launch (the first one's pictures and labels read from disk)", [later], [laterBare], "MB", "≤ 1.25× a bare raylib window", static r => r <= 1.25);
    }

    /// <summary>The game as on a machine it never ran on: its data and its settings file both in the fresh folder.</summary>
    private static (double Seconds, double PeakMegabytes, string Output) LaunchGame(string app, TemporaryFolder data, string[] arguments) =>
        Launch(app, ["--data-dir", data.Path, .. arguments], configHome: Path.Combine(data.Path, "config"));

    private static (double Seconds, double PeakMegabytes, string Output) Launch(string program, string[] arguments, string? configHome = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (configHome is not null)
        {
            start.Environment["XDG_CONFIG_HOME"] = configHome;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, line) =>
        {
            lock (output)
            {
                output.AppendLine(line.Data);
            }
        };
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var peak = 0.0;
        while (!child.WaitForExit(20))
        {
            peak = Math.Max(peak, ResidentMegabytes(child.Id));
        }

        child.WaitForExit();
        lock (output)
        {
            return (clock.Elapsed.TotalSeconds, peak, output.ToString());
        }
    }

    private static double ResidentMegabytes(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(static l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line is null ? 0 : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    internal static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private sealed class TemporaryFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tableflick-bench-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
