namespace TableFlick.Engine.Input;

/// <summary>
/// Something drawn over the whole game (a full-window advert) that sees each frame's input first, before pointer events
/// and per-frame steps, and may keep it from the game with <see cref="InputState.Capture"/>.
/// </summary>
public interface IInputOverlay
{
    void TakeInput(InputState input);
}
