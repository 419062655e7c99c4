using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>
/// The App's window driven like a person would: real X pointer and key events through xdotool at picture points,
/// letterboxed into the window's size, and F12 screenshots read back from the log.
/// </summary>
public sealed partial class GameWindow
{
    // raylib keeps only the button's state at each frame: a press and release inside one frame would not be seen.
    private const int ButtonHoldMs = 150;
    private const int DragSteps = 8;
    private const int DragStepMs = 30;
    private static readonly TimeSpan KeyRetry = TimeSpan.FromSeconds(1.5);

    private readonly AppProcess _app;
    private readonly IReadOnlyDictionary<string, string> _environment;
    private readonly string _id;
    private readonly int _width;
    private readonly int _height;

    private GameWindow(AppProcess app, IReadOnlyDictionary<string, string> environment, string id, int width, int height)
    {
        _app = app;
        _environment = environment;
        _id = id;
        _width = width;
        _height = height;
    }

    /// <summary>Finds the App's window; fails the test with the App's log when it does not appear in time.</summary>
    public static GameWindow Find(AppProcess app, IReadOnlyDictionary<string, string> environment, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience && !app.HasExited)
        {
            var (_, ids) = Tool.Run("xdotool", $"search --pid {app.Id}", environment);
            foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!id.All(char.IsAsciiDigit) || !Tool.Run("xdotool", $"getwindowname {id}", environment).Output.Contains("TableFlick", StringComparison.Ordinal))
                {
                    continue;
                }

                var match = GeometryPattern().Match(Tool.Run("xdotool", $"getwindowgeometry {id}", environment).Output);
                if (match.Success)
                {
                    var width = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                    var height = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
                    return new GameWindow(app, environment, id, width, height);
                }
            }

            Pace.BetweenPolls(200);
        }

        Assert.Fail($"The App's window did not appear.\n{app.Output}");
        return null!;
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
        MoveTo(from);
        Pace.Hold(100);
        Xdotool("mousedown 1");
        Pace.Hold(ButtonHoldMs);
        for (var step = 1; step <= DragSteps; step++)
        {
            MoveTo(Vector2.Lerp(from, to, step / (float)DragSteps));
            Pace.Hold(DragStepMs);
        }

        Pace.Hold(ButtonHoldMs);
        Xdotool("mouseup 1");
    }

    /// <summary>A key held for a few frames, like the button: raylib misses a key pressed and released inside one frame.</summary>
    public void Key(string key)
    {
        Xdotool($"windowfocus --sync {_id}");
        Xdotool($"keydown {key}");
        Pace.Hold(ButtonHoldMs);
        Xdotool($"keyup {key}");
    }

    /// <summary>Asks the App for a screenshot (F12) and returns the path it logs; fails when none comes in time.</summary>
    public string Screenshot(TimeSpan patience)
    {
        var before = Matches(ScreenshotPattern()).Count;
        var clock = Stopwatch.StartNew();
        TimeSpan? pressedAt = null;
        while (clock.Elapsed < patience && !_app.HasExited)
        {
            // Until the first frame is drawn the key goes unseen; press it again now and then.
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

        Assert.Fail($"No screenshot was written after F12.\n{_app.Output}");
        return "";
    }

    private void MoveTo(Vector2 picture)
    {
        var window = DemoGeometry.WindowOf(picture, _width, _height);
        Xdotool(string.Create(CultureInfo.InvariantCulture, $"mousemove --window {_id} {Math.Round(window.X)} {Math.Round(window.Y)}"));
    }

    private List<string> Matches(Regex pattern)
    {
        var found = new List<string>();
        foreach (var line in _app.Lines)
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
        var (exitCode, output) = Tool.Run("xdotool", arguments, _environment);
        Assert.True(exitCode == 0, $"xdotool {arguments} failed: {output}");
    }

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryPattern();

    [GeneratedRegex(@"Screenshot written to (.+\.png)")]
    private static partial Regex ScreenshotPattern();
}
