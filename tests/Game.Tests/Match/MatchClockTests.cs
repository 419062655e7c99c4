/*
 * Checks what the match manager does on a timer: the countdown text, the end of the match at zero,
 * and the crowd chants, along with the score and name labels. Countdown times are measured from
 * the scene load. The frame-by-frame test recomputes the remaining seconds with MatchRules after
 * each frame and compares the result with both the label and the manager's minutes and seconds.
 */
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Match;

public sealed class MatchClockTests
{
    [Fact]
    public void A_300_second_match_shows_05_00_first_and_ends_at_00_00_on_the_first_frame_300_seconds_after_the_load()
    {
        // The stored value 1 selects the 300 second match.
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.GameTime, 1));
        var clock = match.Named("timeText").GetComponent<Engine.Rendering.TextLabel>()!;
        Assert.Equal("05 : 00", clock.Text);

        match.Run(1.5);
        // With 298.5 s left the label shows 299 s, so a started second still counts as a whole
        // one.
        Assert.Equal("04 : 59", clock.Text);

        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 300));
        Assert.Equal("00 : 00", clock.Text);
        // The end must fall on the first frame at or after 300 s; the millisecond absorbs rounding
        // in the summed frame times.
        Assert.InRange(match.Now, 300 - 1e-3, 300 + (1.0 / 60) - 1e-3);
        Assert.Single(match.LogLines, line => line == "GAME IS FINISHED.");

        match.Run(5);
        Assert.Equal("00 : 00", clock.Text);
    }

    [Fact]
    public void In_every_frame_the_clock_shows_the_whole_seconds_left_even_after_its_length_is_cut()
    {
        using var match = MatchFixture.Start(mode: 0);
        var clock = match.Named("timeText").GetComponent<Engine.Rendering.TextLabel>()!;
        for (var frame = 0; frame < 600 && !GlobalGameManager.gameIsFinished; frame++)
        {
            if (frame == 300)
            {
                // The length counts from the scene load, so the elapsed time is added to leave 2.5
                // s. The match then ends about 150 frames later, well inside the 600 frame limit.
                GlobalGameManager.gameTimer = (float)match.Host.Runtime.Clock.SecondsSinceSceneLoad + 2.5f;
            }

            match.RunFrames(1);
            var left = MatchRules.RemainingSeconds(GlobalGameManager.gameTimer, match.Host.Runtime.Clock.SecondsSinceSceneLoad);
            Assert.Equal(GlobalGameManager.ClockText(left), clock.Text);
            Assert.Equal(left, match.Manager.seconds + (60 * match.Manager.minutes));
        }

        Assert.True(GlobalGameManager.gameIsFinished);
    }

    [Fact]
    public void The_clock_runs_during_a_goal_sequence_and_the_score_labels_follow_the_goals()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.Run(10);
        match.ScoreInto("opponentGoalTrigger");
        var before = match.Manager.seconds + (60 * match.Manager.minutes);

        // Three seconds is shorter than a goal sequence, so the goal is still being played out
        // when the clock is read.
        match.Run(3);

        Assert.True(GlobalGameManager.goalHappened);
        Assert.Equal(before - 3, match.Manager.seconds + (60 * match.Manager.minutes));
        Assert.Equal("1", match.Manager.playerGoalsText!.Text);
        Assert.Equal("0", match.Manager.opponentGoalsText!.Text);
    }

    [Theory]
    [InlineData(0, "CPU")]
    [InlineData(1, "Player_2")]
    public void Name_labels_follow_the_mode(int mode, string secondName)
    {
        using var match = MatchFixture.Start(mode);

        Assert.Equal("Player_1", match.Manager.playerOneName!.Text);
        Assert.Equal(secondName, match.Manager.playerTwoName!.Text);
    }

    [Fact]
    public void Chants_play_one_at_a_time_15_to_34_seconds_apart_and_go_on_after_the_end()
    {
        using var match = MatchFixture.Start(mode: 0);
        GlobalGameManager.gameIsFinished = true;
        match.Run(200);

        var starts = new List<double>();
        foreach (var request in match.Runtime.Audio.History)
        {
            if (request.Clip.Name.StartsWith("chant", StringComparison.Ordinal))
            {
                Assert.Equal(Engine.Audio.AudioRequestKind.OneShot, request.Kind);
                starts.Add(request.GameTime);
            }
        }

        // Even at the longest gap of 34 s, chants at 0, 34, 68, 102, 136 and 170 s make six.
        Assert.True(starts.Count >= 6, $"{starts.Count} chants in 200 s");
        // Game time minus time since the load is the moment of the load, so the first chant starts
        // right there.
        Assert.Equal(starts[0], match.Runtime.Clock.GameTime - match.Now, 6);
        for (var i = 1; i < starts.Count; i++)
        {
            var gap = starts[i] - starts[i - 1];
            Assert.InRange(gap, 15 - 1e-3, 34 + (2.0 / 60));
            // Gaps are whole seconds, give or take the frame in which the chant starts.
            Assert.Equal(Math.Round(gap), gap, 1);
        }
    }
}
