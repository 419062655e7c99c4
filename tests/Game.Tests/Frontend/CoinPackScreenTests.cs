/*
 * Opens the coin pack screen through MenuHost and checks its two ways back to the menu and its
 * note in both languages.
 */
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Frontend;

public sealed class CoinPackScreenTests
{
    [Fact]
    public void The_back_button_returns_to_the_menu_after_its_pulse_and_sells_nothing()
    {
        using var menu = MenuHost.Open(SceneNames.BuyCoinPack, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 40));

        menu.Tap("Btn-Back");
        // The button changes the scene only after its pulse, so the test has to run past it.
        // Escape, tested below, needs no more than a frame.
        menu.Host.RunSeconds(0.6);

        Assert.Equal(SceneNames.Menu, menu.Scene);
        Assert.Equal(40, menu.Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    [Fact]
    public void Escape_returns_to_the_menu()
    {
        using var menu = MenuHost.Open(SceneNames.BuyCoinPack);

        menu.Host.PressKey(Key.Escape);
        menu.Host.RunFrame();

        Assert.Equal(SceneNames.Menu, menu.Scene);
    }

    [Fact]
    public void The_note_shows_in_the_language_in_use()
    {
        using var menu = MenuHost.Open(SceneNames.BuyCoinPack);
        var english = menu.Named($"{FrontendTexts.CoinPacksNotSold}_eng");
        var arabic = menu.Named($"{FrontendTexts.CoinPacksNotSold}_arab");
        Assert.True(english.ActiveSelf);
        Assert.False(arabic.ActiveSelf);

        // The language changes while the screen is open, so the note has to follow within a frame.
        // Both versions exist all along and just swap which one is active.
        pubR.language_option = 1;
        menu.Host.RunFrame();

        Assert.False(english.ActiveSelf);
        Assert.True(arabic.ActiveSelf);
        Assert.Equal(FrontendTexts.CoinPacksNotSoldArabic, arabic.GetComponent<TextLabel>()!.Text);
    }
}
