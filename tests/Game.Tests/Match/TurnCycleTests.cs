/*
 * Covers how the turn passes between the two sides: by a shot clock running out, by a shot, and
 * not at all during a goal sequence, at time scale zero or after the end. Each test starts a
 * MatchFixture, moves simulated time forward and reads the static turn flags of GlobalGameManager
 * together with the time bars. Shots are mostly simulated by starting managePostShoot directly, so
 * no piece has to be flicked. Static fields such as round may be set only after the fixture has
 * started the match.
 */
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Match;

public sealed class TurnCycleTests
{
    /// <summary>
    /// The match advances in steps of this length, so an event can be seen a few frames after its
    /// exact time; the upper bounds below allow for that.
    /// </summary>
    private const double Frame = 1.0 / 60;

    // Team 0 gives a 5 s bonus, team 5 one of 10 s, team 3 one of 6 s; team 99 is outside the table and gets (3, 3).
    [Theory]
    [InlineData(0, 0, 5, 20f, 25f)]
    [InlineData(0, 5, 3, 25f, 21f)]
    [InlineData(1, 3, 0, 21f, 20f)]
    [InlineData(0, 99, -4, 18f, 18f)]
    public void A_side_that_never_shoots_loses_the_turn_after_its_shot_clock(int mode, int playerFlag, int player2Flag, float p1Seconds, float p2Seconds)
    {
        using var match = MatchFixture.Start(mode, prefs =>
        {
            prefs.SetInt(PrefKeys.PlayerFlag, playerFlag);
            prefs.SetInt(PrefKeys.Player2Flag, player2Flag);
        });
        var manager = match.Manager;
        // The shot time is 15 s plus the team's bonus: team 0 gets 15 + 5 = 20, team 5 gets 25,
        // team 3 gets 21. Flags 99 and -4 both fall outside the table and get 15 + 3 = 18.
        Assert.Equal((p1Seconds, p2Seconds), (manager.p1ShootTime, manager.p2ShootTime));

        match.RunUntil(() => GlobalGameManager.opponentsTurn, p1Seconds + 1);
        Assert.InRange(match.Now, p1Seconds, p1Seconds + (3 * Frame));
        AssertBothBarsFull(match);
        Assert.True(OpponentAI.opponentCanShoot);
        // In mode 1 side two is also played through playerController, so it must be able to shoot
        // on the opponent's turn; in mode 0 it must not.
        Assert.Equal(mode == 1, playerController.canShoot);

        // Side two's clock is measured from the observed handover, so the frames of delay in side
        // one's turn don't count against it.
        var handedOver = match.Now;
        match.RunUntil(() => GlobalGameManager.playersTurn, p2Seconds + 1);
        Assert.InRange(match.Now - handedOver, p2Seconds, p2Seconds + (3 * Frame));
        AssertBothBarsFull(match);
    }

    [Fact]
    public void The_bar_of_the_side_to_move_drains_while_the_other_stays_full()
    {
        using var match = MatchFixture.Start(mode: 0);

        match.Run(10);

        // Ten of twenty seconds are used. The transform's X must equal the manager's value
        // exactly, as it is the same number drawn on screen.
        Assert.Equal(0.5f, match.Manager.p1TimeBarCurrentScale, 0.01f);
        Assert.Equal(match.Manager.p1TimeBarCurrentScale, match.Named("p1TimeBar").Transform.LocalScale.X);
        Assert.Equal(1f, match.Named("p2TimeBar").Transform.LocalScale.X);
    }

    [Fact]
    public void A_shot_five_seconds_into_a_twenty_second_clock_holds_the_bar_at_three_quarters_for_three_seconds()
    {
        using var match = MatchFixture.Start(mode: 0);
        var manager = match.Manager;
        var bar = match.Named("p1TimeBar").Transform;
        // The small allowance absorbs the rounding error of adding up 300 frame times, which could
        // otherwise cost one more frame.
        match.RunUntil(() => match.Now >= 5 - 1e-6, 6);

        manager.StartRoutine(manager.managePostShoot("Player"));
        match.Run(2.9);

        // 15 of 20 seconds were left when the shot was made, and 15 / 20 = 0.75 must hold while
        // the shot plays out.
        Assert.Equal(0.75f, bar.LocalScale.X, 0.005f);
        Assert.True(GlobalGameManager.playersTurn);
        Assert.True(GlobalGameManager.shootHappened);

        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 0.2));

        // Five seconds before the shot plus the three second window.
        Assert.InRange(match.Now, 8, 8 + (2 * Frame));
        Assert.False(GlobalGameManager.shootHappened);
        AssertBothBarsFull(match);
    }

    [Theory]
    [InlineData(0, 1, "Player", 2)]
    [InlineData(0, 2, "Opponent", 1)]
    [InlineData(1, 1, "Player", 2)]
    [InlineData(1, 2, "Player_2", 1)]
    [InlineData(0, 1, "somebody", 1)]
    [InlineData(0, 2, "somebody", 2)]
    public void After_a_shot_the_shooter_code_names_who_moves_next(int mode, int movingRound, string shooter, int nextRound)
    {
        using var match = MatchFixture.Start(mode);
        var manager = match.Manager;
        // The round is set by hand so that a shot of either side can be tested without playing up
        // to it.
        GlobalGameManager.round = movingRound;

        // The shooter code alone decides the next round: "Player" gives 2, "Opponent" and
        // "Player_2" give 1. An unknown code such as "somebody" leaves the round as it was, so the
        // same side moves again.
        manager.StartRoutine(manager.managePostShoot(shooter));
        Assert.True(match.RunUntil(() => !GlobalGameManager.shootHappened, 3.5));

        Assert.InRange(match.Now, 3, 3 + (2 * Frame));
        Assert.Equal(nextRound, GlobalGameManager.round);
        Assert.Equal(nextRound == 1, GlobalGameManager.playersTurn);
        Assert.Equal(nextRound == 2, GlobalGameManager.opponentsTurn);
        Assert.Equal(mode == 1 || nextRound == 1, playerController.canShoot);
        AssertBothBarsFull(match);
    }

    [Fact]
    public void A_goal_two_seconds_after_a_shot_passes_no_turn_and_the_side_that_conceded_moves_after_the_sequence()
    {
        using var match = MatchFixture.Start(mode: 0);
        var manager = match.Manager;
        manager.StartRoutine(manager.managePostShoot("Player"));
        match.Run(2);

        match.ScoreInto("playerGoalTrigger");
        // This is 3.5 s after the shot, past the point where the turn would have gone to side two.
        // The round must still be 1.
        match.Run(1.5);

        Assert.Equal(1, GlobalGameManager.round);
        Assert.False(GlobalGameManager.opponentsTurn && !GlobalGameManager.goalHappened);
        // The goal went into the player's own goal, so the player's side moves next once the
        // sequence is over.
        match.RunUntil(() => !GlobalGameManager.goalHappened, 8);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_shot_clock_and_the_three_second_window()
    {
        using var match = MatchFixture.Start(mode: 0);
        var manager = match.Manager;
        match.Run(4);
        var drained = manager.p1TimeBarCurrentScale;

        match.Runtime.Clock.TimeScale = 0f;
        // Thirty seconds is longer than the whole shot clock, so a clock that ignored the time
        // scale would have lost the turn.
        match.Run(30);
        Assert.Equal(drained, manager.p1TimeBarCurrentScale);
        Assert.True(GlobalGameManager.playersTurn);

        match.Runtime.Clock.TimeScale = 1f;
        manager.StartRoutine(manager.managePostShoot("Player"));
        match.Run(1);
        match.Runtime.Clock.TimeScale = 0f;
        // One second of the window has passed before the freeze. The ten frozen seconds must not
        // count, and the 2.1 s afterwards bring the total to 3.1, just over the window.
        match.Run(10);
        Assert.True(GlobalGameManager.playersTurn);

        match.Runtime.Clock.TimeScale = 1f;
        match.Run(2.1);
        Assert.True(GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void No_turn_opens_during_a_goal_sequence_or_after_the_end()
    {
        using var match = MatchFixture.Start(mode: 0);
        var manager = match.Manager;

        GlobalGameManager.goalHappened = true;
        // Round 2 asks for the opponent's turn, so playersTurn staying true shows that the call
        // was ignored.
        GlobalGameManager.round = 2;
        manager.roundTurnManager();
        Assert.True(GlobalGameManager.playersTurn);

        // The goal flag is dropped first, so that the finished match alone has to block the turn.
        GlobalGameManager.goalHappened = false;
        GlobalGameManager.gameIsFinished = true;
        manager.roundTurnManager();
        Assert.True(GlobalGameManager.playersTurn);
    }

    private static void AssertBothBarsFull(MatchFixture match)
    {
        Assert.Equal(1f, match.Named("p1TimeBar").Transform.LocalScale.X);
        Assert.Equal(1f, match.Named("p2TimeBar").Transform.LocalScale.X);
        // The manager's values are checked as well as the drawn bars, since the next turn drains
        // from them.
        Assert.Equal(match.Manager.p1TimeBarInitScale, match.Manager.p1TimeBarCurrentScale);
        Assert.Equal(match.Manager.p2TimeBarInitScale, match.Manager.p2TimeBarCurrentScale);
    }
}
