using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>Reads the mouse, real touches and the keyboard from raylib into the engine's input state, in picture pixels.</summary>
internal sealed class InputPoller
{
    private const int MaxTouches = 10;

    private readonly (int Id, Vector2 Position)[] _touches = new (int, Vector2)[MaxTouches];
    private readonly PointerButton _button = new();
    private readonly RawInput? _clicks;

    /// <param name="clicks">X's own count of button presses, for clicks inside one frame, read by the caller; null where there is none.</param>
    public InputPoller(RawInput? clicks) => _clicks = clicks;

    /// <summary>Reports this frame's input, its keys as <paramref name="keys"/> deal them out.</summary>
    public void Poll(InputState input, Letterbox letterbox, KeyFrames keys)
    {
        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var (down, at) = _button.Next(
            mouseDown, mouse, _clicks?.Presses ?? 0, _clicks?.Releases ?? 0, Raylib.IsWindowFocused(), Raylib.IsCursorOnScreen());
        input.SetPointer(letterbox.WindowToPicture(at), down);
        input.SetTouches(ReadTouches(letterbox, mouse, mouseDown));
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            input.SetKey(pairs[i].Key, keys.IsDown(pairs[i].Key));
        }

        // Printable characters only; raylib hands them over as Unicode code points, 0 when there are no more.
        for (var typed = Raylib.GetCharPressed(); typed != 0; typed = Raylib.GetCharPressed())
        {
            if (typed is >= 0x20 and < 0xD800 and not 0x7F)
            {
                input.AddTypedChar((char)typed);
            }
        }
    }

    /// <summary>
    /// The fingers, without raylib's copy of the held mouse as touch point 0 (that is the mouse, not a finger).
    /// </summary>
    internal static int FilterTouches(ReadOnlySpan<(int Id, Vector2 Position)> raw, Vector2 mouse, bool mouseDown, Span<(int Id, Vector2 Position)> into)
    {
        var count = 0;
        for (var i = 0; i < raw.Length && count < into.Length; i++)
        {
            if (i == 0 && mouseDown && Vector2.DistanceSquared(raw[i].Position, mouse) < 0.25f)
            {
                continue;
            }

            into[count++] = raw[i];
        }

        return count;
    }

    private ReadOnlySpan<(int Id, Vector2 Position)> ReadTouches(Letterbox letterbox, Vector2 mouse, bool mouseDown)
    {
        var rawCount = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<(int Id, Vector2 Position)> raw = stackalloc (int, Vector2)[MaxTouches];
        for (var i = 0; i < rawCount; i++)
        {
            raw[i] = (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }

        var count = FilterTouches(raw[..rawCount], mouse, mouseDown, _touches);
        for (var i = 0; i < count; i++)
        {
            _touches[i].Position = letterbox.WindowToPicture(_touches[i].Position);
        }

        return _touches.AsSpan(0, count);
    }
}
