/*
 * Every test starts from its own HeadlessHost, whose stored preferences begin with just the wallet
 * set by the constructor. EnterTournament comes first in most tests and leads to the bracket; from
 * there they alternate between the start button, FinishMatch and the continue button, each of
 * which expects the scene the step before it led to. Scene changes go through Choose or
 * PressEscape, which name the scene that must follow, so a wrong turn fails at that step. Between
 * steps the tests read the preferences, since the screens hand over team, opponent, stage and
 * result through them. Part of the game's state is static, which is why the constructor and
 * Dispose both set or reset it.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;
using TableFlick.Game.Tournament;

namespace TableFlick.Game.Tests.Flow;

/// <summary>
/// Whole tournaments played through the screens by their buttons: the menu, the set-up screen's tournament variant, the
/// bracket, each match to its result panel and back, to the prize or to the way out. The stored keys are checked at every
/// hand-over.
/// </summary>
public sealed class TournamentFlowTests : IDisposable
{
    /// <summary>
    /// The wallet starts above zero so that a reward added to it can be told from one that
    /// overwrites it. One win gives 250 + 100 = 350.
    /// </summary>
    private const int Savings = 250;
    private const int WinReward = 100;
    private const int Prize = 5000;

    /// <summary>
    /// The fixed seed keeps the host's random choices the same from run to run, so a failing draw
    /// can be repeated.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 5);

    /// <summary>
    /// Adverts are switched off before any screen opens, because an advert over the window has to
    /// be closed before play goes on. The scenes have to be registered before a test can open one
    /// by name.
    /// </summary>
    public TournamentFlowTests()
    {
        AdvertSettings.Current = AdvertSettings.Off;
        GameScenes.Register(_host.Runtime.Scenes);
        Prefs.SetInt(PrefKeys.PlayerMoney, Savings);
    }

    /// <summary>The match the player loses (0 the quarter-final, 1 the semi-final, 2 the final) and the button's label after it.</summary>
    public static TheoryData<int, string> Defeats => new()
    {
        { 0, "Exit" },
        { 1, "Exit" },
        { 2, "Oh No!!" },
    };

    private Runtime Runtime => _host.Runtime;

    private IPreferenceStore Prefs => Runtime.Preferences;

    private string Scene => Runtime.Scenes.ActiveSceneName;

    /// <summary>
    /// GameState is static and outlives the host, so it is reset here, or one test's match would
    /// leak into the next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// Plays the bracket to its end and follows the wallet: 250 at the start, then 350, 450 and 550
    /// after the three wins, and 5550 once the prize is paid.
    /// </summary>
    [Fact]
    public void Three_won_matches_lead_from_the_menu_to_the_prize_and_back_to_the_menu()
    {
        var team = EnterTournament();
        Assert.Equal("Start", StartLabel());
        Assert.Equal(team, Prefs.GetInt(PrefKeys.TournamentTeams(0)));

        // These are keys, not values. The winners of a round are known only once it is played, so
        // each opponent is read at the top of its own stage. The player holds slot 0 of each round
        // and meets slot 1.
        var expectedOpponents = new[] { PrefKeys.TournamentTeams(1), PrefKeys.WinnersLevelA(1), PrefKeys.WinnersLevelB(1) };
        for (var stage = 0; stage < 3; stage++)
        {
            // The opponent is read before the match starts, so the flag the match receives is
            // compared with what the bracket held beforehand.
            var opponent = Prefs.GetInt(expectedOpponents[stage]);
            _host.Choose("BtnStart", SceneNames.Game);
            Assert.Equal(team, Prefs.GetInt(PrefKeys.PlayerFlag));
            Assert.Equal(opponent, Prefs.GetInt(PrefKeys.OpponentFlag));
            Assert.Equal(0, Prefs.GetInt(PrefKeys.GameMode));
            // The mode is checked twice, in the store and in the static field, because the match
            // has to have taken over what the bracket stored.
            Assert.Equal(0, GlobalGameManager.gameMode);
            // Assert.Same compares references: the units must carry the very texture of the team's
            // index, not just a similar one.
            Assert.Same(Flags[team], Runtime.MainTexture("PlayerUnit-1"));
            Assert.Same(Flags[opponent], Runtime.MainTexture(Runtime.Tagged("Opponent")[0].Name));

            FinishMatch(2, 1);
            // The level counts matches played, not the stage being played: after the quarter-final
            // (stage 0) it is 1, after the final it is 3.
            Assert.Equal(stage + 1, Prefs.GetInt(PrefKeys.TorunamentLevel));
            Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentMatchResult));
            Assert.Equal(Savings + ((stage + 1) * WinReward), Prefs.GetInt(PrefKeys.PlayerMoney));

            _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
            // The clock belongs to the runtime and not to a scene, so a time scale changed for the
            // result panel would still hold on the bracket.
            Assert.Equal(1f, Runtime.Clock.TimeScale);
            // After the first two wins the player may go on or leave by BtnExit. After the final
            // only the start button is left, relabelled to finish.
            Assert.Equal(stage == 2 ? "Finish" : "Continue", StartLabel());
            Assert.Equal(stage < 2, Runtime.Named("BtnExit").ActiveSelf);
        }

        // The player's team must have moved up into slot 0 of both later rounds, and LevelDTeam0
        // shows the champion.
        Assert.Equal(team, Prefs.GetInt(PrefKeys.WinnersLevelA(0)));
        Assert.Equal(team, Prefs.GetInt(PrefKeys.WinnersLevelB(0)));
        Assert.Same(Flags[team], Runtime.MainTexture("LevelDTeam0"));

        // The prize is paid by this last tap and not by winning the final: the loop ended with 550
        // in the wallet, and the menu must find 5550.
        _host.Choose("BtnStart", SceneNames.Menu);
        var money = Savings + (3 * WinReward) + Prize;
        Assert.Equal(money, Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.PlayerWins));
        // The tournament keys must be gone while the money and the win count stay, or the menu
        // would lead back into a finished bracket.
        AssertNoTournament();
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), Runtime.Text("Status_2Value"));
        Assert.Equal("3", Runtime.Text("Status_1Value"));
    }

    /// <summary>
    /// Covers a defeat at each stage. With lostStage 1 the player wins once and then loses, ending
    /// with 250 + 100 = 350; with lostStage 0 the wallet stays at 250.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defeats))]
    public void A_lost_match_offers_only_the_way_out_which_ends_the_tournament_without_a_prize(int lostStage, string label)
    {
        var team = EnterTournament();
        // The bound is inclusive: stages below lostStage are won 3–0 and lostStage itself is lost
        // 0–2, so lostStage 2 plays three matches.
        for (var stage = 0; stage <= lostStage; stage++)
        {
            _host.Choose("BtnStart", SceneNames.Game);
            var won = stage < lostStage;
            FinishMatch(won ? 3 : 0, won ? 0 : 2);
            _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        }

        Assert.Equal(label, StartLabel());
        Assert.False(Runtime.Named("BtnExit").ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TorunamentMatchResult));
        // Only a lost final leaves a champion to show. It is the opponent from slot 1 of the last
        // round, so the flag must be that team's and not the player's.
        if (lostStage == 2)
        {
            Assert.Same(Flags[Prefs.GetInt(PrefKeys.WinnersLevelB(1))], Runtime.MainTexture("LevelDTeam0"));
            Assert.NotEqual(team, Prefs.GetInt(PrefKeys.WinnersLevelB(1)));
        }

        _host.Choose("BtnStart", SceneNames.Menu);
        AssertNoTournament();
        // Rewards from matches won before the defeat are kept; just the prize is missing.
        Assert.Equal(Savings + (lostStage * WinReward), Prefs.GetInt(PrefKeys.PlayerMoney));

        // The next tournament starts from the set-up screen with a new draw.
        _host.Choose("gameMode_3", SceneNames.Config);
        _host.Choose("Btn-Start", SceneNames.Tournament);
        Assert.Equal("Start", StartLabel());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsTournament));
    }

    /// <summary>
    /// A 1–1 result still uses up the match: the level rises to 1 while the result is stored as 0,
    /// the same as a defeat, so the bracket offers the way out.
    /// </summary>
    [Fact]
    public void A_drawn_tournament_match_counts_as_lost_and_earns_nothing()
    {
        EnterTournament();
        _host.Choose("BtnStart", SceneNames.Game);
        FinishMatch(1, 1);
        Assert.Equal(Savings, Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TorunamentMatchResult));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentLevel));

        _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        Assert.Equal("Exit", StartLabel());
    }

    /// <summary>
    /// Ends the match by a real goal instead of the host's shortcut, then gives the clock a chance
    /// to end it a second time. A second report would show as level 2 or as 450 in the wallet
    /// instead of 350.
    /// </summary>
    [Fact]
    public void A_quarter_final_ended_by_the_sixth_goal_in_the_goal_reports_once_and_the_bracket_goes_on()
    {
        EnterTournament();
        _host.Choose("BtnStart", SceneNames.Game);
        // The match gets two seconds to get under way before the score and the ball are set by
        // hand.
        _host.RunSeconds(2);
        // Setting the count to the limit spares the test from playing those goals. The match is
        // still running at that count, and it takes one more goal to end it.
        GlobalGameManager.playerGoals = GlobalGameManager.goalLimit;
        var ball = Runtime.Tagged("ball")[0];
        ball.Transform.Position = new Vector3(17f, 0f, -0.5f);
        // The ball is put far to the right and sent on along x, so the goal comes from the physics
        // and the game's own goal detection.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        // The wait is bounded, so a ball that misses fails the test after 15 seconds instead of
        // hanging it.
        Assert.True(_host.RunUntil(() => GlobalGameManager.gameIsFinished, 15));
        Assert.Equal(GlobalGameManager.goalLimit + 1, GlobalGameManager.playerGoals);

        // The clock running out behind the result panel stores nothing more.
        GlobalGameManager.gameTimer = (float)Runtime.Clock.TimeSinceSceneLoad;
        _host.RunSeconds(1);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentMatchResult));
        Assert.Equal(Savings + WinReward, Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.True(Runtime.Named("ContinueTournamentBtn").ActiveInHierarchy);

        _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        Assert.Equal("Continue", StartLabel());
    }

    /// <summary>
    /// Leaves after one win, when there is a stage to come back to. The draw is compared before and
    /// after, since a new draw would still look like a valid bracket.
    /// </summary>
    [Fact]
    public void Escape_from_the_bracket_keeps_the_tournament_and_the_menu_leads_straight_back_to_it()
    {
        var team = EnterTournament();
        _host.Choose("BtnStart", SceneNames.Game);
        FinishMatch(2, 0);
        _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        // The copy is taken before Escape, so later changes to the stored slots can't alter what
        // is compared.
        var draw = StoredDraw();

        PressEscape(SceneNames.Menu);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(draw, StoredDraw());

        // The set-up screen forwards at once: no team is chosen again.
        _host.Choose("gameMode_3", SceneNames.Tournament);
        Assert.Equal("Continue", StartLabel());
        Assert.Equal(draw, StoredDraw());
        Assert.Equal(team, Prefs.GetInt(PrefKeys.WinnersLevelA(0)));

        // The next match must be the semi-final: the opponent comes from slot 1 of the first
        // winners' round and not from the first draw.
        _host.Choose("BtnStart", SceneNames.Game);
        Assert.Equal(team, Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(Prefs.GetInt(PrefKeys.WinnersLevelA(1)), Prefs.GetInt(PrefKeys.OpponentFlag));
    }

    /// <summary>
    /// The start button loads the match only after a short wait. Escape comes 0.2 seconds into that
    /// wait and has to cancel the load that is still due.
    /// </summary>
    [Fact]
    public void Escape_while_the_start_button_waits_wins_and_no_match_follows_on_the_menu()
    {
        EnterTournament();
        _host.TapOn("BtnStart");
        _host.RunSeconds(0.2);
        PressEscape(SceneNames.Menu);
        // A second is run on the menu so that a match load left waiting would have time to fire
        // and change the scene.
        _host.RunSeconds(1);
        Assert.Equal(SceneNames.Menu, Scene);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TorunamentLevel));
    }

    /// <summary>
    /// Here Escape only pauses: the scene stays the match and the pause panel shows. The way out is
    /// the panel's menu button, and it must count neither as a defeat nor as a result.
    /// </summary>
    [Fact]
    public void Leaving_a_tournament_match_for_the_menu_stores_nothing_and_the_match_can_be_played_again()
    {
        EnterTournament();
        _host.Choose("BtnStart", SceneNames.Game);
        PressEscape(SceneNames.Game);
        Assert.True(Runtime.Named("pausePlane").ActiveSelf);
        _host.Choose("MenuBtn", SceneNames.Menu);
        // Time scale and listener volume belong to the runtime and outlast the scene, so leaving
        // while paused must bring both back to 1.
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(1f, Runtime.Audio.ListenerVolume);
        // HasKey is stricter than comparing with 0, because it also fails on a stored zero.
        Assert.False(Prefs.HasKey(PrefKeys.TorunamentLevel));
        Assert.Equal(Savings, Prefs.GetInt(PrefKeys.PlayerMoney));

        // Stage 0 has no match behind it: the player picks a team again and the bracket is drawn anew.
        _host.Choose("gameMode_3", SceneNames.Config);
        _host.Choose("Btn-Start", SceneNames.Tournament);
        Assert.Equal("Start", StartLabel());
    }

    /// <summary>
    /// Choosing the mode sets the tournament flag before any team is drawn, so the flag alone
    /// doesn't mean that a bracket exists. The single match at the end shows that the flag left
    /// standing does no harm.
    /// </summary>
    [Fact]
    public void Escape_from_the_set_up_screen_leaves_no_tournament_behind()
    {
        _host.Open(SceneNames.Menu);
        _host.Choose("gameMode_3", SceneNames.Config);
        PressEscape(SceneNames.Menu);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsTournament));
        Assert.False(Prefs.HasKey(PrefKeys.TournamentTeams(0)));

        // A single match afterwards pays into the wallet and keeps out of the bracket.
        _host.Choose("gameMode_1", SceneNames.Config);
        // Choosing a single match has to clear the flag, as the result panel shows its continue
        // button by it.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsTournament));
        _host.Choose("Btn-Start", SceneNames.Game);
        FinishMatch(2, 1);
        Assert.False(Runtime.Named("ContinueTournamentBtn").ActiveSelf);
        Assert.False(Prefs.HasKey(PrefKeys.TorunamentLevel));
        Assert.Equal(Savings + WinReward, Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    /// <summary>
    /// Leaves by the result panel's menu button instead of its continue button. The win is already
    /// stored at that point, so the bracket resumes at level 1 without another draw.
    /// </summary>
    [Fact]
    public void The_menu_button_of_a_tournament_result_keeps_the_stage_and_the_tournament_picks_up_from_the_bracket()
    {
        var team = EnterTournament();
        _host.Choose("BtnStart", SceneNames.Game);
        FinishMatch(2, 1);

        // The result is stored: a restart would play it again, so the panel no longer offers one.
        Assert.Null(Runtime.FindByName("RestartBtn"));
        _host.Choose("MenuBtn", SceneNames.Menu);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(1f, Runtime.Clock.TimeScale);

        _host.Choose("gameMode_3", SceneNames.Tournament);
        Assert.Equal("Continue", StartLabel());
        Assert.Equal(team, Prefs.GetInt(PrefKeys.WinnersLevelA(0)));
    }

    /// <summary>
    /// Switches the language on the menu and follows it through bracket, match and bracket again,
    /// as each scene builds its texts anew.
    /// </summary>
    [Fact]
    public void In_arabic_the_bracket_and_the_tournament_match_show_only_their_arabic_texts()
    {
        _host.Open(SceneNames.Menu);
        _host.Choose("lang-option-eng", SceneNames.Menu);
        Assert.Equal(1, pubR.language_option);
        _host.Choose("gameMode_3", SceneNames.Config);
        _host.Choose("Btn-Start", SceneNames.Tournament);
        // One more frame lets the screen's update show and hide its texts before they are checked.
        _host.RunFrame();
        Journey.AssertShows(arabic: true, Runtime.Only<TournamentManager>().eng_text, Runtime.Only<TournamentManager>().arab_text);
        Assert.False(Runtime.Named("BtnStartText").ActiveInHierarchy);
        Assert.True(Runtime.Named("BtnStartTextArabic").ActiveInHierarchy);
        Assert.Equal(TournamentTexts.ArabicOf("Start"), Runtime.Text("BtnStartTextArabic"));

        _host.Choose("BtnStart", SceneNames.Game);
        FinishMatch(1, 0);
        Assert.True(Runtime.Named("statusTexture_arab").ActiveInHierarchy);
        Assert.False(Runtime.Named("statusTextureObject").ActiveInHierarchy);
        var manager = Runtime.Only<GlobalGameManager>();
        Journey.AssertShows(arabic: true, manager.eng_text, manager.arab_text, spared: 1);

        _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        _host.RunFrame();
        Journey.AssertShows(arabic: true, Runtime.Only<TournamentManager>().eng_text, Runtime.Only<TournamentManager>().arab_text);
        Assert.Equal(TournamentTexts.ArabicOf("Continue"), Runtime.Text("BtnStartTextArabic"));
        // The hidden English label is kept up to date too, which is what lets StartLabel serve in
        // either language.
        Assert.Equal("Continue", StartLabel());
    }

    /// <summary>
    /// Replaces the constructor's setting before the first screen opens. Adverts are closed at two
    /// points, on the set-up screen and over the match result; the next test's constructor turns
    /// them off again.
    /// </summary>
    [Fact]
    public void With_adverts_on_every_full_window_advert_on_the_way_can_be_closed_and_the_tournament_goes_on()
    {
        AdvertSettings.Current = TestAdverts.Unpaced(new AdvertSettings());
        _host.Open(SceneNames.Menu);
        _host.Choose("gameMode_3", SceneNames.Config);
        _host.CloseAdvert();
        _host.Choose("Btn-Start", SceneNames.Tournament);
        _host.Choose("BtnStart", SceneNames.Game);
        FinishMatch(4, 2);
        _host.CloseAdvert();
        _host.Choose("ContinueTournamentBtn", SceneNames.Tournament);
        Assert.Equal("Continue", StartLabel());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TorunamentLevel));
    }

    /// <summary>Menu → tournament mode → set-up with one step of side 1's team → bracket; returns the chosen team.</summary>
    private int EnterTournament()
    {
        _host.Open(SceneNames.Menu);
        _host.Choose("gameMode_3", SceneNames.Config);
        // Mode 0 is stored for single matches and tournaments alike, so the separate flag is what
        // tells them apart.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsTournament));
        // Side 2's team and the match time aren't offered, as the bracket supplies the opponents.
        Assert.False(Runtime.Named("p2TeamSel").ActiveSelf);
        Assert.False(Runtime.Named("timeSel").ActiveSelf);

        _host.TapOn("p1-TBR");
        // Half a second lets the arrow button's pulse end before the next button is tapped.
        _host.RunSeconds(0.5);
        _host.Choose("Btn-Start", SceneNames.Tournament);
        // Side 1 starts at team 11 and one step makes it 12, while side 2 stays at 11. A team
        // other than the starting one shows that the choice really reached the store.
        Assert.Equal(12, Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(11, Prefs.GetInt(PrefKeys.Player2Flag));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameTime));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TorunamentLevel));
        return 12;
    }

    /// <summary>
    /// Two frames let the key be read and a scene change take effect. Where Escape only pauses, the
    /// current scene is passed as the expected one.
    /// </summary>
    private void PressEscape(string next)
    {
        _host.TapKey(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal(next, Scene);
    }

    /// <summary>Ends the match at <paramref name="p"/>–<paramref name="o"/>; the continue button shows only in a tournament.</summary>
    private void FinishMatch(int p, int o)
    {
        _host.FinishMatch(p, o);
        // Comparing the two conditions checks both directions at once: the button must show in a
        // tournament and must be hidden in a single match.
        Assert.True(Runtime.Named("ContinueTournamentBtn").ActiveInHierarchy == (Prefs.GetInt(PrefKeys.IsTournament) == 1));
    }

    /// <summary>
    /// Looks for the keys themselves and not their values, so a leftover zero fails as well. The
    /// loops take their bounds from PrefKeys and follow a change in the number of slots.
    /// </summary>
    private void AssertNoTournament()
    {
        Assert.False(Prefs.HasKey(PrefKeys.TorunamentLevel));
        Assert.False(Prefs.HasKey(PrefKeys.TorunamentMatchResult));
        for (var k = 0; k < PrefKeys.TournamentSlots; k++)
        {
            Assert.False(Prefs.HasKey(PrefKeys.TournamentTeams(k)));
        }

        for (var k = 0; k < PrefKeys.LevelASlots; k++)
        {
            Assert.False(Prefs.HasKey(PrefKeys.WinnersLevelA(k)));
        }
    }

    /// <summary>
    /// Returns a new array in slot order. Assert.Equal compares arrays element by element, so two
    /// draws match only if each team is in the same slot.
    /// </summary>
    private int[] StoredDraw()
    {
        var slots = new int[PrefKeys.TournamentSlots];
        for (var k = 0; k < slots.Length; k++)
        {
            slots[k] = Prefs.GetInt(PrefKeys.TournamentTeams(k));
        }

        return slots;
    }

    /// <summary>
    /// A team number from the preferences is the index into this array.
    /// </summary>
    private static Texture[] Flags => GameContent.Shared.Flags;

    /// <summary>
    /// Reads the English label even while it is hidden, so the result doesn't depend on the
    /// language in use.
    /// </summary>
    private string? StartLabel() => Runtime.Text("BtnStartText");

}
