/*
 * Walks a player through whole runs of screens: a first win, a bought team, a match for two, and a
 * change of language. The steps come from Journey: Open loads a scene, Choose taps a button and
 * checks where it leads, and FinishMatch and CloseAdvert end a match and its advert. Between steps
 * the tests read the preference store, which carries choices from screen to screen, and the texts,
 * textures or units built from it. Each test chooses its advert settings before the first screen
 * opens.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Flow;

/// <summary>
/// A player's way through the screens, by their buttons only, from the main menu of a fresh store: the stored keys are
/// checked at each hand-over and each screen shows what the last one left for it.
/// </summary>
public sealed class PlayerJourneyTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random choices of a run repeat, so a failure can be run again.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 3);

    public PlayerJourneyTests()
    {
        GameScenes.Register(_host.Runtime.Scenes);
    }

    private Runtime Runtime => _host.Runtime;

    private IPreferenceStore Prefs => Runtime.Preferences;

    private string Scene => Runtime.Scenes.ActiveSceneName;

    public void Dispose()
    {
        _host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void A_first_win_against_the_cpu_shows_on_the_menu_as_one_win_and_100_coins()
    {
        // The default pacing would decline interstitials in the first two minutes, and the waits
        // in CloseAdvert would then run out.
        AdvertSettings.Current = TestAdverts.Unpaced(new AdvertSettings());
        _host.Open(SceneNames.Menu);
        Assert.Equal("0", Runtime.Text("Status_1Value"));
        Assert.Equal("0", Runtime.Text("Status_2Value"));

        _host.Choose("gameMode_1", SceneNames.Config);
        // The stored mode counts from 0: gameMode_1 stores 0 and gameMode_2 stores 1.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsTournament));

        _host.Choose("Btn-Start", SceneNames.Game);
        // No team was changed on the way, so both sides keep the default 11.
        Assert.Equal(11, Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(11, Prefs.GetInt(PrefKeys.OpponentFlag));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameTime));

        // The interstitial asked for on the way in comes up over the match; the player closes it.
        _host.CloseAdvert();
        _host.FinishMatch(2, 1);
        _host.CloseAdvert();
        // The 2–1 win is stored as soon as the match is over, before the player leaves the result
        // panel.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.PlayerWins));
        Assert.Equal(100, Prefs.GetInt(PrefKeys.PlayerMoney));

        // The result panel acts on the press; its release lands on the menu and must not tap the button under it there.
        _host.Choose("MenuBtn", SceneNames.Menu);
        // Button actions are delayed, so a stray tap would change the screen only now; Choose has
        // already seen the menu once.
        _host.RunSeconds(1);
        Assert.Equal(SceneNames.Menu, Scene);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal("1", Runtime.Text("Status_1Value"));
        Assert.Equal("100", Runtime.Text("Status_2Value"));
    }

    [Fact]
    public void A_team_pack_bought_in_the_shop_can_be_chosen_and_is_worn_in_the_match()
    {
        // With adverts off nothing full-window comes up over the buttons this test taps.
        AdvertSettings.Current = AdvertSettings.Off;
        // Stored before the menu opens, since the menu shows its coins from the store.
        Prefs.SetInt(PrefKeys.PlayerMoney, 2000);
        _host.Open(SceneNames.Menu);
        Assert.Equal("2000", Runtime.Text("Status_2Value"));

        _host.Choose("Btn-01", SceneNames.Shop);
        _host.Choose("shopItem_2", SceneNames.ShopTeam);
        _host.TapOn("shopItem_1");
        _host.RunSeconds(1.7);
        Assert.Equal(SceneNames.ShopTeam, Scene);
        // The pack costs 1500, which leaves 500 of the 2000; the store, the shop's plaque and
        // later the menu must agree on it.
        Assert.Equal(500, Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ShopItem(11)));
        Assert.Equal("500", Runtime.Text("coinPlaqueValue"));

        _host.Choose("Btn-Back", SceneNames.Shop);
        _host.Choose("Btn-Back", SceneNames.Menu);
        Assert.Equal("500", Runtime.Text("Status_2Value"));

        // Stepping down from team 11 now stops at the bought team 3 instead of skipping to 20.
        _host.Choose("gameMode_1", SceneNames.Config);
        _host.TapOn("p1-TBL");
        _host.RunSeconds(0.5);
        Assert.Equal(3, Runtime.FindAllWith<ConfigController>()[0].Choices.P1Team);

        _host.Choose("Btn-Start", SceneNames.Game);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.PlayerFlag));
        var flags = GameContent.Shared.Flags;
        // Compares the texture objects themselves: side 1 wears flag 3 from the shared content,
        // while the other side stays at 11.
        Assert.Same(flags[3], Runtime.MainTexture("PlayerUnit-1"));
        Assert.Same(flags[11], Runtime.MainTexture(Runtime.Tagged("Opponent")[0].Name));
    }

    [Fact]
    public void Two_players_from_the_menu_get_two_human_squads_and_the_second_one_flicks_on_its_turn()
    {
        AdvertSettings.Current = AdvertSettings.Off;
        _host.Open(SceneNames.Menu);
        _host.Choose("gameMode_2", SceneNames.Config);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GameMode));
        _host.Choose("Btn-Start", SceneNames.Game);
        Assert.Equal(11, Prefs.GetInt(PrefKeys.Player2Flag));

        // Both squads of five are present as human units, and the CPU's units must be inactive.
        Assert.Equal(5, Runtime.Tagged("Player").Count);
        Assert.Equal(5, Runtime.Tagged("Player_2").Count);
        Assert.All(Runtime.Tagged("Opponent"), unit => Assert.False(unit.ActiveInHierarchy));
        _host.RunSeconds(2);
        Assert.Equal("Player_1", Runtime.Text("playerOneName"));
        Assert.Equal("Player_2", Runtime.Text("playerTwoName"));

        // A unit flies against the drag, as from a sling: pulling to -3 in x sends it toward
        // higher x, away from side 1's goal.
        Flick(Runtime.Tagged("Player")[2], new Vector3(-3f, 0f, 0f));
        // The second player's flick has to wait until the turn has passed, which happens after the
        // first unit has been played.
        Assert.True(_host.RunUntil(() => GlobalGameManager.opponentsTurn, 5));

        var second = Runtime.Tagged("Player_2")[2];
        // Vector3 is a struct, so this keeps the position from before the flick while the unit
        // moves on.
        var before = second.Transform.Position;
        Flick(second, new Vector3(3f, 0f, 0f));
        _host.RunSeconds(0.5);
        Assert.True(second.Transform.Position.X < before.X - 0.5f, "The second player's unit moved toward side 1's goal.");
        Assert.True(_host.RunUntil(() => GlobalGameManager.playersTurn, 5));
        Assert.Equal(1, GlobalGameManager.round);
    }

    [Fact]
    public void The_language_button_turns_every_screen_to_arabic_and_back()
    {
        AdvertSettings.Current = AdvertSettings.Off;
        _host.Open(SceneNames.Menu);
        // The button is named after the language in use: "lang-option-eng" switches to Arabic and
        // "lang-option-arb" switches back. Both load the menu again.
        _host.Choose("lang-option-eng", SceneNames.Menu);
        Assert.Equal(1, pubR.language_option);
        _host.RunFrame();
        AssertShows(arabic: true, Runtime.Only<MenuController>());

        _host.Choose("gameMode_1", SceneNames.Config);
        _host.RunFrame();
        AssertShows(arabic: true, Runtime.Only<ConfigController>());
        // The duration is drawn by a separate object in Arabic, so the English label has to be
        // hidden as well.
        Assert.True(Runtime.Named("arab_3_min").ActiveInHierarchy);
        Assert.False(Runtime.Named("gameTimeLabel").ActiveInHierarchy);

        _host.Choose("Btn-Start", SceneNames.Game);
        _host.RunSeconds(0.5);
        var manager = Runtime.Only<GlobalGameManager>();
        // The second side's Arabic name is the one of the other mode.
        Journey.AssertShows(arabic: true, manager.eng_text, Array.FindAll(manager.arab_text, text => text.Name != "playerTwoName_arab"));
        // Against the CPU the second side goes by cpuName_arab, so the name used for two players
        // stays hidden. That is why it was filtered out above.
        Assert.False(Runtime.Named("playerTwoName_arab").ActiveInHierarchy);
        Assert.True(Runtime.Named("cpuName_arab").ActiveInHierarchy);
        Assert.False(Runtime.Named("playerOneName").ActiveInHierarchy);

        _host.FinishMatch(1, 0);
        // The result has its own picture for each language, and just the Arabic one may show.
        Assert.True(Runtime.Named("statusTexture_arab").ActiveInHierarchy);
        Assert.False(Runtime.Named("statusTextureObject").ActiveInHierarchy);

        // Returning from a finished match shows that the language lasts through every screen on
        // the way.
        _host.Choose("MenuBtn", SceneNames.Menu);
        _host.RunFrame();
        AssertShows(arabic: true, Runtime.Only<MenuController>());
        _host.Choose("lang-option-arb", SceneNames.Menu);
        Assert.Equal(0, pubR.language_option);
        _host.RunFrame();
        AssertShows(arabic: false, Runtime.Only<MenuController>());

        _host.Choose("gameMode_1", SceneNames.Config);
        _host.RunFrame();
        AssertShows(arabic: false, Runtime.Only<ConfigController>());
    }

    /// <summary>
    /// Plays one flick as a player would: press on the unit, drag by the given offset and let go.
    /// The caller must see to it that it is that side's turn.
    /// </summary>
    private void Flick(SceneObject unit, Vector3 drag)
    {
        var start = unit.Transform.Position;
        var target = start + drag;
        _host.PressAt(start);
        _host.MoveTo(target);
        // Repeats the target, so the pointer has come to rest there before the release.
        _host.MoveTo(target);
        _host.ReleaseAt(target);
    }

    /// <summary>
    /// Hands over the two text lists of a menu screen and leaves spared at 0, so in Arabic no
    /// Arabic text may stay hidden. The match passes its own filtered list instead.
    /// </summary>
    private static void AssertShows(bool arabic, MenuScreen screen) => Journey.AssertShows(arabic, screen.eng_text, screen.arab_text);

}
