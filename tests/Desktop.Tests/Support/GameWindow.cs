using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// The one driver of the App's window for every desktop test: the App started as a player would (a fresh home for its
/// data, settings and log, on an Xvfb of its own), real X pointer and key events through xdotool at picture points
/// letterboxed into the window's size, F12 screenshots read back from the log, and waits that end on a signal: a log
/// line, a window size, a change of picture.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan Step = TimeSpan.FromSeconds(10);

    // How long a person holds a button; QuickClick and QuickKey send press and release in one go.
    private const int ButtonHoldMs = 150;
    private const int DragSteps = 8;
    private const int DragStepMs = 30;
    private const int MaxTabs = 40;

    // The longest quiet start before a first interstitial that the settings file takes: an hour.
    private const int QuietStartSeconds = 3600;
    private static readonly TimeSpan KeyRetry = TimeSpan.FromSeconds(1.5);

    private readonly XDisplay _display;
    private readonly bool _ownsDisplay;
    private readonly string _home;
    private readonly bool _ownsHome;

    private GameWindow(XDisplay display, bool ownsDisplay, string home, bool ownsHome, AppProcess app)
    {
        _display = display;
        _ownsDisplay = ownsDisplay;
        _home = home;
        _ownsHome = ownsHome;
        App = app;
    }

    /// <summary>Why no window test can run here, or null.</summary>
    public static string? Unavailable =>
        !Tool.Exists("Xvfb") ? "Xvfb is not installed (Debian package xvfb), so no window can be opened."
        : !Tool.Exists("xdotool") ? "xdotool is not installed (Debian package xdotool), so no X events can be sent."
        : null;

    public AppProcess App { get; }

    /// <summary>Skips the test, saying why, where no window test can run.</summary>
    public static void SkipWhenUnavailable() => Skip.If(Unavailable is not null, Unavailable);

    /// <summary>The App's home: data in data/, settings in config/, the log in state/.</summary>
    public string Home => _home;

    public string SettingsFile => AppProcess.SettingsFileIn(_home);

    public string Id { get; private set; } = "";

    public int Width { get; private set; }

    public int Height { get; private set; }

    public IReadOnlyDictionary<string, string> Environment => _display.Environment;

    /// <summary>Starts the App on a display of its own with a fresh home and waits for its window and first frames.</summary>
    public static GameWindow Open(params string[] arguments)
    {
        var display = new XDisplay();
        Assert.True(display.Name is not null, display.SkipReason);
        return Start(display, ownsDisplay: true, Directory.CreateTempSubdirectory("tableflick-window-").FullName, ownsHome: true, arguments);
    }

    /// <summary>Starts the App with a home prepared by the test (saved data, a settings file), which the window then owns.</summary>
    public static GameWindow OpenIn(string home, params string[] arguments)
    {
        var display = new XDisplay();
        Assert.True(display.Name is not null, display.SkipReason);
        return Start(display, ownsDisplay: true, home, ownsHome: true, arguments);
    }

    /// <summary>Starts the App with a fresh home on a display the test made (and disposes of itself).</summary>
    public static GameWindow OpenOn(XDisplay display, params string[] arguments)
    {
        Assert.True(display.Name is not null, display.SkipReason);
        return Start(display, ownsDisplay: false, Directory.CreateTempSubdirectory("tableflick-window-").FullName, ownsHome: true, arguments);
    }

    /// <summary>The App started again on the same display with the same home, as a player would start it tomorrow.</summary>
    public GameWindow Restart(params string[] arguments)
    {
        Assert.True(App.HasExited, "Restart the App once it has closed.");
        return Start(_display, ownsDisplay: false, _home, ownsHome: false, arguments);
    }

    /// <summary>A click held like a person's at a point of the picture.</summary>
    public void Click(Vector2 picture)
    {
        MoveTo(picture);
        Pace.Hold(100);
        Xdotool("mousedown 1");
        Pace.Hold(ButtonHoldMs);
        Xdotool("mouseup 1");
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> in small steps, then releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        DragTo(from, to);
        Release();
    }

    /// <summary>Puts the button down at a point of the picture and keeps it down.</summary>
    public void Press(Vector2 picture)
    {
        MoveTo(picture);
        Pace.Hold(100);
        Xdotool("mousedown 1");
        Pace.Hold(ButtonHoldMs);
    }

    /// <summary>Moves the held pointer from <paramref name="from"/> to <paramref name="to"/> in small steps.</summary>
    public void DragTo(Vector2 from, Vector2 to)
    {
        for (var step = 1; step <= DragSteps; step++)
        {
            MoveTo(Vector2.Lerp(from, to, step / (float)DragSteps));
            Pace.Hold(DragStepMs);
        }
    }

    /// <summary>Lets the held button go where the pointer is.</summary>
    public void Release()
    {
        Pace.Hold(ButtonHoldMs);
        Xdotool("mouseup 1");
    }

    /// <summary>A key held like a person's, for a few frames.</summary>
    public void Key(string key)
    {
        Xdotool($"windowfocus --sync {Id}");
        Xdotool($"keydown {key}");
        Pace.Hold(ButtonHoldMs);
        Xdotool($"keyup {key}");
    }

    /// <summary>A key tapped as fast as X allows: down and up in one go, most often inside one frame.</summary>
    public void QuickKey(string key)
    {
        Xdotool($"windowfocus --sync {Id}");
        Xdotool($"key {key}");
    }

    /// <summary>Puts <paramref name="key"/> down on the App's window and keeps it down.</summary>
    public void KeyDown(string key)
    {
        Xdotool($"windowfocus --sync {Id}");
        Xdotool($"keydown {key}");
    }

    public void KeyUp(string key) => Xdotool($"keyup {key}");

    /// <summary>
    /// Taps <paramref name="key"/> <paramref name="times"/> times with the App stopped, so that all of them wait for the
    /// same frame, and returns once a frame has been drawn after them.
    /// </summary>
    public void TapsBetweenTwoFrames(string key, int times)
    {
        Assert.Equal(0, Tool.Run("kill", $"-STOP {App.Id}").ExitCode);
        try
        {
            Xdotool($"key --delay 0 {string.Join(' ', Enumerable.Repeat(key, times))}");
        }
        finally
        {
            Assert.Equal(0, Tool.Run("kill", $"-CONT {App.Id}").ExitCode);
        }

        Screenshot();
    }

    /// <summary>A click as fast as X allows (a touchpad tap): press and release in one go, most often inside one frame.</summary>
    public void QuickClick(Vector2 picture)
    {
        MoveTo(picture);
        Pace.Hold(100);
        Xdotool("click 1");
    }

    /// <summary>Lets go of the button wherever the pointer is.</summary>
    public void ReleaseButton() => Xdotool("mouseup 1");

    /// <summary>Gives the keyboard focus to the display's root window, as switching to another program does.</summary>
    public void FocusAway()
    {
        var root = RootPattern().Match(Tool.Run("xwininfo", "-root", Environment).Output);
        Assert.True(root.Success, "xwininfo gave no root window.");
        Xdotool($"windowfocus {root.Groups[1].Value}");
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the log shows <paramref name="line"/>: again only after a long wait, for a screen
    /// that was not reading keys yet, as the App sees every press and a second one soon after could act twice.
    /// </summary>
    public void KeyUntil(string key, string line) => RepeatUntil(() => Key(key), line, key);

    /// <summary>
    /// Clicks at <paramref name="picture"/> until the log shows <paramref name="line"/>: again only after a long wait, for a
    /// screen whose tap guard was still shut (the last button's pulse runs on game time, long on a slow machine).
    /// </summary>
    public void ClickUntil(Vector2 picture, string line) => RepeatUntil(() => Click(picture), line, $"Clicks at {picture}");

    private void RepeatUntil(Action act, string line, string what)
    {
        var before = Count(line);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            act();
            if (WaitFor(() => Count(line) > before, Step))
            {
                return;
            }
        }

        Assert.Fail($"{what} did not bring \"{line}\".\n{App.Output}");
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the log shows <paramref name="wanted"/>, on a screen that answers every press
    /// with a line, that or <paramref name="other"/>: the next press follows the answer, so none is a guess at the time.
    /// </summary>
    public void KeyUntilAnswer(string key, string wanted, string other)
    {
        // Long enough for a goal to be played out on a loaded machine, whose frames run game time slower than the clock.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience * 2)
        {
            var (wantedBefore, otherBefore) = (Count(wanted), Count(other));
            Key(key);
            Assert.True(
                WaitFor(() => Count(wanted) > wantedBefore || Count(other) > otherBefore, Patience),
                $"{key} brought neither \"{wanted}\" nor \"{other}\".\n{App.Output}");
            if (Count(wanted) > wantedBefore)
            {
                return;
            }
        }

        Assert.Fail($"{key} did not bring \"{wanted}\" in time.\n{App.Output}");
    }

    /// <summary>Moves the focus ring with Tab until it stands on <paramref name="button"/>, then presses Enter there.</summary>
    public void PressByKeyboard(string button)
    {
        FocusByKeyboard(button);
        Key("Return");
    }

    /// <summary>Tab until the log says the focus ring stands on <paramref name="button"/>.</summary>
    public void FocusByKeyboard(string button)
    {
        var target = $"Focus on \"{button}\".";
        for (var press = 0; press < MaxTabs; press++)
        {
            // A screen still being built may not read the Tab yet: press it again, but only after a long wait.
            var before = Count("Focus on \"");
            var moved = false;
            for (var attempt = 0; attempt < 3 && !moved; attempt++)
            {
                Key("Tab");
                moved = WaitFor(() => Count("Focus on \"") > before, Step);
            }

            Assert.True(moved, $"Tab moved no focus ring.\n{App.Output}");
            if (App.Lines.Last(line => line.Contains("Focus on \"", StringComparison.Ordinal)).Contains(target, StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.Fail($"Tab never reached \"{button}\".\n{App.Output}");
    }

    /// <summary>Waits until the scene named <paramref name="scene"/> has been loaded <paramref name="times"/> times in all.</summary>
    public void WaitForScene(string scene, int times = 1) =>
        Assert.True(WaitFor(() => Count($"Scene \"{scene}\" loaded.") >= times, Patience), $"\"{scene}\" did not open.\n{App.Output}");

    /// <summary>
    /// Keeps the last screenshot under <paramref name="name"/> in the test output's flow-screenshots folder, for a person
    /// to look at after the run.
    /// </summary>
    public string Keep(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "flow-screenshots");
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, $"{name}.png");
        File.Copy(Screenshot(), kept, overwrite: true);
        return kept;
    }

    /// <summary>Asks the App for a screenshot (F12) and returns the path it logs; fails when none comes in time.</summary>
    public string Screenshot() => Screenshot(Patience);

    public string Screenshot(TimeSpan patience)
    {
        var before = Matches(ScreenshotPattern()).Count;
        var clock = Stopwatch.StartNew();
        TimeSpan? pressedAt = null;
        while (clock.Elapsed < patience && !App.HasExited)
        {
            if (pressedAt is null || clock.Elapsed - pressedAt > KeyRetry)
            {
                Key("F12");
                pressedAt = clock.Elapsed;
            }

            var paths = Matches(ScreenshotPattern());
            if (paths.Count > before)
            {
                return paths[^1];
            }

            Pace.BetweenPolls(50);
        }

        Assert.Fail($"No screenshot was written after F12.\n{App.Output}");
        return "";
    }

    /// <summary>Screenshots until one satisfies <paramref name="shows"/>; that picture is returned, the others let go.</summary>
    public Picture WaitForPicture(Func<Picture, bool> shows, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            var picture = Picture.Load(Screenshot());
            if (shows(picture))
            {
                return picture;
            }

            picture.Dispose();
        }

        Assert.Fail($"The window never showed {what}.\n{App.Output}");
        return null!;
    }

    public void WaitForLine(string text, string? because = null) =>
        Assert.True(App.WaitForLine(text, Patience), $"{because ?? $"No \"{text}\" in the log"}.\n{App.Output}");

    /// <summary>How many log lines so far contain <paramref name="text"/>.</summary>
    public int Count(string text) => App.Lines.Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>Resizes the window and waits until X reports the new size and the App has drawn a frame in it.</summary>
    public void Resize(int width, int height)
    {
        Xdotool($"windowsize {Id} {width} {height}");
        Assert.True(WaitFor(() => ReadSize() == (width, height), Patience), $"The window did not take the size {width}x{height}.");
        (Width, Height) = (width, height);
        Screenshot();
    }

    /// <summary>Moves the window and waits until X reports it there and the App has drawn a frame since.</summary>
    public void Move(int x, int y)
    {
        Xdotool($"windowmove {Id} {x} {y}");
        Assert.True(WaitFor(() => ReadPosition() == (x, y), Patience), $"The window did not move to {x},{y}; it is at {ReadPosition()}.");
        Screenshot();
    }

    /// <summary>Where X reports the window's top-left corner.</summary>
    public (int X, int Y) ReadPosition()
    {
        var match = PositionPattern().Match(Tool.Run("xdotool", $"getwindowgeometry {Id}", Environment).Output);
        return match.Success
            ? (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture))
            : (-1, -1);
    }

    /// <summary>The size X reports now, after F11 or a resize made by the App itself.</summary>
    public (int Width, int Height) ReadSize()
    {
        var match = GeometryPattern().Match(Tool.Run("xdotool", $"getwindowgeometry {Id}", Environment).Output);
        return match.Success
            ? (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture))
            : (0, 0);
    }

    /// <summary>Waits until the window's size is <paramref name="expected"/>, then uses it for the pointer's arithmetic.</summary>
    public void WaitForSize(Func<(int Width, int Height), bool> expected, string what)
    {
        Assert.True(WaitFor(() => expected(ReadSize()), Patience), $"The window never became {what}; it is {ReadSize()}.");
        (Width, Height) = ReadSize();
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the window's size is <paramref name="expected"/>. A key the App was not reading
    /// yet is pressed again, but only once two frames have passed since without the change:
    /// the App reads the key in one and X has its new size by the next, so a key that was seen is never pressed twice.
    /// </summary>
    public void KeyUntilSize(string key, Func<(int Width, int Height), bool> expected, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !App.HasExited)
        {
            Key(key);
            Screenshot();
            Screenshot();
            if (WaitFor(() => expected(ReadSize()), KeyRetry))
            {
                (Width, Height) = ReadSize();
                return;
            }
        }

        Assert.Fail($"{key} never made the window {what}; it is {ReadSize()}.\n{App.Output}");
    }

    /// <summary>The window manager's close request, as the title bar's close button sends it.</summary>
    public void RequestClose() =>
        Assert.True(CloseRequest.Send(_display.Name!, ulong.Parse(Id, CultureInfo.InvariantCulture)), "The close request could not be sent.");

    public bool WaitForExit() => App.WaitForExit(Patience);

    /// <summary>Whether the App's window is still on the display.</summary>
    public bool IsOpen => !App.HasExited && WindowsOf(App, Environment).Contains(Id);

    public void Dispose()
    {
        App.Dispose();
        if (_ownsDisplay)
        {
            _display.Dispose();
        }

        if (_ownsHome)
        {
            try
            {
                Directory.Delete(_home, recursive: true);
            }
            catch (IOException)
            {
                // Something still held a file; the temp folder is cleaned by the system.
            }
        }
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or the time runs out.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            if (condition())
            {
                return true;
            }

            Pace.BetweenPolls(50);
        }

        return condition();
    }

    private static GameWindow Start(XDisplay display, bool ownsDisplay, string home, bool ownsHome, string[] arguments)
    {
        KeepInterstitialsAway(home);
        var app = AppProcess.StartIn(home, display.Environment, [.. arguments, "--log-console"]);
        var window = new GameWindow(display, ownsDisplay, home, ownsHome, app);
        try
        {
            Assert.True(app.WaitForLine("TableFlick starting", Patience), app.Output);
            window.Find();
            // A screenshot proves the frames run, so the first screen is up before the first input.
            window.Screenshot();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The advert layer opens its first interstitial once a run is two minutes old, and a flow that runs that long only on
    /// a busy machine would then find its Tab and Enter taken by the advert. A home without settings gets a quiet start
    /// longer than any test; a test that wrote its own settings keeps them.
    /// </summary>
    private static void KeepInterstitialsAway(string home)
    {
        var settings = AppProcess.SettingsFileIn(home);
        if (File.Exists(settings))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, $$"""{ "adverts": { "fullWindowQuietStartSeconds": {{QuietStartSeconds}} } }""");
    }

    // Only mapped windows: focusing one that is not yet on screen fails.
    private static List<string> WindowsOf(AppProcess app, IReadOnlyDictionary<string, string> environment)
    {
        var (_, output) = Tool.Run("xdotool", $"search --onlyvisible --pid {app.Id}", environment);
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(static id => id.All(char.IsAsciiDigit))];
    }

    private void Find()
    {
        var found = WaitFor(
            () =>
            {
                foreach (var id in WindowsOf(App, Environment))
                {
                    if (Tool.Run("xdotool", $"getwindowname {id}", Environment).Output.Contains("TableFlick", StringComparison.Ordinal))
                    {
                        Id = id;
                        return true;
                    }
                }

                return App.HasExited;
            },
            Patience);
        Assert.True(found && Id.Length > 0, $"The App's window did not appear.\n{App.Output}");
        (Width, Height) = ReadSize();
    }

    private void MoveTo(Vector2 picture)
    {
        var window = DemoGeometry.WindowOf(picture, Width, Height);
        Xdotool(string.Create(CultureInfo.InvariantCulture, $"mousemove --window {Id} {Math.Round(window.X)} {Math.Round(window.Y)}"));
    }

    private List<string> Matches(Regex pattern)
    {
        var found = new List<string>();
        foreach (var line in App.Lines)
        {
            var match = pattern.Match(line);
            if (match.Success)
            {
                found.Add(match.Groups[1].Value.Trim());
            }
        }

        return found;
    }

    private void Xdotool(string arguments)
    {
        var (exitCode, output) = Tool.Run("xdotool", arguments, Environment);
        Assert.True(exitCode == 0, $"xdotool {arguments} failed: {output}");
    }

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryPattern();

    [GeneratedRegex(@"Window id: (0x[0-9a-fA-F]+)")]
    private static partial Regex RootPattern();

    [GeneratedRegex(@"Position:\s*(-?\d+),(-?\d+)")]
    private static partial Regex PositionPattern();

    [GeneratedRegex(@"Screenshot written to (.+\.png)")]
    private static partial Regex ScreenshotPattern();
}
