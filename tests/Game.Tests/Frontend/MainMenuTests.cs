/*
 * Drives the main menu in a headless host and checks what it shows, what it stores and which
 * screen it leads to. Each test opens its own MenuHost, which seeds the preferences before it
 * loads the scene, then taps objects by name and moves simulated time forward by hand. Outcomes
 * are read from the scene objects, the preferences, the log and two statics, AdsManager.Instance
 * and pubR.language_option. Delays are pinned from both sides: the old state must still hold at
 * 0.9 seconds and the new one must be there by 1.0 or 1.1. Disposing the host also calls
 * GameState.Reset, so the using declarations matter to the tests that follow.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    /// <summary>
    /// Null leaves the key unwritten, so the first row covers a new player. Negative values show as
    /// 0, so -4 wins and -250 coins both read "0", while int.MaxValue appears in full with no digit
    /// grouping.
    /// </summary>
    [Theory]
    [InlineData(null, null, "0", "0")]
    [InlineData(7, 12450, "7", "12450")]
    [InlineData(-4, -250, "0", "0")]
    [InlineData(int.MaxValue, int.MaxValue, "2147483647", "2147483647")]
    public void The_labels_show_the_stored_wins_and_coins(int? wins, int? money, string winsText, string moneyText)
    {
        using var menu = MenuHost.Open(SceneNames.Menu, prefs =>
        {
            if (wins is { } w)
            {
                prefs.SetInt(PrefKeys.PlayerWins, w);
            }

            if (money is { } m)
            {
                prefs.SetInt(PrefKeys.PlayerMoney, m);
            }
        });

        // No frame is run after Open, so the labels must already hold their text once the scene
        // has loaded.
        Assert.Equal(winsText, menu.Named("Status_1Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal(moneyText, menu.Named("Status_2Value").GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(SavingProblem.None, null)]
    [InlineData(SavingProblem.AnotherCopy, "Another copy of TableFlick is open")]
    [InlineData(SavingProblem.Unwritable, "The saved data cannot be written")]
    public void A_session_that_cannot_save_tells_the_player_on_the_menu(SavingProblem problem, string? notice)
    {
        using var menu = MenuHost.Open(SceneNames.Menu, store: new RecordingStore { SavingProblem = problem });

        // The null-conditional chain turns a missing notice into null instead of an exception,
        // which is what the SavingProblem.None row expects.
        var shown = menu.Runtime.FindByName("savingNotice_eng")?.GetComponent<TextLabel>()?.Text;
        if (notice is null)
        {
            Assert.Null(shown);
            return;
        }

        Assert.StartsWith(notice, shown, StringComparison.Ordinal);
        // Named finds inactive objects too, so this asserts that the Arabic notice exists but
        // stays hidden while the language is English.
        Assert.False(menu.Named("savingNotice_arab").ActiveSelf);
    }

    [Fact]
    public void Before_the_first_frame_the_banner_is_asked_for_and_the_display_never_sleeps()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);

        // These values are read straight after loading, so moving the banner request or the
        // display setting into a per-frame update would fail here.
        Assert.Equal(1, AdsManager.Instance!.BannerRequests);
        Assert.Equal(DisplaySettings.NeverSleep, menu.Runtime.Display.SleepTimeout);
        Assert.Equal(1f, menu.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("gameMode_1", 0, 0, "single player1")]
    [InlineData("gameMode_2", 1, 0, "single player2")]
    [InlineData("gameMode_3", 0, 1, "single player3")]
    public void A_way_to_play_is_stored_at_the_tap_and_the_set_up_screen_opens_a_second_later(string button, int mode, int tournament, string logLine)
    {
        // The seeded 5 matches none of the expected modes, so the check after the tap passes only
        // if the button really writes its mode, including the 0 of gameMode_1 and gameMode_3.
        using var menu = MenuHost.Open(SceneNames.Menu, prefs => prefs.SetInt(PrefKeys.GameMode, 5));

        menu.Tap(button);
        Assert.Equal(mode, menu.Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(tournament, menu.Prefs.GetInt(PrefKeys.IsTournament));

        // The scene must still be the menu at 0.9 seconds and the set-up screen at 1.1, which
        // brackets the one-second delay without depending on the exact frame.
        menu.Host.RunSeconds(0.9);
        Assert.Equal(SceneNames.Menu, menu.Scene);
        menu.Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.Config, menu.Scene);
        Assert.Contains(logLine, menu.Host.LogLines);
    }

    [Theory]
    [InlineData("gameMode_1", 0)]
    [InlineData("gameMode_2", 0)]
    [InlineData("gameMode_3", 1)]
    public void Only_the_tournament_asks_for_an_interstitial_and_at_once(string button, int requests)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var ads = AdsManager.Instance!;

        // The count is taken right after the tap and again just before the scene changes, so a
        // late request or a second one fails as well as a missing one.
        menu.Tap(button);
        Assert.Equal(requests, ads.InterstitialRequests);
        menu.Host.RunSeconds(0.9);
        Assert.Equal(requests, ads.InterstitialRequests);
    }

    [Theory]
    [InlineData("Btn-02")]
    [InlineData("Status_2")]
    public void The_coin_buttons_open_the_coin_pack_screen_a_second_later(string button)
    {
        // Both the button and the coin plaque itself must lead to the same screen after the same
        // delay.
        using var menu = MenuHost.Open(SceneNames.Menu);

        menu.Tap(button);
        menu.Host.RunSeconds(0.9);
        Assert.Equal(SceneNames.Menu, menu.Scene);
        menu.Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.BuyCoinPack, menu.Scene);
    }

    [Fact]
    public void Quitting_asks_for_an_interstitial_then_ends_the_program_a_second_later()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var ads = AdsManager.Instance!;

        menu.Tap("Btn-03");
        // Unlike the tournament button, quitting holds its interstitial back: the count is still 0
        // at 0.9 seconds and becomes 1 together with the quit request.
        menu.Host.RunSeconds(0.9);
        Assert.False(menu.Runtime.Scenes.QuitRequested);
        Assert.Equal(0, ads.InterstitialRequests);

        menu.Host.RunSeconds(0.2);
        Assert.True(menu.Runtime.Scenes.QuitRequested);
        Assert.Equal(1, ads.InterstitialRequests);
    }

    [Fact]
    public void Each_language_button_flips_the_option_a_second_after_its_tap_and_swaps_itself_for_the_other()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        Assert.True(menu.Named("title_eng").ActiveSelf);
        Assert.False(menu.Named("title_arab").ActiveSelf);
        Assert.False(menu.Named("lang-option-arb").ActiveSelf);

        menu.Tap("lang-option-eng");
        menu.Host.RunSeconds(0.9);
        Assert.Equal(0, pubR.language_option);
        Assert.True(menu.Named("lang-option-eng").ActiveSelf);
        // This brings the total to one second, where the option and the two buttons must have
        // changed together. The titles are checked only after one further frame.
        menu.Host.RunSeconds(0.1);
        Assert.Equal(1, pubR.language_option);
        Assert.False(menu.Named("lang-option-eng").ActiveSelf);
        Assert.True(menu.Named("lang-option-arb").ActiveSelf);
        menu.Host.RunFrame();
        Assert.False(menu.Named("title_eng").ActiveSelf);
        Assert.True(menu.Named("title_arab").ActiveSelf);

        menu.Tap("lang-option-arb");
        // The way back uses 1.1 seconds in one go, which covers both the delay and the frame the
        // titles may need.
        menu.Host.RunSeconds(1.1);
        Assert.Equal(0, pubR.language_option);
        Assert.True(menu.Named("title_eng").ActiveSelf);
        Assert.True(menu.Named("lang-option-eng").ActiveSelf);
    }

    [Fact]
    public void The_plaques_read_from_the_right_once_the_menu_turns_arabic_and_back_in_english()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        AssertPlaquesRead(menu, fromRight: false);

        menu.Tap("lang-option-eng");
        // The wait runs past the one-second flip so that the plaques have frames in which to move
        // before their positions are read.
        menu.Host.RunSeconds(1.1);
        AssertPlaquesRead(menu, fromRight: true);

        menu.Tap("lang-option-arb");
        menu.Host.RunSeconds(1.1);
        AssertPlaquesRead(menu, fromRight: false);
    }

    // Read from the left: wins then coins, each caption over its plaque; the icon stays left of its number, as in the shop.
    private static void AssertPlaquesRead(MenuHost menu, bool fromRight)
    {
        // The sign of x tells the side: reading from the left puts Status_1 at negative x and
        // Status_2 at positive x, and reading from the right swaps them. A plaque at x = 0 has
        // sign 0 and fails either way.
        var first = fromRight ? 1f : -1f;
        foreach (var (plaque, caption, side) in new[] { ("Status_1", "WINS_arab", first), ("Status_2", "COINS_arab", -first) })
        {
            var at = menu.Named(plaque).Transform.Position.X;
            Assert.Equal(side, MathF.Sign(at));
            // The icon check does not depend on the reading direction: plaques change sides, but
            // their insides are not mirrored.
            Assert.True(menu.Named($"{plaque}Icon").Transform.Position.X < menu.Named($"{plaque}Value").Transform.Position.X);
            Assert.Equal(at, menu.Named(caption).Transform.Position.X, 3);
        }
    }

    [Fact]
    public void Every_english_text_of_the_menu_has_an_arabic_partner()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = menu.Controller<TableFlick.Game.Frontend.MenuController>();

        // Equal lengths catch a text added in one language only; the next check catches an Arabic
        // label that exists but is empty.
        Assert.Equal(screen.eng_text.Length, screen.arab_text.Length);
        Assert.All(screen.arab_text, text => Assert.False(string.IsNullOrEmpty(text!.GetComponent<TextLabel>()!.Text)));
    }

    [Fact]
    public void Returning_to_the_menu_leaves_one_advert_service()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var service = AdsManager.Instance;

        // A round trip through the coin pack screen loads the menu a second time, which is when a
        // duplicate advert service could appear. The survivor must also be the very same instance
        // as before.
        menu.Tap("Btn-02");
        menu.Host.RunSeconds(1.1);
        menu.Host.TapKey(Key.Escape);
        menu.Host.RunFrame();

        Assert.Equal(SceneNames.Menu, menu.Scene);
        Assert.Single(menu.Runtime.FindAllWith<AdsManager>());
        Assert.Same(service, AdsManager.Instance);
    }
}
