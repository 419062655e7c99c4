using System.Runtime.InteropServices;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// Tells before raylib starts whether a display can be reached: raylib crashes, rather than fails, when it starts
/// without one.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display answers (or the platform is not one we can probe).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No window could be opened: no display is set (DISPLAY or WAYLAND_DISPLAY).";
        }

        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"No window could be opened: the display {display} does not answer.";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No window could be opened: the X11 library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
