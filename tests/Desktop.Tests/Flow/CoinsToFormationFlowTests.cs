using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Coins won in a match buy a formation, the set-up screen offers it and the next match plays in it.</summary>
public sealed class CoinsToFormationFlowTests
{
    // The first formation for sale and its price; 200 coins saved before, 100 won in the match.
    private const int Saved = 200;
    private const int Price = 300;
    private const int BoughtFormation = 2;

    [SkippableFact]
    public void The_coins_of_a_win_buy_a_formation_that_the_next_match_wears()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = Start();

        window.Click(ScreenLayout.Menu(ScreenLayout.OnePlayerButton));
        window.WaitForScene(SceneNames.Config);
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Game);
        TournamentFlowTests.Win(window);
        // The result panel's MENU, by keyboard.
        window.PressByKeyboard("MenuBtn");
        window.WaitForScene(SceneNames.Menu, times: 2);

        window.PressByKeyboard("Btn-01");
        window.WaitForScene(SceneNames.Shop);
        window.PressByKeyboard("shopItem_1");
        window.WaitForScene(SceneNames.ShopFormation);
        window.PressByKeyboard("shopItem_1");
        // A purchase reloads the item shop.
        window.WaitForScene(SceneNames.ShopFormation, times: 2);
        window.Keep("3a-formation-bought");

        window.Key("Escape");
        window.WaitForScene(SceneNames.Shop, times: 2);
        window.Key("Escape");
        window.WaitForScene(SceneNames.Menu, times: 3);
        window.Click(ScreenLayout.Menu(ScreenLayout.OnePlayerButton));
        window.WaitForScene(SceneNames.Config, times: 2);
        // Formations 0 and 1 are free; the bought one comes next.
        window.PressByKeyboard("p1-FBR");
        window.PressByKeyboard("p1-FBR");
        window.Keep("3b-set-up-offers-the-bought-formation");
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Game, times: 2);
        // The squad glides from its kick-off spots into the formation; its fifth disc ends where no other formation has one.
        var fifth = ScreenLayout.Match(new(-3f, -0.75f));
        window.WaitForPicture(picture => picture.Count((int)fifth.X - 2, (int)fifth.Y - 2, (int)fifth.X + 3, (int)fifth.Y + 3, IsDisc) == 25, "side 1 in the bought formation").Dispose();
        window.Keep("3c-match-in-the-bought-formation");
        window.RequestClose();
        Assert.True(window.WaitForExit(), window.App.Output);

        using var saved = SavedData.Open(window.Home);
        Assert.Equal(Saved + 100 - Price, saved.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, saved.GetInt("shopItem-1"));
        Assert.Equal(BoughtFormation, saved.GetInt(PrefKeys.PlayerFormation));
    }

    // The default team's teal and salmon against the pitch's greens.
    private static bool IsDisc(SkiaSharp.SKColor color) => color.Blue > 110 || color.Red > 150;

    private static GameWindow Start()
    {
        var home = Directory.CreateTempSubdirectory("tableflick-window-").FullName;
        using (var saved = SavedData.Open(home))
        {
            saved.SetInt(PrefKeys.PlayerMoney, Saved);
        }

        return GameWindow.OpenIn(home, "--window", "1280x720", "--dev");
    }
}
