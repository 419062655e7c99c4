/*
 * Follows a goal from the ball entering a trigger to the next kick-off, and checks score, sounds,
 * banner movement, ball reset, whistle and turn against the time since the goal. The tests shoot
 * with the fixture's ScoreInto, which returns when the goal counts, and then step the match
 * forward to the moment of interest. Several tests write the static score or the finished flag
 * directly to reach a late state quickly. The whole sequence lasts about 5.75 s, which explains
 * most of the waiting times used here.
 */
using System.Numerics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Match;

public sealed class GoalSequenceTests
{
    /// <summary>
    /// Length of one frame in seconds, used to turn times into sample indexes and to express
    /// tolerances in frames.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void A_goal_into_the_cpus_goal_is_counted_celebrated_and_side_2_kicks_off_with_the_whistle()
    {
        using var match = MatchFixture.Start(mode: 0);

        // After the opening whistle has ended: the goal sound starts only on a silent source.
        match.Run(3);
        // The opening whistle is already in the history, so the kick-off whistle is recognised by
        // the count rising above this value.
        var whistlesBefore = match.Requests("startWistle").Count;

        match.ScoreInto("opponentGoalTrigger");
        var goalAt = match.Now;

        Assert.Equal((1, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.Equal(2, GlobalGameManager.round);
        Assert.Single(match.Requests("goal"));
        Assert.Single(match.Requests("cheer"));
        var banner = Banner(match);
        Assert.InRange(banner.Transform.Position.X, 29f, 30f);
        Assert.Equal(new Vector3(0f, 180f, 0f), banner.Transform.EulerAngles, new Vector3Comparer(0.01f));

        // The first sample is taken at the goal and one more after each frame, so index i lies i
        // frames after it: 0.6 s is index 36 and 1.2 s is index 72. Both fall inside the banner's
        // stop at the centre, which lasts from 0.5 s to 1.25 s.
        var xs = new List<float> { banner.Transform.Position.X };
        // The 3 s limit ends the loop even if the banner never reaches the far side; the time
        // check below then fails.
        while (xs[^1] > -30f && match.Now - goalAt < 3)
        {
            match.RunFrames(1);
            xs.Add(banner.Transform.Position.X);
        }

        // In 0.5 s, then 0.75 s at the centre, then out in 0.5 s.
        Assert.Equal(0f, xs[(int)Math.Round(0.6 / Frame)]);
        Assert.Equal(0f, xs[(int)Math.Round(1.2 / Frame)]);
        // 0.5 + 0.75 + 0.5 = 1.75 s, with a few frames of slack because movement advances in whole
        // frames.
        Assert.InRange(match.Now - goalAt, 1.75 - (2 * Frame), 1.75 + (3 * Frame));
        Assert.True(IsNonIncreasing(xs));

        // The ball is put back one frame after the banner has left, at rest and with its trail
        // off; the trail must be on again by the whistle.
        match.RunFrames(1);
        Assert.Equal(new Vector3(0f, -0.81f, -0.5f), match.Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, match.BallBody.Velocity);
        Assert.False(match.Ball.GetComponent<TrailRenderer>()!.Enabled);
        // The banner outlives its exit: it still exists after 1.4 s and is gone after 1.6 s.
        match.Run(1.4);
        Assert.False(banner.IsDestroyed);
        match.Run(0.2);
        Assert.True(banner.IsDestroyed);

        Assert.True(match.RunUntil(() => match.Requests("startWistle").Count > whistlesBefore, 7));
        var delay = match.Now - goalAt;
        // The banner's 1.75 s plus about 4 s more before play resumes.
        Assert.InRange(delay, 5.75 - (2 * Frame), 5.75 + (4 * Frame));
        Assert.True(match.Ball.GetComponent<TrailRenderer>()!.Enabled);
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(GlobalGameManager.goalHappened);
    }

    [Fact]
    public void An_own_goal_counts_for_the_other_side_and_side_1_kicks_off()
    {
        using var match = MatchFixture.Start(mode: 0);

        match.ScoreInto("playerGoalTrigger");
        // Six seconds outlast the 5.75 s sequence, so the turn has been handed over by now.
        match.Run(6);

        Assert.Equal((0, 1), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void A_second_trigger_entry_during_a_sequence_changes_no_score()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.ScoreInto("opponentGoalTrigger");

        match.ScoreInto("opponentGoalTrigger");
        match.ScoreInto("playerGoalTrigger");

        Assert.Equal((1, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.Single(match.Requests("goal"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Only_a_sixth_goal_ends_the_match_at_the_end_of_its_sequence(int goalsBefore, bool ends)
    {
        using var match = MatchFixture.Start(mode: 0);
        match.Run(2);
        GlobalGameManager.opponentGoals = goalsBefore;
        var whistlesBefore = match.Requests("startWistle").Count;

        match.ScoreInto("playerGoalTrigger");
        match.Run(5.5);
        // At 5.5 s the sequence is still running, so even a deciding goal must not have ended the
        // match yet. The next half second passes the 5.75 s mark.
        Assert.False(GlobalGameManager.gameIsFinished);
        match.Run(0.5);

        Assert.Equal(ends, GlobalGameManager.gameIsFinished);
        Assert.Equal(ends ? 1 : 0, match.Requests("finishWistle").Count);
        // The sequence ends in one of two ways: the finish whistle, or one more start whistle.
        Assert.Equal(ends ? whistlesBefore : whistlesBefore + 1, match.Requests("startWistle").Count);
        Assert.Equal(ends, match.Named("resultPanel").ActiveSelf);
    }

    [Fact]
    public void Once_the_match_has_ended_a_goal_starts_no_sequence_and_changes_no_score()
    {
        using var match = MatchFixture.Start(mode: 0);
        GlobalGameManager.gameIsFinished = true;

        // No goal can count here, so ScoreInto gives up at its 2 s limit instead of returning
        // early.
        match.ScoreInto("opponentGoalTrigger");
        match.Run(7);

        Assert.Equal((0, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.False(GlobalGameManager.goalHappened);
        Assert.Empty(match.Requests("goal"));
    }

    [Fact]
    public void A_sequence_running_when_time_runs_out_neither_ends_the_match_again_nor_blows_the_start_whistle()
    {
        using var match = MatchFixture.Start(mode: 0);
        // Leaves so little time that the clock runs out while the goal's 5.75 s sequence is still
        // going.
        match.Run(176);
        // The shot brings the score to 6, so the goal limit and the clock could both end the
        // match. One whistle, one log line, one win and 100 coins show that it ended once.
        GlobalGameManager.playerGoals = 5;
        var whistlesBefore = match.Requests("startWistle").Count;

        match.ScoreInto("opponentGoalTrigger");
        Assert.Equal(6, GlobalGameManager.playerGoals);
        match.Run(8);

        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.Single(match.Requests("finishWistle"));
        Assert.Single(match.LogLines, line => line == "GAME IS FINISHED.");
        Assert.Equal(whistlesBefore, match.Requests("startWistle").Count);
        Assert.Equal(1, match.Prefs.GetInt(PrefKeys.PlayerWins));
        Assert.Equal(100, match.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(new Vector3(0f, -0.81f, -0.5f), match.Ball.Transform.Position);
    }

    [Fact]
    public void The_goal_sequence_stands_still_while_paused()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.ScoreInto("opponentGoalTrigger");
        // Halfway through the 0.5 s slide-in, so the banner is moving when time stops.
        match.Run(0.25);
        var x = Banner(match).Transform.Position.X;

        match.Runtime.Clock.TimeScale = 0f;
        // Ten seconds is longer than the whole sequence, so any progress during the pause would
        // show.
        match.Run(10);

        Assert.Equal(x, Banner(match).Transform.Position.X);
        Assert.True(GlobalGameManager.goalHappened);
    }

    /// <summary>
    /// Finds the copy made from the goalPlane template, which has the same name, and fails unless
    /// exactly one exists.
    /// </summary>
    private static Engine.Scenes.SceneObject Banner(MatchFixture match)
    {
        var copies = new List<Engine.Scenes.SceneObject>();
        foreach (var candidate in match.Runtime.Objects)
        {
            if (candidate.Name == "goalBanner" && candidate != match.Manager.goalPlane)
            {
                copies.Add(candidate);
            }
        }

        return Assert.Single(copies);
    }

    /// <summary>
    /// Equal neighbours are allowed because the banner stands still at the centre.
    /// </summary>
    private static bool IsNonIncreasing(List<float> values)
    {
        for (var i = 1; i < values.Count; i++)
        {
            if (values[i] > values[i - 1])
            {
                return false;
            }
        }

        return true;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so they all share
        /// one hash code.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
