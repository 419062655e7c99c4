namespace TableFlick.Game.Match;

/// <summary>
/// The match's rules apart from the scene: whose turn a round gives and who may shoot, who moves after a shot, a lost
/// shot clock or a goal, the match clock and its length, the goal limit and who won. <see cref="GlobalGameManager"/>
/// keeps the shared state and every step, and asks this for the decisions.
/// </summary>
public static class MatchRules
{
    /// <summary>Match lengths in seconds for the stored "GameTime" choices 0, 1 and 2.</summary>
    public static IReadOnlyList<float> MatchLengths { get; } = [180f, 300f, LongestMatchSeconds];

    public const float LongestMatchSeconds = 480f;

    /// <summary>The length a match takes when no valid choice was ever read: a length of 0 would end it at once.</summary>
    public const float DefaultMatchSeconds = 180f;

    /// <summary>The flags a turn opens with.</summary>
    public readonly record struct Turn(bool PlayersTurn, bool OpponentsTurn, bool CanShoot, bool OpponentCanShoot);

    /// <summary>
    /// The turn that <paramref name="round"/> opens: odd rounds are side 1's. Both humans shoot through the flick control,
    /// which refuses the side not to move itself, so in two-player mode it may always shoot.
    /// </summary>
    public static Turn TurnOf(int round, int gameMode)
    {
        var sideOneMoves = round % 2 == 1;
        return new Turn(sideOneMoves, !sideOneMoves, sideOneMoves || gameMode == 1, !sideOneMoves);
    }

    /// <summary>The round after side <paramref name="side"/> lost its turn (1 or 2); null for another value, which changes nothing.</summary>
    public static int? RoundAfterLostTurn(int side) => side switch
    {
        1 => 2,
        2 => 1,
        _ => null,
    };

    /// <summary>The round after a shot by <paramref name="shootBy"/>; null for a code that names no side.</summary>
    public static int? RoundAfterShot(string shootBy) => shootBy switch
    {
        Tags.Player => 2,
        Tags.Player2 or Tags.Opponent => 1,
        _ => null,
    };

    /// <summary>The score after a goal by <paramref name="goalBy"/>, and the round of the side that conceded; an unknown code counts nothing.</summary>
    public static (int PlayerGoals, int OpponentGoals, int? Round) AfterGoal(string goalBy, int playerGoals, int opponentGoals) => goalBy switch
    {
        Tags.Player => (playerGoals + 1, opponentGoals, 2),
        Tags.Opponent => (playerGoals, opponentGoals + 1, 1),
        _ => (playerGoals, opponentGoals, null),
    };

    /// <summary>A side with more than <paramref name="goalLimit"/> goals ends the match.</summary>
    public static bool GoalLimitPassed(int playerGoals, int opponentGoals, int goalLimit) =>
        playerGoals > goalLimit || opponentGoals > goalLimit;

    /// <summary>
    /// Whole seconds left on the match clock, never below 0. Frame times summed over minutes fall a hair short of round
    /// values; the clock's tolerance keeps the end on its frame.
    /// </summary>
    public static int RemainingSeconds(float gameTimer, double secondsSinceStart) =>
        Math.Max(0, (int)Math.Ceiling(gameTimer - secondsSinceStart - Clock.Tolerance));

    /// <summary>
    /// The length for the stored choice <paramref name="choice"/>: another value keeps <paramref name="previous"/>, or
    /// <see cref="DefaultMatchSeconds"/> when there is none yet. <paramref name="known"/> says whether the choice was one.
    /// </summary>
    public static float MatchLength(int choice, float previous, out bool known)
    {
        known = choice >= 0 && choice < MatchLengths.Count;
        if (known)
        {
            return MatchLengths[choice];
        }

        return previous > 0f ? previous : DefaultMatchSeconds;
    }

    /// <summary>Who won, by mode: two players, or side 1 against the CPU (where passing the goal limit wins).</summary>
    public static MatchResult ResultOf(int gameMode, int playerGoals, int opponentGoals, int goalLimit)
    {
        var p = playerGoals;
        var o = opponentGoals;
        return gameMode switch
        {
            1 when p > o => MatchResult.PlayerOneWon,
            1 when p == o => MatchResult.TwoPlayerDraw,
            1 => MatchResult.PlayerTwoWon,
            0 when p > goalLimit || p > o => MatchResult.CpuBeaten,
            0 when o > goalLimit || o > p => MatchResult.CpuWon,
            0 => MatchResult.SinglePlayerDraw,
            _ => MatchResult.None,
        };
    }
}

/// <summary>The end of a match, as the result panel and the rewards see it.</summary>
public enum MatchResult
{
    /// <summary>A mode with no result of its own.</summary>
    None,
    PlayerOneWon,
    PlayerTwoWon,
    TwoPlayerDraw,
    CpuBeaten,
    CpuWon,
    SinglePlayerDraw,
}
