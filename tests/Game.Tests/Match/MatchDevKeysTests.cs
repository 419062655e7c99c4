/*
 * Taps the development keys during a match and checks that they work only in the development view
 * and only while play is open. G and H bring about a goal, and E runs the clock out, so the tests
 * wait for the normal goal or finish flag after a tap. A key that is refused must leave score and
 * match state alone and write its reason to the log.
 */
using TableFlick.Engine.Input;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

public sealed class MatchDevKeysTests
{
    [Fact]
    public void Outside_the_development_view_the_keys_do_nothing_and_say_so()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);

        match.Host.TapKey(Key.G);
        match.Host.TapKey(Key.E);
        match.Run(0.5);

        Assert.Equal(0, GlobalGameManager.playerGoals);
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Contains("Development key G ignored outside the development view.", match.LogLines);
    }

    [Theory]
    [InlineData(Key.G, 1, 0)]
    [InlineData(Key.H, 0, 1)]
    public void In_the_development_view_G_and_H_score_through_the_goal_triggers(Key key, int side1, int side2)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Runtime.Settings.DevView = true;
        match.Run(1.5);

        // The tap only starts the goal; the score changes when the trigger counts it, which is why
        // the test waits up to a second.
        match.Host.TapKey(key);

        Assert.True(match.RunUntil(() => GlobalGameManager.goalHappened, 1));
        Assert.Equal((side1, side2), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
    }

    [Fact]
    public void In_the_development_view_E_ends_the_match_through_its_clock()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Runtime.Settings.DevView = true;
        match.Run(1.5);

        match.Host.TapKey(Key.E);

        // The match ends through its own clock check, so a few frames are allowed after the tap.
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 0.2));
        Assert.Equal("00 : 00", match.Manager.remainingTime);
        Assert.Contains("GAME IS FINISHED.", match.LogLines);
    }

    [Fact]
    public void While_a_goal_is_played_out_and_after_the_whistle_a_key_does_nothing_and_says_so()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Runtime.Settings.DevView = true;
        match.Run(1.5);
        match.Host.TapKey(Key.G);
        Assert.True(match.RunUntil(() => GlobalGameManager.goalHappened, 1));

        // Both keys are tapped while goalHappened is set, so each must be refused with the goal as
        // the reason.
        match.Host.TapKey(Key.E);
        match.Host.TapKey(Key.G);

        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Equal(1, GlobalGameManager.playerGoals);
        Assert.Contains("Development key E ignored: a goal is being played out.", match.LogLines);
        Assert.Contains("Development key G ignored: a goal is being played out.", match.LogLines);

        // The goal has to be played out first, or E would be refused again. Once E has ended the
        // match, G is refused for a different reason.
        Assert.True(match.RunUntil(() => !GlobalGameManager.goalHappened, 10));
        match.Host.TapKey(Key.E);
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 0.2));
        match.Host.TapKey(Key.G);

        Assert.Equal(1, GlobalGameManager.playerGoals);
        Assert.Contains("Development key G ignored: the match is over.", match.LogLines);
    }
}
