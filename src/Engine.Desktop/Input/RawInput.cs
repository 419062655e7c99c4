using System.Runtime.InteropServices;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// The left button's presses and releases, counted between frames, and the keys' presses and releases in order, as X
/// reports them. raylib keeps only each button's and key's state at each frame, so a press and release inside one frame
/// (a quick click, a touchpad tap, a quick key) leaves no trace there, nor which key was held when another went down;
/// X's raw events, read on a connection of our own, still show it. Only under X11: elsewhere <see cref="Open"/> gives null.
/// Raw events come whatever window has the keyboard: the caller hands over its keys only while the game's window has it.
/// </summary>
internal sealed unsafe partial class RawInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawKeyPress = 13;
    private const int RawKeyRelease = 14;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int KeyNamesMask = 1 << 9;
    private const int CoreKeyboard = 0x100;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly Key[] _keysByCode;
    private XEvent _event;

    private RawInput(nint display, int opcode, Key[] keysByCode)
    {
        _display = display;
        _opcode = opcode;
        _keysByCode = keysByCode;
        foreach (var key in keysByCode)
        {
            Covers[(int)key] |= key != Key.None;
        }
    }

    /// <summary>Presses of the left button since the last <see cref="Read"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the left button since the last <see cref="Read"/>.</summary>
    public int Releases { get; private set; }

    /// <summary>The keys X names on this keyboard, by engine key: only these come from here.</summary>
    public bool[] Covers { get; } = new bool[Enum.GetValues<Key>().Length];

    /// <summary>The reader on this X display, or null (no X11, no XInput 2) with one log line saying so.</summary>
    public static RawInput? Open(Log log)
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

            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawEvents(display))
            {
                _ = XCloseDisplay(display);
                log.Info("No XInput 2 on this display: a click inside one frame may go unseen.");
                return null;
            }

            var keys = ReadKeyNames(display);
            if (keys.All(static key => key == Key.None))
            {
                log.Info("X names no keys on this keyboard: keys are read from the window's own queue.");
            }

            return new RawInput(display, opcode, keys);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"No X input library ({error.Message}): a click inside one frame may go unseen.");
            return null;
        }
    }

    /// <summary>
    /// Counts the left button's presses and releases since the last call and hands the keys' to <paramref name="keys"/>,
    /// in the order X reported them; null drops them.
    /// </summary>
    public void Read(KeyFrames? keys)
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
                var type = cookie->Header.EvType;
                if (type is RawKeyPress or RawKeyRelease)
                {
                    AddKey(keys, raw->Detail, type == RawKeyPress);
                }
                else if (raw->Detail == LeftButton)
                {
                    Presses += type == RawButtonPress ? 1 : 0;
                    Releases += type == RawButtonRelease ? 1 : 0;
                }

                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private void AddKey(KeyFrames? keys, int code, bool down)
    {
        var key = (uint)code < (uint)_keysByCode.Length ? _keysByCode[code] : Key.None;
        if (keys is not null && key != Key.None)
        {
            keys.Add(key, down);
        }
    }

    /// <summary>
    /// The engine key of every key code, from the names X gives the keys by their place on the keyboard ("AC01" is the
    /// key where A is on a US keyboard), as the window library names its keys, so both agree whatever the layout.
    /// </summary>
    private static Key[] ReadKeyNames(nint display)
    {
        var keys = new Key[256];
        var description = XkbGetMap(display, 0, CoreKeyboard);
        if (description == null)
        {
            return keys;
        }

        if (XkbGetNames(display, KeyNamesMask, description) == 0 && description->Names != null && description->Names->Keys != null)
        {
            for (int code = description->MinKeyCode; code <= description->MaxKeyCode; code++)
            {
                keys[code] = XkbKeyNames.KeyOf(new ReadOnlySpan<byte>(description->Names->Keys + (code * XkbKeyNames.NameLength), XkbKeyNames.NameLength));
            }
        }

        XkbFreeKeyboard(description, 0, 1);
        return keys;
    }

    private static bool SelectRawEvents(nint display)
    {
        // From 2.1 on raw events come during grabs too, the implicit one of a held button among them.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
        {
            return false;
        }

        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawKeyPress / 8] |= (byte)(1 << (RawKeyPress % 8));
        bits[RawKeyRelease / 8] |= (byte)(1 << (RawKeyRelease % 8));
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

    [LibraryImport(X11)]
    private static partial XkbDescription* XkbGetMap(nint display, uint which, uint device);

    [LibraryImport(X11)]
    private static partial int XkbGetNames(nint display, uint which, XkbDescription* description);

    [LibraryImport(X11)]
    private static partial void XkbFreeKeyboard(XkbDescription* description, uint which, int freeAll);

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

    // The head of Xkb's keyboard description, up to its names.
    [StructLayout(LayoutKind.Sequential)]
    private struct XkbDescription
    {
        public nint Display;
        public ushort Flags;
        public ushort DeviceSpec;
        public byte MinKeyCode;
        public byte MaxKeyCode;
        public nint Controls;
        public nint Server;
        public nint Map;
        public nint Indicators;
        public XkbNames* Names;
    }

    // Xkb's names, up to the keys' four-letter names: five atoms, 16 virtual modifiers, 32 indicators, 4 groups.
    [StructLayout(LayoutKind.Sequential)]
    private struct XkbNames
    {
        public fixed ulong Atoms[5 + 16 + 32 + 4];
        public byte* Keys;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
