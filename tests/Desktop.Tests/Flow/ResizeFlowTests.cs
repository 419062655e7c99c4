using System.Numerics;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>A match in a window resized by the player: the press still lands on the disc under the pointer; F11 and back.</summary>
public sealed class ResizeFlowTests
{
    // Side 1's fourth and fifth discs in the first formation.
    private static readonly Vector2[] Discs = [ScreenLayout.SideOneFourthDisc, new(-4.5f, -2.75f)];

    [SkippableFact]
    public void A_resized_window_keeps_the_pitch_under_the_pointer_and_F11_comes_back_to_the_same_size()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");
        window.Click(ScreenLayout.Menu(ScreenLayout.OnePlayerButton));
        window.WaitForScene(SceneNames.Config);
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Game);

        // Wider than the picture, then taller: bars at the sides, then above and below. Each time a side 1 disc takes the
        // press where the letterboxed picture shows it, and shoots (the CPU's turn comes between the two).
        window.Resize(1920, 1080);
        Flick.Shoot(window, Discs[0], away: -1f);
        window.Keep("4a-match-at-1920x1080");
        window.Resize(800, 600);
        Flick.Shoot(window, Discs[1], away: -1f);
        window.Keep("4b-match-at-800x600");

        window.KeyUntilSize("F11", size => size == (1920, 1080), "full screen");
        window.KeyUntilSize("F11", size => size == (800, 600), "800x600 again");
        Assert.True(window.IsOpen, window.App.Output);
    }
}
