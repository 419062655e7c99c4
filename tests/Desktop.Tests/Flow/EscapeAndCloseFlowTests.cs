/*
 * Drives the real window through its screens and follows it by the scene lines in its log. Because
 * a scene logs a line on each load, the waits name how many loads are expected; an earlier visit
 * would otherwise satisfy them at once. The first test walks Escape through the menus, the shop
 * and a match, while the other two end the App by QUIT and by a close request. Those two check the
 * exit code and the closing log line, and the last one also reads the saved data.
 */
using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Escape does what each screen's keys say and never closes the window; QUIT and the close request end the App cleanly.</summary>
public sealed class EscapeAndCloseFlowTests
{
    [SkippableFact]
    public void Escape_goes_back_on_every_screen_and_pauses_the_match_but_never_closes_the_window()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        // The menu has no back: Escape there leaves it as it is.
        window.Key("Escape");
        // The screenshot needs a living App that still answers keys, so Escape has been sent and
        // followed by a drawn picture before the checks.
        window.Screenshot();
        Assert.True(window.IsOpen, $"Escape closed the App on the menu.\n{window.App.Output}");
        // One load is the one at the start; a second would mean that Escape had reloaded the menu.
        Assert.Equal(1, window.Count($"Scene \"{SceneNames.Menu}\" loaded."));

        // Counts the menu's loads, the one at the start included. It is raised just before each
        // wait: the four screens below bring it to 5, the bracket to 6, the shop to 7 and the
        // pause panel to 8.
        var menus = 1;
        foreach (var (button, screen) in new[]
                 {
                     ("gameMode_1", SceneNames.Config), ("Btn-01", SceneNames.Shop), ("Btn-02", SceneNames.BuyCoinPack),
                     ("Btn-Settings", SceneNames.Settings),
                 })
        {
            window.PressByKeyboard(button);
            window.WaitForScene(screen);
            window.Key("Escape");
            window.WaitForScene(SceneNames.Menu, ++menus);
        }

        // The tournament's bracket, reached through its set-up screen.
        window.PressByKeyboard("gameMode_3");
        // The set-up screen's second load; the first was in the loop above.
        window.WaitForScene(SceneNames.Config, 2);
        window.PressByKeyboard("Btn-Start");
        window.WaitForScene(SceneNames.Tournament);
        window.Key("Escape");
        window.WaitForScene(SceneNames.Menu, ++menus);

        // The shop's item screens go back to the shop hub.
        window.PressByKeyboard("Btn-01");
        window.WaitForScene(SceneNames.Shop, 2);
        window.PressByKeyboard("shopItem_2");
        window.WaitForScene(SceneNames.ShopTeam);
        window.Key("Escape");
        // The shop hub loaded once in the loop and once on the way in, so coming back from the
        // team screen is its third load.
        window.WaitForScene(SceneNames.Shop, 3);
        window.Key("Escape");
        window.WaitForScene(SceneNames.Menu, ++menus);

        // In the match Escape pauses, and again resumes.
        window.PressByKeyboard("gameMode_1");
        window.WaitForScene(SceneNames.Config, 3);
        window.PressByKeyboard("Btn-Start");
        window.WaitForScene(SceneNames.Game);
        window.KeyUntil("Escape", "Game in Paused...");
        window.Keep("5a-escape-pauses-the-match");
        window.KeyUntil("Escape", "Unpause");
        Assert.True(window.IsOpen, $"Escape closed the App.\n{window.App.Output}");

        // The pause panel's buttons take the keyboard too.
        window.KeyUntil("Escape", "Game in Paused...");
        window.PressByKeyboard("MenuBtn");
        window.WaitForScene(SceneNames.Menu, ++menus);
    }

    [SkippableFact]
    public void Quit_ends_the_App_cleanly()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        window.Click(ScreenLayout.Menu(ScreenLayout.QuitButton));

        Assert.True(window.WaitForExit(), $"QUIT did not end the App.\n{window.App.Output}");
        // A window that is gone could also mean a crash; the exit code and the closing line tell
        // the two apart.
        Assert.Equal(0, window.App.ExitCode);
        Assert.True(window.App.HasLine("TableFlick closed."), window.App.Output);
    }

    [SkippableFact]
    public void The_window_managers_close_request_mid_match_keeps_the_coins_already_won()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720", "--dev");

        window.Click(ScreenLayout.Menu(ScreenLayout.OnePlayerButton));
        window.WaitForScene(SceneNames.Config);
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Game);
        // This win is what the saved data must show at the end. The second match is started only
        // to be cut off.
        TournamentFlowTests.Win(window);
        window.Click(ScreenLayout.Match(ScreenLayout.ResultMenuButton));
        window.WaitForScene(SceneNames.Menu, 2);
        window.Click(ScreenLayout.Menu(ScreenLayout.OnePlayerButton));
        window.WaitForScene(SceneNames.Config, 2);
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Game, 2);
        window.Keep("5b-mid-match-before-the-close-request");

        window.RequestClose();

        Assert.True(window.WaitForExit(), $"The close request did not end the App.\n{window.App.Output}");
        Assert.Equal(0, window.App.ExitCode);
        Assert.True(window.App.HasLine("TableFlick closed."), window.App.Output);
        // Opened only once the App has exited, so it shows what was really left on disk.
        using var saved = SavedData.Open(window.Home);
        // 100 coins and one win come from the first match; the unfinished second one must neither
        // add to them nor take them away.
        Assert.Equal(100, saved.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, saved.GetInt(PrefKeys.PlayerWins));
    }
}
