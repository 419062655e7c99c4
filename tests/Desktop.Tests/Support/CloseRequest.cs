using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// The close request a window manager sends when the player clicks the title bar's close button: a WM_DELETE_WINDOW client
/// message, sent straight through libX11 since Xvfb runs no window manager and xdotool has no such command.
/// </summary>
internal static partial class CloseRequest
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static bool Send(string display, ulong window)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0)
        {
            return false;
        }

        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", onlyIfExists: 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", onlyIfExists: 0);

            // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window, message_type, format, data.
            var message = new byte[EventSize];
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(0), ClientMessage);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(32), window);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(40), protocols);
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(48), 32);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(56), delete);
            var sent = XSendEvent(connection, window, propagate: 0, eventMask: 0, message) != 0;
            XFlush(connection);
            return sent;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, byte[] message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
