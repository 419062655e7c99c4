/*
 * Starts the game on a display number that nothing serves, waits until it logs that the display
 * does not answer yet, and only then starts Xvfb on that number. The order is the point of the
 * test: with the server up first, the first connection could succeed and no retry would be seen.
 * The game must then draw its three frames and close normally.
 */
using System.Diagnostics;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.App;

/// <summary>A display that refuses the first connection (starting, or resetting) is tried again rather than given up on.</summary>
public sealed class LateDisplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void A_display_that_answers_a_moment_late_still_gets_the_window()
    {
        Skip.IfNot(Tool.Exists("Xvfb"), "Xvfb is not installed (Debian package xvfb), so no window can be opened.");
        var number = FreeDisplayNumber();
        using var app = AppProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = $":{number}" }, "--log-console", "--frames", "3");
        Assert.True(app.WaitForLine("does not answer yet", Timeout), $"The App did not wait for the display.\n{app.Output}");

        using var server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            Assert.True(app.WaitForExit(Timeout), $"The App did not end.\n{app.Output}");
            Assert.True(app.ExitCode == 0, $"Exit code {app.ExitCode}.\n{app.Output}");
            Assert.True(app.HasLine("TableFlick closed."), app.Output);
        }
        finally
        {
            // Disposing a Process only releases the handle, so without this the server would
            // outlive the test, even a failed one.
            server.Kill();
            server.WaitForExit();
        }
    }

    private static int FreeDisplayNumber()
    {
        var random = new Random();
        while (true)
        {
            var number = random.Next(3000, 9000);
            // An X server marks its number with a lock file and a socket, so a number with neither
            // is taken as free. The upper bound of Next is exclusive, giving 3000 to 8999.
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return number;
            }
        }
    }
}
