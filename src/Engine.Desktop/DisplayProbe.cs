using System.Globalization;
using System.Runtime.InteropServices;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// Tells before raylib starts whether a display can be reached: raylib crashes, rather than fails, when it starts
/// without one. The probe's connection is held until the window has its own: an X server that resets when its last
/// client leaves would otherwise reset between the probe and the window, and refuse the window.
/// </summary>
internal static partial class DisplayProbe
{
    private const int Attempts = 10;
    private const int PauseBetweenAttemptsMilliseconds = 250;

    /// <summary>
    /// A connection to the display, to dispose once the window is up; throws <see cref="WindowUnavailableException"/>
    /// when no display answers after a few attempts. Null where there is nothing to probe (not X11).
    /// </summary>
    public static IDisposable? Connect(Log log)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            throw new WindowUnavailableException("No window could be opened: no display is set (DISPLAY or WAYLAND_DISPLAY).");
        }

        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                {
                    return new Connection(connection);
                }

                // A server starting up or resetting refuses for a moment.
                if (attempt == 1)
                {
                    log.Warning(string.Create(CultureInfo.InvariantCulture, $"The display {display} does not answer yet; trying again for {Attempts * PauseBetweenAttemptsMilliseconds / 1000.0} s."));
                }

                if (attempt < Attempts)
                {
                    Thread.Sleep(PauseBetweenAttemptsMilliseconds);
                }
            }
        }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException("No window could be opened: the X11 library (libX11.so.6) is not installed.");
        }

        throw new WindowUnavailableException($"No window could be opened: the display {display} does not answer.");
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                _ = XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }
}
