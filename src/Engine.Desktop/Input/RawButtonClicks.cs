using System.Runtime.InteropServices;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// The left button's presses and releases as X reports them, counted between frames. raylib keeps only the button's state
/// at each frame, so a press and release inside one frame (a quick click, a touchpad tap) leaves no trace there; X's raw
/// button events, read on a connection of our own, still show it. Only under X11: elsewhere <see cref="Open"/> gives null.
/// </summary>
internal sealed unsafe partial class RawButtonClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private XEvent _event;

    private RawButtonClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Presses of the left button since the last <see cref="Read"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the left button since the last <see cref="Read"/>.</summary>
    public int Releases { get; private set; }

    /// <summary>The counter on this X display, or null (no X11, no XInput 2) with one log line saying so.</summary>
    public static RawButtonClicks? Open(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                log.Info("No XInput 2 on this display: a click inside one frame may go unseen.");
                return null;
            }

            return new RawButtonClicks(display, opcode);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"No X input library ({error.Message}): a click inside one frame may go unseen.");
            return null;
        }
    }

    /// <summary>Counts the left button's presses and releases that X reported since the last call.</summary>
    public void Read()
    {
        Presses = 0;
        Releases = 0;
        fixed (XEvent* xEvent = &_event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, xEvent);
                var cookie = (XGenericEventCookie*)xEvent;
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || XGetEventData(_display, cookie) == 0)
                {
                    continue;
                }

                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == LeftButton)
                {
                    Presses += cookie->Header.EvType == RawButtonPress ? 1 : 0;
                    Releases += cookie->Header.EvType == RawButtonRelease ? 1 : 0;
                }

                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private static bool SelectRawButtons(nint display)
    {
        // From 2.1 on raw events come during grabs too, the implicit one of a held button among them.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
        {
            return false;
        }

        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress / 8] |= (byte)(1 << (RawButtonPress % 8));
        bits[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        var selected = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0;
        _ = XFlush(display);
        return selected;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* xEvent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    // Xlib's event union: 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long Pad[24];
    }

    // The fields every generic X event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
