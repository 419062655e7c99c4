using TableFlick.Game.Match;

namespace TableFlick.Game.Replays;

/// <summary>
/// The match's clock and shot-clock bars as shown, as a snapshot holds them. A pause carries them on their own: no
/// snapshot is taken while the match stands still, and the last one came from a physics step, a frame or so before the
/// clocks stopped, so it can show the second before.
/// </summary>
public readonly record struct MatchStill(int ClockSeconds, float Bar1, float Bar2)
{
    /// <summary>What <paramref name="manager"/>'s match shows now; read once the frame's own steps have run.</summary>
    public static MatchStill Of(GlobalGameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return new MatchStill(
            (manager.minutes * 60) + manager.seconds,
            Share(manager.p1TimeBarCurrentScale, manager.p1TimeBarInitScale),
            Share(manager.p2TimeBarCurrentScale, manager.p2TimeBarInitScale));
    }

    private static float Share(float current, float full) => current / (full == 0f ? 1f : full);
}
