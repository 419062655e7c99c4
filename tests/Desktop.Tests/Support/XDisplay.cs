using System.Diagnostics;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// An Xvfb of our own on a display number it picks itself, started with -noreset (a resetting server drops the App's
/// connection when a probe's last client leaves) and with -r, no key repeat (a key held 150 ms stretched past the repeat
/// delay on a busy machine types twice), and stopped by its pid at the end. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(20);

    private readonly Process? _xvfb;
    private readonly string? _screenFolder;

    public XDisplay()
        : this(readableScreen: false)
    {
    }

    private XDisplay(bool readableScreen)
    {
        if (!Tool.Exists("Xvfb"))
        {
            SkipReason = "Xvfb is not installed (Debian package xvfb), so no window can be opened.";
            return;
        }

        // -displayfd: the server writes its display number once it takes connections, which is the signal to go on.
        _screenFolder = readableScreen ? Directory.CreateTempSubdirectory("tableflick-screen-").FullName : null;
        var screen = _screenFolder is null ? "" : $" -fbdir {_screenFolder}";
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 1920x1080x24 -noreset -r -nolisten tcp{screen}")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        if (xvfb is null)
        {
            SkipReason = "Xvfb could not be started.";
            return;
        }

        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartPatience) || string.IsNullOrWhiteSpace(number.Result) || !number.Result.Trim().All(char.IsAsciiDigit))
        {
            Stop(xvfb);
            SkipReason = "Xvfb did not report a display.";
            return;
        }

        _xvfb = xvfb;
        Name = $":{number.Result.Trim()}";
    }

    /// <summary>A display whose server keeps its one screen in a file of a folder of its own, for <see cref="ReadScreen"/>.</summary>
    public static XDisplay WithReadableScreen() => new(readableScreen: true);

    /// <summary>The DISPLAY value, or null when there is no display.</summary>
    public string? Name { get; }

    public string? SkipReason { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name ?? "" };

    /// <summary>What the screen shows now (only for a display made with a readable screen).</summary>
    public ScreenPixels ReadScreen() =>
        ScreenPixels.Read(Directory.EnumerateFiles(_screenFolder ?? throw new InvalidOperationException("This display was made without a readable screen.")).Single());

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }

        if (_screenFolder is not null)
        {
            Directory.Delete(_screenFolder, recursive: true);
        }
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
