using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>The whole way from the main menu into a match by keyboard alone: Tab or the arrows move the ring, Enter presses.</summary>
public sealed class KeyboardFlowTests
{
    [SkippableFact]
    public void The_keyboard_alone_leads_from_the_menu_into_a_match()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        window.FocusByKeyboard("gameMode_1");
        window.Keep("6a-focus-ring-on-the-menu");
        window.Key("Return");
        window.WaitForLine("single player1", "Enter did not press the focused button");
        window.WaitForScene(SceneNames.Config);
        window.PressByKeyboard("Btn-Start");
        window.WaitForScene(SceneNames.Game);
        window.WaitForLine("P1 shoot time: ", "The match did not start");
        window.Keep("6b-match-reached-by-keyboard");
    }

    [SkippableFact]
    public void The_arrows_move_the_ring_the_way_they_point()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        // The first arrow puts the ring on the first button; each next goes where it points.
        foreach (var (key, button) in (ReadOnlySpan<(string, string)>)[("Down", "gameMode_1"), ("Down", "gameMode_2"), ("Right", "Btn-Settings"), ("Down", "lang-option-eng")])
        {
            window.Key(key);
            window.WaitForLine($"Focus on \"{button}\".", $"{key} did not move the ring to \"{button}\"");
        }

        Assert.Equal(4, window.Count("Focus on \""));
        window.Keep("6c-ring-moved-by-the-arrows");
    }
}
