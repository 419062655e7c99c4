using Raylib_cs;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// F12 for the game's own screenshot only. raylib has a screenshot of its own compiled in: the frame it sees F12 go down
/// it writes screenshotNNN.png into the working folder, overwriting what is there. It looks for F12 going from up to down
/// across its poll, so the key is marked down just before every poll (through raylib's input playback) and raylib never
/// sees it go down; <see cref="Keyboard"/> takes F12's presses from raylib's key queue, which a press always reaches.
/// </summary>
internal static class ScreenshotKey
{
    private const int InputKeyDown = 2;

    /// <summary>Call just before the frame's end (raylib polls there): hides the next F12 press from raylib's built-in key.</summary>
    public static unsafe void HideFromRaylib()
    {
        var held = new AutomationEvent { Type = InputKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }
}
