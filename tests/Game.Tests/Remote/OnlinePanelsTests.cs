/*
 * Runs whole matches on the host's machine and checks what its pause, result and notice panels
 * offer. Taking side 2 through RemoteSides before the harness starts makes the match one against a
 * peer; leaving that out gives a match on one machine for comparison. Input arrives as key taps,
 * the waiting state through the static SessionStatus.Notice, and refusals are read from the
 * match's log lines.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Game.Match;
using TableFlick.Game.Remote;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Remote;

/// <summary>The host's pause and result panels in a match against a peer: nothing restarts one side of it.</summary>
public sealed class OnlinePanelsTests : IDisposable
{
    /// <summary>
    /// Clears the static state the tests change, such as the taken side, the notice and the goals,
    /// before another test starts a match.
    /// </summary>
    public void Dispose() => GameState.Reset();

    [Fact]
    public void Against_a_peer_the_panels_offer_no_restart_and_menu_takes_its_place()
    {
        RemoteSides.Take(2);
        using var match = MatchHarness.Start(mode: 1);
        match.Run(1);

        Assert.DoesNotContain(match.Runtime.Objects, o => o.Name == ButtonNames.Restart);
        // Both menu buttons have the same name, so they are told apart by the panel they hang
        // under. Two under one panel would make ToDictionary throw.
        var menus = match.Runtime.Objects.Where(o => o.Name == ButtonNames.Menu).ToDictionary(o => o.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector2(0f, -1.2f), Flat(menus["pausePlane"].Transform.LocalPosition));
        Assert.Equal(new Vector2(0f, -1f), Flat(menus["gameStatusPlane"].Transform.LocalPosition));
    }

    [Fact]
    public void On_one_machine_the_panels_keep_restart_beside_menu()
    {
        using var match = MatchHarness.Start(mode: 1);
        match.Run(1);

        var restarts = match.Runtime.Objects.Where(o => o.Name == ButtonNames.Restart).Select(o => o.Transform.Parent!.SceneObject.Name);
        Assert.Equal(["pausePlane", "gameStatusPlane"], restarts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Against_a_peer_r_restarts_nothing_paused_or_after_the_whistle(bool finished)
    {
        RemoteSides.Take(2);
        using var match = MatchHarness.Start(mode: 1);
        match.Run(3);
        if (finished)
        {
            // With five goals already on the board, one more ball in the opponent's goal brings
            // the final whistle, which has 10 seconds to come.
            GlobalGameManager.playerGoals = 5;
            match.ScoreInto("opponentGoalTrigger");
            Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 10));
        }
        else
        {
            match.Host.TapKey(Key.P);
        }

        // A restart would reload the scene and drop this time back towards zero, so a value no
        // lower than before shows that none happened. Equality is allowed because the clock may
        // stand still while the match is paused.
        var before = match.Runtime.Clock.TimeSinceSceneLoad;
        match.Host.TapKey(Key.R);
        match.RunFrames(2);

        Assert.True(match.Runtime.Clock.TimeSinceSceneLoad >= before);
        Assert.Contains(match.LogLines, line => line.StartsWith("Restart refused: the other player's match", StringComparison.Ordinal));
    }

    // Lost on the other machine, the player is waited for: the host's own keys do not resume without them.
    [Theory]
    [InlineData(SessionNotice.PeerWaiting)]
    [InlineData(SessionNotice.PeerGone)]
    public void While_the_other_player_is_away_the_notice_stands_alone_and_no_key_plays_on(SessionNotice notice)
    {
        RemoteSides.Take(2);
        using var match = MatchHarness.Start(mode: 1);
        match.Run(2);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];
        pause.PauseGame();
        SessionStatus.Notice = notice;

        match.RunFrames(2);
        // P and Escape both try to resume, and each has to be refused with its own log line, hence
        // the count of two below.
        match.Host.TapKey(Key.P);
        match.Host.TapKey(Key.Escape);
        match.RunFrames(2);

        Assert.Equal(PauseManager.Page.PAUSE, pause.currentPage);
        Assert.Equal(0f, match.Runtime.Clock.TimeScale);
        Assert.Equal(2, match.LogLines.Count(static line => line == "Resume refused: the match waits for the other player."));
        // The notice stands alone: the pause panel beneath it is neither seen nor in the Tab ring.
        Assert.False(pause.pausePlane!.ActiveSelf);
        Assert.True(match.Named("sessionNotice").ActiveSelf);

        // Ending the notice does not resume the match: the pause panel comes back, and the player
        // has to press P to play on.
        SessionStatus.Notice = SessionNotice.None;
        match.RunFrames(2);
        Assert.True(pause.pausePlane.ActiveSelf);
        match.Host.TapKey(Key.P);
        Assert.Equal(PauseManager.Page.PLAY, pause.currentPage);
        Assert.False(pause.pausePlane.ActiveSelf);
    }

    // The notice panel rests between notices: a change wakes it for the next frame.
    [Fact]
    public void A_notice_set_between_frames_shows_in_the_next_frame_and_its_end_hides_it()
    {
        RemoteSides.Take(2);
        using var match = MatchHarness.Start(mode: 1);
        match.Run(1);
        var notice = match.Named("sessionNotice");

        SessionStatus.Notice = SessionNotice.PeerGone;
        // Setting the notice alone changes nothing on screen; the panel follows when the next
        // frame runs.
        Assert.False(notice.ActiveSelf);
        match.RunFrames(1);
        Assert.True(notice.ActiveSelf);

        // A notice the match does not show (a join screen's) hides the panel as none does.
        SessionStatus.Notice = SessionNotice.Connecting;
        match.RunFrames(1);
        Assert.False(notice.ActiveSelf);
        SessionStatus.Notice = SessionNotice.HostLost;
        match.RunFrames(1);
        Assert.True(notice.ActiveSelf);
        SessionStatus.Notice = SessionNotice.None;
        match.RunFrames(1);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Against_a_peer_the_pause_panels_replay_button_stands_in_the_free_row_inside_the_panel()
    {
        RemoteSides.Take(2);
        using var match = MatchHarness.Start(mode: 1);
        match.Run(2);
        // The goal comes before the pause, so there is something to replay by the time the panel
        // opens.
        match.ScoreInto("opponentGoalTrigger");
        match.Run(2);
        var pause = match.Runtime.FindAllWith<PauseManager>()[0];
        pause.PauseGame();
        match.Run(0.1);

        var replay = match.Runtime.FindAllWith<Game.Replays.GoalReplay>()[0];
        var button = replay.buttons[0];
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal(new Vector2(0f, -4.4f), Flat(button.Transform.LocalPosition));
        var background = match.Named("pauseBackground");
        Assert.True(background.ActiveInHierarchy);
        // Half the collider's height below the centre is the button's lower edge, and half the
        // background's scale below its centre is the panel's. The gap has to be at least 0.5: a
        // button ending at -4.9 needs a background that reaches -5.4 or lower.
        var buttonBottom = button.Transform.Position.Y - (button.GetComponent<BoxCollider>()!.Size.Y / 2f);
        Assert.True(buttonBottom - (background.Transform.Position.Y - (background.Transform.LossyScale.Y / 2f)) >= 0.5f);
    }

    /// <summary>
    /// Drops Z and rounds to three decimals, so that float noise from the transforms does not fail
    /// an exact comparison.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
