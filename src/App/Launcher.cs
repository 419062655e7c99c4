using System.Runtime.InteropServices;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Scenes;

namespace TableFlick.App;

/// <summary>Sets up the log, the preference store and the scenes, then runs the window.</summary>
public static class Launcher
{
    public const int ExitUsage = 2;

    public const int ExitNoWindow = 1;

    /// <summary>The folder of match recordings, inside the data folder.</summary>
    public const string RecordingsFolder = "recordings";

    /// <summary>The folder of pictures kept between launches, inside a data folder named on the command line.</summary>
    public const string CacheFolder = "cache";

    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    // The size window managers ask for most; the desktop entry carries every other size.
    private const int WindowIconSize = 128;

    public static int Run(AppSettings settings)
    {
        var log = new Log();
        using var logFile = OpenLogFile(log);
        if (settings.LogToConsole)
        {
            log.AddSink(new ConsoleLogSink());
        }

        // The window's size waits for the settings file, so its read starts first, beside everything else the start does.
        var settingsFile = new SettingsFile(Path.Combine(DataFolders.ConfigFolder(), SettingsFile.FileName), log);
        var storedSettings = Task.Run(settingsFile.Read);
        log.Info($"TableFlick {GameVersion.Text} on .NET {Environment.Version} ({RuntimeInformation.OSDescription}).");
        using var watch = FatalErrors.WatchOtherThreads(log);
        return FatalErrors.Run(log, () => RunLogged(settings, log, settingsFile, storedSettings));
    }

    private static int RunLogged(AppSettings settings, Log log, SettingsFile settingsFile, Task<StoredSettings> storedSettings)
    {
        if (StartChecks.Problem(settings) is { } problem)
        {
            log.Error(problem);
            Console.Error.WriteLine($"TableFlick: {problem}");
            return ExitUsage;
        }

        if (settings.Scene is { } named && !Scenes.Exist(named, log))
        {
            Console.Error.WriteLine($"TableFlick: no scene named \"{named}\".");
            return ExitUsage;
        }

        using var signals = new ShutdownSignals();
        var dataFolder = settings.DataDir ?? DataFolders.DataFolder();
        // The store, the kept pictures, the fonts, the window's icon and then the game itself are made ready on worker
        // threads beside the window opening; whatever uses one of them first waits for it.
        var store = PendingPreferenceStore.Start(() => OpenStore(dataFolder, log));
        using var cache = OpenCache(settings, log);
        GameContent.KeepPicturesIn(cache);
        using var fonts = FontSet.LoadInBackground(settings.FontFile, log, notNeeded: cache.Kept);
        var icon = settings.Headless ? null : Task.Run(static () => GameIcon.Draw(WindowIconSize));
        var tour = settings.Tour is { } tourFolder ? new ScreenTour(tourFolder, settings.Arabic, settings.TourVideo) : null;
        var preparing = Task.Run(() => Prepare(settings, log, store, dataFolder, fonts, settingsFile, storedSettings, tour));

        if (settings.Headless)
        {
            RunHeadless(preparing.GetAwaiter().GetResult().Runtime, settings.Speed, signals.CloseRequested);
            return 0;
        }

        // Only the window's size and place wait for the settings file before the window opens.
        var lastWindow = storedSettings.GetAwaiter().GetResult().Window;
        var options = new DesktopOptions
        {
            Title = $"TableFlick {GameVersion.Text}",
            Icon = icon!.GetAwaiter().GetResult,
            WindowWidth = settings.WindowWidth ?? lastWindow?.Width ?? DefaultWidth,
            WindowHeight = settings.WindowHeight ?? lastWindow?.Height ?? DefaultHeight,
            Placement = settings.WindowWidth is null ? lastWindow : null,
            Fonts = fonts,
            Cache = cache,
            ScreenshotFolder = ScreenshotFolder(),
            StopAfterFrames = settings.Frames,
            FinalScreenshot = settings.Screenshot,
            CloseRequested = signals.CloseRequested,
            PictureWanted = tour is null ? null : tour.AfterFrame,
        };
        try
        {
            var run = DesktopHost.Run(RuntimeOf(preparing), options, log);
            preparing.Result.Keeper.WindowClosed(run.Placement);
            if (run.FinalScreenshotMissing)
            {
                Console.Error.WriteLine($"TableFlick: the screenshot \"{settings.Screenshot}\" was not written; the log says why.");
                return ExitNoWindow;
            }
        }
        catch (WindowUnavailableException error)
        {
            log.Error(error.Message);
            Console.Error.WriteLine($"TableFlick: {error.Message}");
            return ExitNoWindow;
        }
        finally
        {
            PictureFonts.Use(null);
            GameContent.KeepPicturesIn(null);
        }

        return 0;
    }

    /// <summary>The runtime on the start scene, with the settings file's values applied: all of it off the main thread.</summary>
    private static Prepared Prepare(
        AppSettings settings, Log log, IPreferenceStore store, string dataFolder, FontSet fonts, SettingsFile settingsFile, Task<StoredSettings> storedSettings, ScreenTour? tour)
    {
        var runtime = new Runtime(store, new RandomSource(), log) { Files = new FolderShelf(Path.Combine(dataFolder, RecordingsFolder)) };
        Scenes.RegisterAll(runtime.Scenes);
        pubR.language_option = settings.Arabic ? 1 : 0;
        var online = OnlineStart.Prepare(settings, runtime);
        var start = settings.Scene ?? online ?? ReplayStart(settings) ?? GameScenes.First;
        log.Info($"TableFlick starting on \"{start}\"; saved data in {dataFolder}.");
        PictureFonts.Use(fonts.For);
        _ = GameContent.BuildInBackground();
        runtime.Scenes.Load(start);
        var keeper = new SettingsKeeper(settingsFile, storedSettings.GetAwaiter().GetResult(), settings, runtime.Settings, tour is null ? null : ScreenTour.Adverts);
        return new Prepared(runtime, keeper);
    }

    /// <summary>
    /// The pictures and labels kept between launches: a later launch that shows only what an earlier one of the same
    /// build drew, with the same fonts, loads neither Skia nor HarfBuzz. A data folder named on the command line keeps
    /// its own, so such a run leaves nothing elsewhere.
    /// </summary>
    private static ContentCache OpenCache(AppSettings settings, Log log)
    {
        var root = settings.DataDir is { } dataDir ? Path.Combine(dataDir, CacheFolder) : DataFolders.CacheFolder();
        return new ContentCache(root, BuildName, () => FontFiles.Identity(settings.FontFile), log);
    }

    // The version, the code that paints and rasterises, and the packages it runs on (their versions are in the app's
    // dependency list): a rebuilt assembly or a newer Skia or HarfBuzz makes every picture anew.
    private static string BuildName() =>
        $"{GameVersion.Text} {typeof(GameContent).Module.ModuleVersionId} {typeof(FontSet).Module.ModuleVersionId} {typeof(Runtime).Module.ModuleVersionId} {Dependencies()}";

    private static string Dependencies()
    {
        try
        {
            return string.Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.deps.json").Order(StringComparer.Ordinal).Select(File.ReadAllText));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static async Task<Runtime> RuntimeOf(Task<Prepared> preparing) => (await preparing.ConfigureAwait(false)).Runtime;

    private static void RunHeadless(Runtime runtime, int speed, CancellationToken closeRequested)
    {
        try
        {
            FrameLoop.Run(runtime, new HeadlessPlatform(closeRequested, speed));
        }
        finally
        {
            runtime.Shutdown();
            runtime.Preferences.Dispose();
            runtime.Log.Info("TableFlick closed.");
        }
    }

    private static IPreferenceStore OpenStore(string dataFolder, Log log)
    {
        var store = PreferenceStoreOpener.Open(Path.Combine(dataFolder, DataFolders.PreferenceFileName), log);
        if (NotSavingNotice(store.SavingProblem, dataFolder) is { } notice)
        {
            Console.Error.WriteLine($"TableFlick: {notice}");
        }

        return store;
    }

    private static string? NotSavingNotice(SavingProblem problem, string dataFolder) => problem switch
    {
        SavingProblem.AnotherCopy => $"another copy of TableFlick is using the saved data in {dataFolder}; this one will not save.",
        SavingProblem.Unwritable => $"the saved data in {dataFolder} cannot be written; playing without saving.",
        _ => null,
    };

    /// <summary>With --replay, the viewer opens on that recording and Escape leads to the menu.</summary>
    private static string? ReplayStart(AppSettings settings)
    {
        if (settings.Replay is not { } replay)
        {
            return null;
        }

        var path = Path.GetFullPath(replay);
        ReplayRequest.Watch(() => File.OpenRead(path), Path.GetFileName(path), SceneNames.Menu);
        return SceneNames.Replay;
    }

    private static FileLogSink? OpenLogFile(Log log)
    {
        var path = DataFolders.DefaultLogPath();
        try
        {
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"TableFlick: cannot write the log file {path}: {error.Message}");
            return null;
        }
    }

    // The user's pictures folder when there is one, else the state folder beside the log.
    private static string ScreenshotFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : DataFolders.StateFolder();
    }

    private sealed record Prepared(Runtime Runtime, SettingsKeeper Keeper);
}
