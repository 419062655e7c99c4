/*
 * Checks how the pause opens and closes, what it does to time, sound and adverts, and which ways
 * out of a match it offers. Tests tap buttons or keys and then read PauseManager's page, the
 * clock's time scale, the listener volume and the active scene. Restarts are recognised by the
 * scene time falling back to nearly zero. Tests that need a finished match preset five goals and
 * score a sixth, which passes the limit. From then on pausing is refused, and a tournament match
 * can no longer be restarted.
 */
using TableFlick.Engine.Input;
using TableFlick.Game.Match;
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

public sealed class PauseTests
{
    [Fact]
    public void Pausing_and_resuming_twice_leaves_time_scale_and_volume_at_one_and_only_pausing_asks_for_an_interstitial()
    {
        using var match = MatchFixture.Start(mode: 0);
        // Loading the match may already have asked for adverts, so only the growth from here on
        // counts.
        var adsBefore = match.Ads.InterstitialRequests;

        // The second round would show anything that the first resume failed to put back.
        for (var i = 0; i < 2; i++)
        {
            match.TapButton("PauseBtn");
            Assert.Equal(PauseManager.Page.PAUSE, match.Pause.currentPage);
            Assert.Equal(0f, match.Runtime.Clock.TimeScale);
            Assert.Equal(0f, match.Runtime.Audio.ListenerVolume);
            Assert.True(match.Named("pausePlane").ActiveSelf);
            // One more request per pause: adsBefore + 1 in the first round, + 2 in the second. The
            // same number after the resume shows that resuming asks for none.
            Assert.Equal(adsBefore + i + 1, match.Ads.InterstitialRequests);

            match.TapButton("ResumeBtn");
            Assert.Equal(PauseManager.Page.PLAY, match.Pause.currentPage);
            Assert.Equal(adsBefore + i + 1, match.Ads.InterstitialRequests);
        }

        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
        Assert.Equal(1f, match.Runtime.Audio.ListenerVolume);
        Assert.False(match.Named("pausePlane").ActiveSelf);
        Assert.Contains("Game in Paused...", match.LogLines);
        Assert.Contains("Unpause", match.LogLines);
    }

    [Fact]
    public void The_pause_button_shows_a_play_triangle_while_paused_and_its_bars_again_once_resumed()
    {
        using var match = MatchHarness.Start(mode: 0);
        // Looks the texture up afresh on each call, since the picture changes between the calls.
        string Face() => match.Named("PauseBtnArt").GetComponent<Renderer>()!.Material.MainTexture!.Name;
        Assert.Equal("pause-icon", Face());

        match.Host.TapOn("PauseBtn");
        Assert.Equal("play-icon", Face());
        // The same button also resumes. The next pair mixes the ways, opening with P and closing
        // with ResumeBtn, so the picture must follow the pause itself and not the button that was
        // tapped.
        match.Host.TapOn("PauseBtn");
        Assert.Equal("pause-icon", Face());

        match.Host.TapKey(Key.P);
        Assert.Equal("play-icon", Face());
        match.Host.TapOn("ResumeBtn");
        Assert.Equal("pause-icon", Face());
    }

    [Fact]
    public void The_back_key_toggles_on_release_and_p_on_press()
    {
        using var match = MatchFixture.Start(mode: 0);

        // Escape acts when let go: the page is still PLAY while the key is down and PAUSE after
        // the release.
        match.Host.PressKey(Key.Escape);
        Assert.Equal(PauseManager.Page.PLAY, match.Pause.currentPage);
        match.Host.ReleaseKey(Key.Escape);
        Assert.Equal(PauseManager.Page.PAUSE, match.Pause.currentPage);

        // P acts on the press, here closing the pause that Escape opened. Its release must do
        // nothing, or one tap would toggle twice.
        match.Host.PressKey(Key.P);
        Assert.Equal(PauseManager.Page.PLAY, match.Pause.currentPage);
        match.Host.ReleaseKey(Key.P);
        Assert.Equal(PauseManager.Page.PLAY, match.Pause.currentPage);
    }

    [Fact]
    public void Creation_sets_time_scale_one_and_the_physics_step()
    {
        using var match = MatchFixture.Start(mode: 0);
        // A time scale of 0 is what a pause leaves behind, and the clock belongs to the runtime,
        // not to the scene. Unless creation sets it again, the reloaded match would stand still.
        match.Runtime.Clock.TimeScale = 0f;
        match.Runtime.Clock.FixedDeltaTime = 0.05f;

        match.Runtime.Scenes.Reload();
        match.RunFrames(1);

        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
        Assert.Equal(0.02f, match.Runtime.Clock.FixedDeltaTime);
        Assert.False(match.Named("pausePlane").ActiveSelf);
    }

    [Fact]
    public void R_while_paused_starts_a_new_match_with_sound()
    {
        using var match = MatchFixture.Start(mode: 0);
        // Moves the scene time well away from zero; otherwise the range check below could not tell
        // a restart from no restart.
        match.Run(4);
        match.TapKey(Key.P);
        Assert.Equal(0f, match.Runtime.Audio.ListenerVolume);

        match.TapKey(Key.R);

        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
        // The pause had muted the listener, so the restart has to bring the volume back along with
        // the time scale.
        Assert.Equal(1f, match.Runtime.Audio.ListenerVolume);
        Assert.InRange(match.Now, 0, 0.05);
        Assert.Equal(PauseManager.Page.PLAY, match.Pause.currentPage);
    }

    /// <summary>
    /// The last column is the number of interstitials asked for on the way out: one for the menu
    /// and for a restart, none for going on with the tournament.
    /// </summary>
    [Theory]
    [InlineData("MenuBtn", "Menu-ux", 1)]
    [InlineData("ContinueTournamentBtn", "Tournament-ux", 0)]
    [InlineData("RestartBtn", "Game-ux", 1)]
    public void Navigation_buttons_resume_and_leave(string button, string scene, int interstitials)
    {
        using var match = MatchFixture.Start(mode: 0);
        // This button is hidden when a match is created, so it has to be switched on before it can
        // be pressed.
        match.Named("ContinueTournamentBtn").SetActive(true);
        match.Run(4);
        var adsBefore = match.Ads.InterstitialRequests;

        match.Host.PressOn(button);
        match.Host.Release();

        Assert.Equal(scene, match.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(interstitials, match.Ads.InterstitialRequests - adsBefore);
        Assert.Equal(1f, match.Runtime.Audio.ListenerVolume);
    }

    /// <summary>
    /// The counterpart of the refusal after the end: while a tournament match is still running, the
    /// restart button loads it anew and the scene time begins again.
    /// </summary>
    [Fact]
    public void Restarting_a_tournament_match_before_the_end_replays_it()
    {
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.IsTournament, 1));
        match.Run(5);

        match.TapButton("RestartBtn");

        Assert.InRange(match.Now, 0, 0.05);
    }

    [Fact]
    public void After_a_finished_tournament_match_neither_r_nor_the_restart_button_changes_a_stored_key()
    {
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.IsTournament, 1));
        // With five goals set, the goal scored next is the sixth and passes the limit, which ends
        // the match without waiting for the clock.
        GlobalGameManager.playerGoals = 5;
        match.ScoreInto("opponentGoalTrigger");
        // Leaves time for the goal sequence to play out, after which the finished flag is set.
        match.Run(7);
        Assert.True(GlobalGameManager.gameIsFinished);
        // Taken after the end, so whatever the result itself stored is already included and only
        // later writes would show.
        var stored = match.StoredKeys();
        var finishedAt = match.Now;

        match.TapKey(Key.R);
        match.TapButton("RestartBtn");
        // A long run, so that a write that comes late and not at the key press is caught too.
        match.Run(200);

        Assert.Equal(stored, match.StoredKeys());
        Assert.True(match.Now > finishedAt);
        Assert.True(GlobalGameManager.gameIsFinished);
        // One refusal for the key and one for the button, so both inputs did arrive and were
        // turned down.
        Assert.Equal(2, Count(match.LogLines, "Restart refused"));

        // Refusing the restart must not trap the player: the tournament button still leads on.
        match.TapButton("ContinueTournamentBtn");
        Assert.Equal("Tournament-ux", match.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_finished_single_match_can_be_restarted()
    {
        using var match = MatchFixture.Start(mode: 0);
        // The same shortcut for the other side: five goals against, and the sixth in
        // playerGoalTrigger ends the match. Outside a tournament R then starts a new one.
        GlobalGameManager.opponentGoals = 5;
        match.ScoreInto("playerGoalTrigger");
        match.Run(7);
        Assert.True(GlobalGameManager.gameIsFinished);

        match.TapKey(Key.R);

        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.InRange(match.Now, 0, 0.05);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Escape")]
    [InlineData("PauseBtn")]
    public void Once_the_match_is_finished_nothing_opens_the_pause_overlay_and_the_result_panel_leads_on(string way)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var pause = match.Named("PauseManager").GetComponent<PauseManager>()!;
        Assert.True(pause.pauseBtn!.ActiveInHierarchy);
        GlobalGameManager.playerGoals = 5;
        // Lets the ball roll in by physics: 2 units in front of the goal at a speed of 20 it
        // arrives after about 0.1 s. It is the sixth goal after the five set above.
        match.Ball.Transform.Position = match.Named("opponentGoalTrigger").Transform.Position - new Vector3(2f, 0f, 0f);
        match.Ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 10));
        // Waited for separately, as the panel need not be up in the frame that sets the finished
        // flag.
        Assert.True(match.RunUntil(() => match.Named("gameStatusPlane").ActiveInHierarchy, 10));

        // A pause is refused from the whistle on, so its button goes.
        match.RunFrames(1);
        Assert.False(pause.pauseBtn.ActiveInHierarchy);

        switch (way)
        {
            case "P":
                match.Host.TapKey(Key.P);
                break;
            case "Escape":
                match.Host.TapKey(Key.Escape);
                break;
            default:
                // A click where the button stood.
                match.Host.TapAt(pause.pauseBtn.Transform.Position);
                break;
        }

        // Besides the page, the side effects of a pause are checked: the panel, the muting and the
        // log line. A pause that opened and closed again would still leave its line in the log.
        Assert.Equal(PauseManager.Page.PLAY, pause.currentPage);
        Assert.False(match.Named("pausePlane").ActiveSelf);
        Assert.Equal(1f, match.Runtime.Audio.ListenerVolume);
        Assert.DoesNotContain("Game in Paused...", match.LogLines);

        // The point 5 to the right of the panel's centre and 1 below it leads to the menu, which
        // shows that the result panel still takes clicks after the refused pause.
        match.Host.TapAt(match.Named("gameStatusPlane").Transform.Position + new Vector3(5f, -1f, 0f));
        match.RunFrames(1);
        Assert.Equal(SceneNames.Menu, match.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Counts the lines that begin with the given text, compared by exact characters, so whatever
    /// follows the start of a message does not matter. Gives 0 if none does.
    /// </summary>
    private static int Count(IReadOnlyList<string> lines, string start)
    {
        var count = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith(start, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }
}
