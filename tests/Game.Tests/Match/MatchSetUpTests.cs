/*
 * Checks what a match looks like just after its scene is created, and what stored preferences and
 * leftover static values do to it. The usual path is to store keys through the callback of
 * MatchFixture.Start, which loads the scene, and then to read GlobalGameManager, the named or
 * tagged objects and the log. The statics of GlobalGameManager and pubR outlive a scene. Several
 * tests therefore write a misleading value first, to prove that creation replaces it or, for an
 * unknown length, keeps it.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Match;

public sealed class MatchSetUpTests
{
    [Fact]
    public void No_mode_key_plays_against_the_cpu_without_the_second_human_squad()
    {
        // The last match was a two-player one: a missing key still means the CPU, not the previous mode.
        GlobalGameManager.gameMode = 1;
        using var match = MatchFixture.Start(mode: null);

        Assert.Equal(0, GlobalGameManager.gameMode);
        Assert.All(match.Tagged("Player_2"), unit => Assert.False(unit.ActiveSelf));
        Assert.All(match.Tagged("Opponent"), unit => Assert.True(unit.ActiveSelf));
        // Assert.All passes on an empty list, so this count shows that the squad exists and is
        // only switched off.
        Assert.Equal(5, match.Manager.player2Team.Length);
        Assert.True(match.Named("opponentAI").ActiveSelf);
    }

    [Fact]
    public void Two_player_mode_switches_the_cpu_squad_and_its_controller_off_and_side_1_still_moves_first()
    {
        using var match = MatchFixture.Start(mode: 1);

        Assert.All(match.Tagged("Opponent"), unit => Assert.False(unit.ActiveSelf));
        Assert.All(match.Tagged("Player_2"), unit => Assert.True(unit.ActiveSelf));
        // The CPU squad is still collected while inactive, all five of it.
        Assert.Equal(5, match.Manager.cpuTeam.Length);
        Assert.False(match.Named("opponentAI").ActiveSelf);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void Creation_logs_both_shot_clock_lengths()
    {
        // Team 0 has a bonus of 5 s, team 5 one of 10 s.
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.Player2Flag, 5));

        // Both lengths are 15 s plus the team's bonus: 15 + 5 = 20 and 15 + 10 = 25. Side 1 has no
        // stored team here and gets team 0's bonus. Side 2's team is read from Player2Flag even
        // though the mode is 0.
        Assert.Contains("P1 shoot time: 20 // P2 shoot time: 25", match.LogLines);
    }

    [Theory]
    [InlineData(0, 180f)]
    [InlineData(1, 300f)]
    [InlineData(2, 480f)]
    public void Match_length_follows_the_stored_choice(int choice, float seconds)
    {
        // A value that no choice gives, so a length left unchanged cannot pass.
        GlobalGameManager.gameTimer = 999f;
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.GameTime, choice));

        Assert.Equal(seconds, GlobalGameManager.gameTimer);
    }

    /// <summary>
    /// Choice 7 is unknown. A previous length of 0 is the state before any match has set one, and
    /// gives 180.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f)]
    [InlineData(480f, 480f)]
    [InlineData(0f, 180f)]
    public void An_unknown_match_length_keeps_the_previous_one_or_gives_180_s_at_the_first_match(float previous, float expected)
    {
        GlobalGameManager.gameTimer = previous;
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.GameTime, 7));

        Assert.Equal(expected, GlobalGameManager.gameTimer);
        // The unknown choice must be logged exactly once.
        Assert.Single(match.LogLines, line => line.Contains("match length", StringComparison.Ordinal));
        // One second of play shows that the match did not start with its clock already run out.
        match.Run(1);
        Assert.False(GlobalGameManager.gameIsFinished);
    }

    /// <summary>
    /// Dirties the statics by a real goal and by hand, then reloads. Loading a scene does not clear
    /// statics by itself, so the match's own creation has to do it, or the new match would open
    /// finished and with 4 goals against side 1.
    /// </summary>
    [Fact]
    public void A_second_match_in_the_same_run_starts_from_fresh_statics()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.ScoreInto("opponentGoalTrigger");
        GlobalGameManager.opponentGoals = 4;
        GlobalGameManager.shootHappened = true;
        GlobalGameManager.gameIsFinished = true;

        match.Runtime.Scenes.Reload();
        match.RunFrames(1);

        Assert.Equal((0, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.False(GlobalGameManager.goalHappened);
        Assert.False(GlobalGameManager.shootHappened);
        Assert.False(GlobalGameManager.gameIsFinished);
        Assert.Equal(1, GlobalGameManager.round);
        Assert.True(GlobalGameManager.playersTurn);
    }

    [Fact]
    public void The_first_turn_opens_before_the_start_whistle_which_sounds_one_and_a_half_seconds_after_the_load()
    {
        using var match = MatchFixture.Start(mode: 0);

        Assert.True(GlobalGameManager.playersTurn);
        Assert.False(GlobalGameManager.opponentsTurn);
        Assert.True(playerController.canShoot);
        Assert.Empty(match.Requests("startWistle"));

        // Polls until the whistle is requested, so that the time read below is that of the frame
        // that asked for it.
        match.RunUntil(() => match.Requests("startWistle").Count > 0, 3);

        var whistle = Assert.Single(match.Requests("startWistle"));
        // The request can only fall on a frame, so up to one and a half frames of 1/60 s are
        // allowed: 1.5 to 1.525 s.
        Assert.InRange(match.Now, 1.5, 1.5 + (1.5 / 60));
        Assert.Equal(Engine.Audio.AudioRequestKind.Play, whistle.Kind);
    }

    [Fact]
    public void Opening_keeps_the_display_on_and_asks_for_a_banner()
    {
        using var match = MatchFixture.Start(mode: 0);

        Assert.Equal(DisplaySettings.NeverSleep, match.Runtime.Display.SleepTimeout);
        Assert.Equal(1, match.Ads.BannerRequests);
    }

    [Fact]
    public void Creation_hides_the_result_panel_and_the_continue_button()
    {
        using var match = MatchFixture.Start(mode: 0);

        Assert.False(match.Named("resultPanel").ActiveSelf);
        Assert.False(match.Named("ContinueTournamentBtn").ActiveSelf);
    }

    /// <summary>
    /// Each digit is one text object in array order, 1 for shown. In language 1, mode 0 hides the
    /// third element and mode 1 the second, while mode 5 hides neither.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "111", "000")]
    [InlineData(0, 1, "111", "000")]
    [InlineData(1, 0, "000", "110")]
    [InlineData(1, 1, "000", "101")]
    [InlineData(1, 5, "000", "111")]
    public void Language_shows_one_list_and_in_arabic_hides_the_other_modes_element(int language, int mode, string english, string arabic)
    {
        using var match = MatchFixture.Start(mode: mode);
        // Set after the start, so the match has to pick the language up while running; the next
        // frame applies it.
        pubR.language_option = language;
        match.RunFrames(1);

        Assert.Equal(english, Shown(match.Manager.eng_text));
        Assert.Equal(arabic, Shown(match.Manager.arab_text));
    }

    /// <summary>
    /// Turns the objects' own active flags into a string, so that a failed comparison shows at
    /// which position the lists differ.
    /// </summary>
    private static string Shown(Engine.Scenes.SceneObject[] texts)
    {
        var flags = new char[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            flags[i] = texts[i].ActiveSelf ? '1' : '0';
        }

        return new string(flags);
    }
}
