using Raylib_cs;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// F12 for the game's own screenshot only. raylib has a screenshot of its own compiled in: the frame it sees F12 go down
/// it writes screenshotNNN.png into the working folder, overwriting what is there. It looks for F12 going from up to down
/// across its poll, so the key is marked down just before every poll (through raylib's input playback) and raylib never
/// sees it go down; the game reads its presses from raylib's key queue instead, which a press always reaches.
/// </summary>
internal sealed class ScreenshotKey
{
    private const int InputKeyDown = 2;

    private bool _down;

    /// <summary>F12 went down since the last frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>F12 is held, as far as its presses and releases tell.</summary>
    public bool Down => _down;

    /// <summary>Reads this frame's F12 from raylib's queue of pressed keys (the rest of the queue is not used here).</summary>
    public void Read()
    {
        Pressed = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            Pressed |= key == (int)KeyboardKey.F12;
        }

        // Marked down before every poll, raylib's own state goes up only with a real release.
        var released = Raylib.IsKeyReleased(KeyboardKey.F12);
        _down = !released && (_down || Pressed);
    }

    /// <summary>Call just before the frame's end (raylib polls there): hides the next F12 press from raylib's built-in key.</summary>
    public static unsafe void HideFromRaylib()
    {
        var held = new AutomationEvent { Type = InputKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }
}
