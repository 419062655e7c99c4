namespace TableFlick.Engine.Input;

/// <summary>
/// Something drawn over the whole game (a full-window advert) that sees each frame's input first, before pointer events
/// and per-frame steps, and may keep it from the game with <see cref="InputState.Capture"/>.
/// </summary>
public interface IInputOverlay
{
    /// <summary>
    /// The overlay covers the game: while it does, the game's scaled time stands still (clocks, waits, physics), as a game
    /// on a phone stands still behind a full-screen advert. Real time, and so the overlay's own timing, goes on.
    /// </summary>
    bool HoldsGame { get; }

    void TakeInput(InputState input);
}
