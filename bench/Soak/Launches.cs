/*
 * Starts the App repeatedly, one process after another, against a single private Xvfb server and
 * counts how each ends. Run gets the display from Xvfb.Start, points the child's environment at it
 * and at a temporary folder, and sorts by exit code and error text. The launches share that
 * folder, so a later one meets whatever an earlier one left there. The folder is deleted before
 * the display is disposed.
 */
using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Soak;

/// <summary>
/// Starts the App again and again on an X display of its own and sorts the ends: a clean run, a clear no-window exit,
/// or a crash (a signal, or an exit no path of the App gives).
/// </summary>
internal static class Launches
{
    public sealed record Figures(int Launches, int Clean, int NoWindow, int Crashes, IReadOnlyList<string> Faults)
    {
        public override string ToString() => $"launches {Launches}, clean {Clean}, clear no-window exits {NoWindow}, crashes {Crashes}";
    }

    public static Figures Run(string app, int launches)
    {
        using var display = Xvfb.Start();
        var folder = Directory.CreateTempSubdirectory("tableflick-launches-").FullName;
        var clean = 0;
        var noWindow = 0;
        var faults = new List<string>();
        try
        {
            for (var i = 0; i < launches; i++)
            {
                var start = new ProcessStartInfo("dotnet")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                foreach (var argument in new[] { app, "--data-dir", Path.Combine(folder, "data"), "--frames", "3" })
                {
                    start.ArgumentList.Add(argument);
                }

                // Set for the child only: the display is the private one, and the XDG folders keep
                // state and configuration out of the user's home.
                start.Environment["DISPLAY"] = display.Name;
                start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
                start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
                using var process = Process.Start(start)!;
                // Both outputs are read during the run, because a full pipe would stall the App
                // and the wait with it.
                var output = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();
                process.WaitForExit();
                switch (process.ExitCode)
                {
                    case 0:
                        clean++;
                        break;
                    // Exit code 1 counts as a clear exit only together with this message; without
                    // it the launch falls through to the crashes.
                    case 1 when errors.Result.Contains("No window could be opened", StringComparison.Ordinal):
                        noWindow++;
                        break;
                    default:
                        // A process ended by a signal shows as 128 plus its number, so a
                        // segmentation fault gives 139.
                        faults.Add($"launch {i + 1}: exit code {process.ExitCode.ToString(CultureInfo.InvariantCulture)}\n{output.Result}\n{errors.Result}");
                        break;
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return new Figures(launches, clean, noWindow, faults.Count, faults);
    }

    /// <summary>An Xvfb on a display number nobody uses, started with -noreset as every display here is.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _server;

        private Xvfb(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static Xvfb Start()
        {
            var random = new Random();
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var number = random.Next(300, 3000);
                // Either file marks the display number as taken, so another one is drawn; this
                // uses up an attempt.
                if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    continue;
                }

                // With -noreset the server does not reset when its last client leaves, which
                // happens here between one launch and the next.
                var server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x720x24 -nolisten tcp -noreset")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
                // Nobody reads this output, but it has to be drained so that the server cannot
                // block on a full pipe.
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
                var clock = Stopwatch.StartNew();
                // The socket's appearance shows that clients can connect. A server that exits
                // during the wait leads to another attempt with a new number.
                while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    Thread.Sleep(50);
                }

                if (!server.HasExited)
                {
                    return new Xvfb(server, $":{number}");
                }
            }

            throw new InvalidOperationException("No Xvfb could be started.");
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                // Kill only requests the end; waiting makes sure the server is gone when Dispose
                // returns.
                _server.WaitForExit();
            }

            _server.Dispose();
        }
    }
}
