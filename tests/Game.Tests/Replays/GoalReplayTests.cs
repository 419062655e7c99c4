/*
 * Runs headless matches up to a goal and checks the goal replay: when its buttons appear, which
 * stretch of the match its clip covers, and how playback hands the match back. Every test starts
 * its own MatchHarness, forces the goal with ScoreInto and runs on for a while, because the clip
 * also takes in time after the goal. Replay finds the single GoalReplay component, and Press
 * clicks one of its buttons: index 0 sits on the pause panel, index 1 is the one shown with the
 * result.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Replays;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

public sealed class GoalReplayTests
{
    [Fact]
    public void The_replay_buttons_wait_for_the_first_goal()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(2);
        Assert.All(Replay(match).buttons, button => Assert.False(button.ActiveSelf));

        match.ScoreInto("opponentGoalTrigger");
        match.Run(1.5);

        Assert.All(Replay(match).buttons, button => Assert.True(button.ActiveSelf));
    }

    [Fact]
    public void The_pause_panel_behind_its_replay_button_reaches_well_below_it()
    {
        // The panel art's rim is about a quarter of a unit wide; the button must clear it.
        const float clearance = 0.5f;
        using var match = MatchHarness.Start(mode: 0);
        match.Run(2);
        match.ScoreInto("opponentGoalTrigger");
        match.Run(2);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];
        pause.PauseGame();
        match.Run(0.1);

        var button = Replay(match).buttons[0];
        Assert.Same(pause.pausePlane, button.Transform.Parent!.SceneObject);
        // A background piece is placed by its centre, so its foot is the centre minus half its
        // height: a piece at Y -2 with height 6 ends at -5. The lowest active piece counts as the
        // panel's foot, and a button foot at -4 would clear it by 1.
        var panelBottom = pause.pausePlane!.Transform.Children
            .Where(child => child.SceneObject.Name.StartsWith("pauseBackground", StringComparison.Ordinal) && child.SceneObject.ActiveInHierarchy)
            .Min(child => child.Position.Y - (child.LossyScale.Y / 2f));
        var buttonBottom = button.Transform.Position.Y - (button.GetComponent<BoxCollider>()!.Size.Y / 2f);

        Assert.True(buttonBottom - panelBottom >= clearance, $"The REPLAY button's foot at {buttonBottom} stands {buttonBottom - panelBottom} above the panel's at {panelBottom}.");
    }

    [Fact]
    public void From_the_pause_the_last_goal_plays_at_half_speed_and_the_paused_match_comes_back_as_it_stood()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(8);
        match.ScoreInto("opponentGoalTrigger");
        var goalAt = match.Runtime.Clock.TimeSinceSceneLoad;
        match.Run(2);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];
        pause.PauseGame();
        Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match), 10));
        // Taken once the advert is closed and the match stands paused. Both values are compared
        // without tolerance at the end, so a match that moved on behind the replay would show.
        var clock = match.Manager.remainingTime;
        var ball = match.Ball.Transform.Position;
        var replay = Replay(match);

        Press(match, replay.buttons[0]);

        Assert.True(replay.IsPlaying);
        var playback = replay.Playback!;
        Assert.Equal(0.5f, playback.Speed);
        Assert.Equal(goalAt - GoalReplay.Before, playback.Start, 0.05f);
        Assert.Equal(goalAt + GoalReplay.After, playback.End, 0.05f);
        Assert.False(match.Named("Main Camera").ActiveSelf);
        Assert.True(replay.stage!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(replay.stage.SceneObject.Transform.Children, child => child.SceneObject.Name == "PauseBtn" && child.SceneObject.ActiveSelf);
        Assert.Equal(1f, match.Runtime.Audio.ListenerVolume);

        // At half speed, 6 seconds of running show only 3 seconds of the clip, so it must still be
        // playing. Up to 9 more make 15 in all, or 7.5 seconds of clip, so Before and After
        // together must lie between those two lengths.
        match.Run(6);
        Assert.True(replay.IsPlaying);
        Assert.True(match.RunUntil(() => !replay.IsPlaying, 9));

        Assert.True(match.Named("Main Camera").ActiveSelf);
        Assert.False(replay.stage.SceneObject.ActiveSelf);
        Assert.Equal(PauseManager.Page.PAUSE, pause.currentPage);
        Assert.True(pause.pausePlane!.ActiveSelf);
        Assert.Equal(0f, match.Runtime.Clock.TimeScale);
        Assert.Equal(0f, match.Runtime.Audio.ListenerVolume);
        Assert.Equal(clock, match.Manager.remainingTime);
        Assert.Equal(ball, match.Ball.Transform.Position);
    }

    [Fact]
    public void Escape_ends_the_replay_early_and_the_match_stays_paused()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(3);
        match.ScoreInto("playerGoalTrigger");
        match.Run(2);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];
        pause.PauseGame();
        Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match), 10));
        var replay = Replay(match);
        Press(match, replay.buttons[0]);
        match.Run(1);

        match.Host.TapKey(Key.Escape);

        Assert.False(replay.IsPlaying);
        Assert.Equal(PauseManager.Page.PAUSE, pause.currentPage);
        // The page is checked again a second later, in case the same Escape also reaches the pause
        // menu and resumes the match on a later frame.
        match.Run(1);
        Assert.Equal(PauseManager.Page.PAUSE, pause.currentPage);
    }

    [Fact]
    public void From_the_result_panel_the_pieces_wait_while_the_goal_plays()
    {
        using var match = MatchHarness.Start(mode: 0, prefs: p => p.SetInt(Persistence.PrefKeys.GameTime, 0));
        match.Run(3);
        match.ScoreInto("opponentGoalTrigger");
        // The && holds CloseAdvert back until the match is over; from then on it is retried until
        // it reports success.
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished && SnapshotSourceTests.CloseAdvert(match), 200));
        var replay = Replay(match);
        Assert.True(replay.buttons[1].ActiveInHierarchy);
        var time = match.Runtime.Clock.GameTime;

        Press(match, replay.buttons[1]);
        Assert.True(replay.IsPlaying);
        match.Run(4);

        // Game time must stand still during the 4 seconds of playback and move again afterwards,
        // so a clock left stopped would fail the last check.
        Assert.Equal(time, match.Runtime.Clock.GameTime, 0.05);
        Assert.True(match.RunUntil(() => !replay.IsPlaying, 12));
        Assert.True(match.Named("gameStatusPlane").ActiveSelf);
        match.Run(1);
        Assert.True(match.Runtime.Clock.GameTime > time + 0.5);
    }

    // The ring keeps records of what changed, a batch a second, and drops the oldest batch as it goes round: the clip
    // read out of it must be the live snapshots of those seconds, field for field, through moving pieces and the goal.
    [Fact]
    public void The_clip_is_the_match_as_it_was_taken_step_for_step()
    {
        using var match = MatchHarness.Start(mode: 0, seed: 4);
        var live = SnapshotSourceTests.Collect(match);
        // ShootWhenItIsOurTurn returns true in every case, so the clock alone decides when this
        // ends; the call is there for its flicks, which set pieces moving before the goal.
        Assert.True(match.RunUntil(() => RecordedMatch.ShootWhenItIsOurTurn(match) && match.Runtime.Clock.TimeSinceSceneLoad > 14, 20));
        match.ScoreInto("playerGoalTrigger");
        var goalAt = live[^1].TimeMs;
        match.Run(2);

        var clip = Replay(match).Clip;
        Assert.Equal(goalAt - (int)(GoalReplay.Before * 1000), clip[0].TimeMs);
        Assert.Equal(goalAt + (int)(GoalReplay.After * 1000), clip[^1].TimeMs);
        // Once the first time is matched, the two lists must pair up index by index. The zero
        // tolerances demand exact equality, unlike the comparison with a recording file.
        var first = live.FindIndex(s => s.TimeMs == clip[0].TimeMs);
        for (var i = 0; i < clip.Count; i++)
        {
            Snapshots.AssertSame(live[first + i], clip[i], 0f, 0f);
        }

        // A clip of a still table would pass the loop above and prove little, so an event and more
        // than ten different ball poses are required.
        Assert.Contains(clip, s => s.EventCount > 0);
        Assert.True(clip.Select(s => s.Poses[MatchSnapshot.BallIndex]).Distinct().Count() > 10, "the ball should move in the clip");
    }

    private static GoalReplay Replay(MatchHarness match) => match.Runtime.FindAllWith<GoalReplay>().Single();

    private static void Press(MatchHarness match, SceneObject button)
    {
        match.Host.PressAt(button.Transform.Position);
        match.Host.Release();
    }
}
