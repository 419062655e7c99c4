using System.Numerics;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// Turns raylib's per-frame state of the left button into whole gestures for the engine: a press and release inside one
/// frame, which raylib never shows as down, becomes a press in one frame and a release in the next where the pointer is.
/// (A button held when the window loses focus needs nothing here: the window library lets it go then, where the pointer
/// was last seen.)
/// </summary>
internal sealed class PointerButton
{
    private bool _reportedDown;
    private bool _releaseDue;
    private Vector2 _lastSeen;

    /// <summary>
    /// This frame's button and pointer: <paramref name="down"/> as raylib reports it, and the presses and releases X counted
    /// since the last frame (0 where they cannot be counted).
    /// </summary>
    public (bool Down, Vector2 Position) Next(bool down, Vector2 pointer, int presses, int releases, bool focused, bool onWindow)
    {
        if (_releaseDue)
        {
            _releaseDue = false;
            return Report(false, _lastSeen);
        }

        if (!down && !_reportedDown && presses > 0 && releases > 0 && focused && onWindow)
        {
            _releaseDue = true;
            return Report(true, pointer);
        }

        return Report(down, pointer);
    }

    private (bool Down, Vector2 Position) Report(bool down, Vector2 position)
    {
        _reportedDown = down;
        _lastSeen = position;
        return (down, position);
    }
}
