using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Desktop.Demo;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>Real X events on the App's window: a click after a resize lands on the disc drawn under it; Escape does not close.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class WindowInputTests(XDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void After_a_resize_a_click_reaches_the_disc_under_it_and_Escape_keeps_the_window_open()
    {
        Skip.If(display.Name is null, display.SkipReason);
        Skip.IfNot(Tool.Exists("xdotool"), "xdotool is not installed (Debian package xdotool), so no X events can be sent.");
        using var app = AppProcess.Start(display.Environment, "--scene", DemoScene.Name, "--window", "1280x720", "--log-console");
        Assert.True(app.WaitForLine("TableFlick starting", Patience), app.Output);
        var window = FindWindow(app);

        Xdotool($"windowsize {window} 1000 800");
        var (width, height) = WaitForSize(window, 1000, 800);

        // Side 2's upper back disc, where the letterboxed picture shows it in the resized window.
        var target = DemoGeometry.WindowOf(DemoGeometry.PictureOf(DemoScene.DiscPosition(2, 1)), width, height);
        Xdotool(string.Create(CultureInfo.InvariantCulture, $"mousemove --window {window} {Math.Round(target.X)} {Math.Round(target.Y)}"));
        var expected = $"pressed {DemoScene.DiscName(2, 1)}";
        ClickUntilLogged(app, expected, 1);
        Assert.Single(app.Lines, line => line.Contains("pressed ", StringComparison.Ordinal));

        // Escape is taken before the next click, so a click answered after it proves the App kept running.
        Xdotool($"windowfocus {window}");
        Xdotool("key Escape");
        ClickUntilLogged(app, expected, 2);
        Assert.False(app.HasExited, $"Escape closed the App.\n{app.Output}");
        Assert.Contains(window, WindowsOf(app));
    }

    // The button stays down until the App logs the press: raylib sees a button only at a frame, and the log says when.
    private void ClickUntilLogged(AppProcess app, string line, int count)
    {
        Xdotool("mousedown 1");
        var clock = Stopwatch.StartNew();
        while (app.Lines.Count(l => l.Contains(line, StringComparison.Ordinal)) < count && clock.Elapsed < Patience && !app.HasExited)
        {
            Pace.BetweenPolls(20);
        }

        Xdotool("mouseup 1");
        Assert.True(app.Lines.Count(l => l.Contains(line, StringComparison.Ordinal)) >= count, $"No \"{line}\" (#{count}) in the log.\n{app.Output}");
    }

    private string Xdotool(string arguments)
    {
        var (exitCode, output) = Tool.Run("xdotool", arguments, display.Environment);
        Assert.True(exitCode == 0, $"xdotool {arguments} failed: {output}");
        return output;
    }

    private List<string> WindowsOf(AppProcess app)
    {
        var (_, output) = Tool.Run("xdotool", $"search --pid {app.Id}", display.Environment);
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(static id => id.All(char.IsAsciiDigit))];
    }

    private string FindWindow(AppProcess app)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !app.HasExited)
        {
            foreach (var id in WindowsOf(app))
            {
                if (Tool.Run("xdotool", $"getwindowname {id}", display.Environment).Output.Contains("TableFlick", StringComparison.Ordinal))
                {
                    return id;
                }
            }

            Pace.BetweenPolls(200);
        }

        Assert.Fail($"The App's window did not appear.\n{app.Output}");
        return "";
    }

    private (int Width, int Height) WaitForSize(string window, int width, int height)
    {
        var clock = Stopwatch.StartNew();
        (int, int) size = (0, 0);
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var match = GeometryPattern().Match(Xdotool($"getwindowgeometry {window}"));
            if (match.Success)
            {
                size = (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
                if (size == (width, height))
                {
                    // Let the App see the new size for a few frames.
                    Pace.UnannouncedChange(500);
                    return size;
                }
            }

            Pace.BetweenPolls(100);
        }

        Assert.Fail($"The window did not take the size {width}x{height} (it is {size}).");
        return size;
    }

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryPattern();
}
