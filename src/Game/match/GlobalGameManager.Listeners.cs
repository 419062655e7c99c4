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
    private int _p1SecondsSeen = -1;
    private int _p2SecondsSeen = -1;

    /// <summary>
    /// Wakes <paramref name="listener"/> whenever whose turn it is, the CPU's shot permission, a goal under way, the score
    /// or the match's end change. A listener may sleep in between.
    /// </summary>
    internal void wakeOnMatchChange(Component listener)
    {
        if (!_matchListeners.Contains(listener))
        {
            _matchListeners.Add(listener);
        }
    }

    internal void stopWakingOnMatchChange(Component listener) => _matchListeners.Remove(listener);

    /// <summary>
    /// Wakes <paramref name="listener"/> whenever the whole seconds either shot clock shows change (a second drained, a
    /// refill); it may sleep in between.
    /// </summary>
    internal void wakeOnClockChange(Component listener)
    {
        if (!_clockListeners.Contains(listener))
        {
            _clockListeners.Add(listener);
        }
    }

    internal void stopWakingOnClockChange(Component listener) => _clockListeners.Remove(listener);

    // Looked at after the clocks ran, like the match: the seconds shown are compared, so any change since the last look
    // wakes the listeners in time for their steps in this frame.
    private void wakeClockListeners()
    {
        var p1 = ShotClockDisplay.SecondsShown(p1TimeBarCurrentScale, p1TimeBarInitScale, p1ShootTime);
        var p2 = ShotClockDisplay.SecondsShown(p2TimeBarCurrentScale, p2TimeBarInitScale, p2ShootTime);
        if (p1 == _p1SecondsSeen && p2 == _p2SecondsSeen)
        {
            return;
        }

        _p1SecondsSeen = p1;
        _p2SecondsSeen = p2;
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
        ((playerGoals & 0xFFFFFFFL) << 4) | ((opponentGoals & 0xFFFFFFFL) << 32) | (gameIsFinished ? 1L << 60 : 0L);
}
