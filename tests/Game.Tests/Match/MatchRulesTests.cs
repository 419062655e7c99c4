/*
 * Passes plain numbers and codes to MatchRules and compares the answers, so a failure points at a
 * rule and not at the scene that applies it. The calls share no state, so the tests can run in any
 * order. A null round among the expected values means that the rule names no next round. The rows
 * are chosen at the edges: odd codes, equal scores, and the instant at which the clock ends.
 */
using TableFlick.Game.Match;

namespace TableFlick.Game.Tests.Match;

/// <summary>The match's decisions on their own, with no scene: turns, hand-overs, goals, the clock, the result.</summary>
public sealed class MatchRulesTests
{
    /// <summary>
    /// Rounds 1 and 3 give the same turn. In round 2 canShoot is true in mode 1 only, and mode 7
    /// acts like mode 0. cpuCanShoot follows the round alone, so it is true in round 2 of mode 1 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false, true, false)]
    [InlineData(2, 0, false, true, false, true)]
    [InlineData(3, 0, true, false, true, false)]
    [InlineData(1, 1, true, false, true, false)]
    [InlineData(2, 1, false, true, true, true)]
    [InlineData(2, 7, false, true, false, true)]
    public void A_round_opens_its_sides_turn_and_the_shot_permissions(int round, int mode, bool players, bool opponents, bool canShoot, bool cpuCanShoot) =>
        Assert.Equal(new MatchRules.Turn(players, opponents, canShoot, cpuCanShoot), MatchRules.TurnOf(round, mode));

    /// <summary>
    /// The code is compared with its case: "Player" gives round 2, "player" gives null.
    /// </summary>
    [Theory]
    [InlineData("Player", 2)]
    [InlineData("Player_2", 1)]
    [InlineData("Opponent", 1)]
    [InlineData("player", null)]
    [InlineData("", null)]
    public void After_a_shot_the_other_side_moves_and_an_unknown_code_changes_nothing(string shooter, int? round) =>
        Assert.Equal(round, MatchRules.RoundAfterShot(shooter));

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void A_side_whose_clock_ran_out_hands_the_turn_over(int side, int? round) =>
        Assert.Equal(round, MatchRules.RoundAfterLostTurn(side));

    /// <summary>
    /// An unknown scorer changes nothing: "Player_2" at 2-1 leaves 2-1 and gives no round. The
    /// human second side's goals must therefore arrive as "Opponent".
    /// </summary>
    [Theory]
    [InlineData("Player", 2, 1, 3, 1, 2)]
    [InlineData("Opponent", 2, 1, 2, 2, 1)]
    [InlineData("Player_2", 2, 1, 2, 1, null)]
    public void A_goal_counts_for_the_scorer_and_the_side_that_conceded_kicks_off(string scorer, int p, int o, int p2, int o2, int? round) =>
        Assert.Equal((p2, o2, round), MatchRules.AfterGoal(scorer, p, o));

    /// <summary>
    /// The limit must be exceeded, not reached: 5-5 with a limit of 5 plays on.
    /// </summary>
    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(0, 6, true)]
    [InlineData(5, 5, false)]
    public void The_sixth_goal_passes_the_limit_of_five(int p, int o, bool passed) =>
        Assert.Equal(passed, MatchRules.GoalLimitPassed(p, o, 5));

    /// <summary>
    /// A part of a second counts as a whole one: 180 - 179.0000001 leaves 0.9999999, shown as 1.
    /// Past the end, as at 400, the answer stays at 0.
    /// </summary>
    [Theory]
    [InlineData(180f, 0.0, 180)]
    [InlineData(180f, 0.5, 180)]
    [InlineData(180f, 179.0000001, 1)]
    [InlineData(180f, 400.0, 0)]
    public void The_clock_shows_whole_seconds_left_and_never_less_than_zero(float length, double elapsed, int left) =>
        Assert.Equal(left, MatchRules.RemainingSeconds(length, elapsed));

    /// <summary>
    /// 1/60 has no exact binary form, so 10,800 additions may miss 180 by a tiny amount. Rounding
    /// such a remainder up would show 1 and cost an extra frame.
    /// </summary>
    [Fact]
    public void Three_minutes_of_sixtieths_summed_end_the_clock_on_the_last_frame_not_one_later()
    {
        var elapsed = 0.0;
        for (var frame = 0; frame < 180 * 60; frame++)
        {
            Assert.True(MatchRules.RemainingSeconds(180f, elapsed) > 0, $"ended at frame {frame}");
            elapsed += 1.0 / 60.0;
        }

        Assert.Equal(0, MatchRules.RemainingSeconds(180f, elapsed));
    }

    /// <summary>
    /// A known choice ignores the previous length: choice 1 after 480 gives 300. An unknown one
    /// keeps it, and falls back to 180 when it is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 180f, true)]
    [InlineData(1, 480f, 300f, true)]
    [InlineData(2, 0f, 480f, true)]
    [InlineData(3, 300f, 300f, false)]
    [InlineData(-1, 0f, 180f, false)]
    public void A_stored_length_choice_gives_its_length_and_another_keeps_the_last(int choice, float previous, float length, bool known)
    {
        Assert.Equal(length, MatchRules.MatchLength(choice, previous, out var isKnown));
        Assert.Equal(known, isKnown);
    }

    /// <summary>
    /// Rows are mode, side 1's goals, the other side's goals. At 6-6 in mode 0 both sides are past
    /// the limit of 5 and the answer is CpuBeaten, not a draw, so the limit is judged before
    /// equality.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, MatchResult.PlayerOneWon)]
    [InlineData(1, 1, 1, MatchResult.TwoPlayerDraw)]
    [InlineData(1, 0, 3, MatchResult.PlayerTwoWon)]
    [InlineData(0, 2, 1, MatchResult.CpuBeaten)]
    [InlineData(0, 1, 2, MatchResult.CpuWon)]
    [InlineData(0, 3, 3, MatchResult.SinglePlayerDraw)]
    [InlineData(0, 6, 6, MatchResult.CpuBeaten)]
    [InlineData(2, 4, 0, MatchResult.None)]
    public void The_result_follows_the_score_and_the_mode(int mode, int p, int o, MatchResult result) =>
        Assert.Equal(result, MatchRules.ResultOf(mode, p, o, 5));
}
