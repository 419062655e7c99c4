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
    private MatchLook _seenMatch;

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

    private void wakeMatchListeners()
    {
        var now = MatchLook.Now;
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

    /// <summary>The shared state the listeners read: fields anyone may write, so it is compared, not announced.</summary>
    private readonly record struct MatchLook(bool PlayersTurn, bool OpponentsTurn, bool OpponentCanShoot, bool GoalHappened, int PlayerGoals, int OpponentGoals)
    {
        public static MatchLook Now => new(playersTurn, opponentsTurn, OpponentAI.opponentCanShoot, goalHappened, playerGoals, opponentGoals);
    }
}
