using System.Diagnostics;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY works, else an Xvfb started on a free display
/// and stopped when the tests end. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XDisplay()
    {
        var current = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && Responds(current))
        {
            Name = current;
            return;
        }

        if (!Tool.Exists("Xvfb"))
        {
            SkipReason = "Xvfb is not installed (Debian package xvfb), so no window can be opened.";
            return;
        }

        for (var number = 90; number < 140 && Name is null; number++)
        {
            if (InUse(number))
            {
                continue;
            }

            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1920x1080x24 -nolisten tcp -noreset")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (xvfb is null)
            {
                continue;
            }

            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            if (WaitUntilResponds($":{number}", xvfb))
            {
                _xvfb = xvfb;
                Name = $":{number}";
            }
            else
            {
                Stop(xvfb);
            }
        }

        if (Name is null)
        {
            SkipReason = "Xvfb did not start on any free display.";
        }
    }

    /// <summary>The DISPLAY value, or null when there is no display.</summary>
    public string? Name { get; }

    public string? SkipReason { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name ?? "" };

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }

    // A lock left by a server that was killed names a process that is gone; Xvfb takes such a display over itself.
    private static bool InUse(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }

        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var owner) || IsRunning(owner);
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool Responds(string display)
    {
        if (!Tool.Exists("xdpyinfo"))
        {
            return Tool.Exists("xdotool") && Tool.Run("xdotool", "getdisplaygeometry", new Dictionary<string, string> { ["DISPLAY"] = display }, 5000).ExitCode == 0;
        }

        return Tool.Run("xdpyinfo", "", new Dictionary<string, string> { ["DISPLAY"] = display }, 5000).ExitCode == 0;
    }

    private static bool WaitUntilResponds(string display, Process xvfb)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (xvfb.HasExited)
            {
                return false;
            }

            if (Responds(display))
            {
                return true;
            }

            Pace.BetweenPolls(100);
        }

        return false;
    }

    private static void Stop(Process xvfb)
    {
        try
        {
            // Asked to end, the server removes its lock and socket; killed outright, it leaves them behind.
            if (!xvfb.HasExited && !(Tool.Run("kill", $"-TERM {xvfb.Id}").ExitCode == 0 && xvfb.WaitForExit(5000)))
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display";
}
