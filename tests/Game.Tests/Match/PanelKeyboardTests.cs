/*
 * Drives the pause and result panels with key presses and checks which button has the focus and
 * what pressing it does. The focus is not read from the scene but from the log, through LastFocus.
 * Tests either open the pause with P or play until the match ends and its advert is closed, then
 * tap Tab and Enter. The last two tests cover the arrows, which must leave the focus alone, and
 * the cursor over a panel that appears beneath it.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Tests.Replays;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>The match's panels by keyboard: Tab walks their buttons, Enter presses; the arrows and Space stay with the replays.</summary>
public sealed class PanelKeyboardTests
{
    [Fact]
    public void Tab_and_Enter_press_the_pause_panels_menu_button()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(2);
        match.Host.TapKey(Key.P);

        // Stops at the wanted button, so the order of the buttons is left open. The cap of 8 makes
        // a button that Tab cannot reach fail the assertion below instead of looping forever.
        for (var i = 0; i < 8 && LastFocus(match) != "MenuBtn"; i++)
        {
            match.Host.TapKey(Key.Tab);
        }

        Assert.Equal("MenuBtn", LastFocus(match));
        match.Host.TapKey(Key.Enter);
        // Gives the scene change time to happen before the active scene is read.
        match.Run(0.1);
        Assert.Equal(SceneNames.Menu, match.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_tournament_tab_reaches_the_results_centred_menu_and_enter_presses_it(bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var match = MatchHarness.Start(mode: 0, prefs: static p => p.SetInt(PrefKeys.IsTournament, 1));
        // Gives side 1 a lead without playing for it; the clock then ends the match.
        GlobalGameManager.playerGoals = 2;
        // The advert is tried only once the game is finished, because && stops at the first false.
        // The keys are sent after both have happened.
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished && SnapshotSourceTests.CloseAdvert(match), 200));

        // The pause button went with the whistle: the first stop is the panel's top row.
        match.Host.TapKey(Key.Tab);
        Assert.Equal("MenuBtn", LastFocus(match));
        match.Host.TapKey(Key.Enter);
        match.Run(0.1);
        Assert.Equal(SceneNames.Menu, match.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The button is reached on the result panel or on the pause panel. Either way a goal has to be
    /// scored first, so that there is something to replay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_and_Enter_on_the_replay_button_play_the_last_goal(bool fromResult)
    {
        // Choice 0 is the 180 s match, which ends within the limit of 200 used below.
        using var match = fromResult
            ? MatchHarness.Start(mode: 0, prefs: static p => p.SetInt(PrefKeys.GameTime, 0))
            : MatchHarness.Start(mode: 0);
        match.Run(3);
        match.ScoreInto("opponentGoalTrigger");
        if (fromResult)
        {
            Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished && SnapshotSourceTests.CloseAdvert(match), 200));
        }
        else
        {
            match.Run(2);
            match.Host.TapKey(Key.P);
            Assert.True(match.RunUntil(() => SnapshotSourceTests.CloseAdvert(match), 10));
        }

        for (var i = 0; i < 8 && LastFocus(match) != "ReplayGoalBtn"; i++)
        {
            match.Host.TapKey(Key.Tab);
        }

        Assert.Equal("ReplayGoalBtn", LastFocus(match));
        // Single also demands that the scene holds exactly one GoalReplay.
        var replay = match.Runtime.FindAllWith<GoalReplay>().Single();
        Assert.False(replay.IsPlaying);
        match.Host.TapKey(Key.Enter);

        Assert.True(replay.IsPlaying);
        Assert.Contains("Replaying the last goal.", match.LogLines);
    }

    [Fact]
    public void The_arrows_move_no_ring_in_the_match()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(2);

        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
        {
            match.Host.TapKey(key);
        }

        // Null means that no focus line was logged at all, so none of the four keys gave a button
        // the focus.
        Assert.Null(LastFocus(match));
    }

    [Fact]
    public void A_panel_that_opens_or_closes_under_a_still_pointer_changes_the_cursor()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(2);
        // The Resume button is still hidden here, so the cursor stays an arrow. From now on the
        // pointer does not move, and only the panel can change what lies under it.
        match.Host.MoveTo(match.Named(ButtonNames.Resume).Transform.Position);
        match.Run(0.5);
        Assert.Equal(PointerCursor.Arrow, match.Runtime.Display.Cursor);

        match.Host.TapKey(Key.P);
        match.RunFrames(2);
        Assert.Equal(PointerCursor.Hand, match.Runtime.Display.Cursor);

        match.Host.TapKey(Key.P);
        match.RunFrames(2);
        Assert.Equal(PointerCursor.Arrow, match.Runtime.Display.Cursor);
    }

    /// <summary>
    /// Takes the newest focus line and cuts off its prefix and its last two characters, which
    /// leaves the bare button name. The log keeps old lines, so this is the last focus reported,
    /// even if it has since been lost. Null before the first one.
    /// </summary>
    private static string? LastFocus(MatchHarness match)
    {
        var line = match.LogLines.LastOrDefault(static line => line.StartsWith("Focus on \"", StringComparison.Ordinal));
        return line?["Focus on \"".Length..^2];
    }
}
