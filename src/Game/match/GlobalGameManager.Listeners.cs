using TableFlick.Game.Opponent;

namespace TableFlick.Game.Match;

/// <summary>
/// Components that only show the state of the match (the selection circles, the CPU's turn trigger, the goal moment)
/// sleep while it stands still, and the manager wakes them when it changes.
/// </summary>
public sealed partial class GlobalGameManager
{
    // The manager's step comes before theirs and looks last, so a change made anywhere since its last look (its own
    // clocks, a routine, an event, a test) wakes them in time for their own steps in this frame.
    private readonly List<Component> _matchListeners = [];
    private readonly List<Component> _clockListeners = [];
    private long _seenMatch = -1;

    /// <summary>
    /// Wakes <paramref name="listener"/> whenever whose turn it is, the CPU's shot permission, a goal under way or the score
    /// change. A listener may sleep in between.
    /// </summary>
    internal void wakeOnMatchChange(Component listener)
    {
        if (!_matchListeners.Contains(listener))
        {
            _matchListeners.Add(listener);
        }
    }

    internal void stopWakingOnMatchChange(Component listener) => _matchListeners.Remove(listener);

    /// <summary>Wakes <paramref name="listener"/> whenever a shot clock is refilled or drains; it may sleep while they stand still.</summary>
    internal void wakeOnClockChange(Component listener)
    {
        if (!_clockListeners.Contains(listener))
        {
            _clockListeners.Add(listener);
        }
    }

    internal void stopWakingOnClockChange(Component listener) => _clockListeners.Remove(listener);

    /// <summary>Whether the shot clock of the side to move is draining: between a shot, or a goal, and the next turn it is not.</summary>
    internal static bool clocksRunning => !gameIsFinished && !goalHappened && !shootHappened;

    private void wakeClockListeners()
    {
        for (var i = 0; i < _clockListeners.Count; i++)
        {
            _clockListeners[i].Wake();
        }
    }

    private void wakeMatchListeners()
    {
        var now = matchLook();
        if (now == _seenMatch)
        {
            return;
        }

        _seenMatch = now;
        for (var i = 0; i < _matchListeners.Count; i++)
        {
            _matchListeners[i].Wake();
        }
    }

    /// <summary>
    /// The shared state the listeners read, packed into one number: fields anyone may write, so it is compared, not
    /// announced. Each score keeps 28 bits, far beyond a match's goals.
    /// </summary>
    private static long matchLook() =>
        (playersTurn ? 1L : 0L) | (opponentsTurn ? 2L : 0L) | (OpponentAI.opponentCanShoot ? 4L : 0L) | (goalHappened ? 8L : 0L) |
        ((playerGoals & 0xFFFFFFFL) << 4) | ((opponentGoals & 0xFFFFFFFL) << 32);
}
