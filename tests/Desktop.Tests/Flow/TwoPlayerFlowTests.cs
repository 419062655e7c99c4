using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Two players on one machine: from the menu into a match in which each side flicks once, with the real pointer.</summary>
public sealed class TwoPlayerFlowTests
{
    [SkippableFact]
    public void Each_side_flicks_once_in_a_two_player_match()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        window.Click(ScreenLayout.Menu(ScreenLayout.TwoPlayersButton));
        window.WaitForLine("single player2", "The set-up screen did not open for two players");
        window.WaitForScene("Config-ux");
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene("Game-ux");

        Flick.Shoot(window, ScreenLayout.SideOneFourthDisc, away: -1f);
        Flick.Shoot(window, ScreenLayout.SideTwoFifthDisc, away: 1f);

        Assert.Equal(2, window.Count("shoot power: "));
        Assert.False(window.App.HasLine("Game in Paused..."), $"The match paused on its own.\n{window.App.Output}");
        window.Keep("1-two-player-match");
    }
}
