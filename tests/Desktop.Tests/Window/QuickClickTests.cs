using System.Numerics;
using TableFlick.Desktop.Tests.Flow;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Desktop.Demo;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>Real X clicks as fast as X sends them (press and release in one go) and drags that end off the window.</summary>
public sealed class QuickClickTests
{
    [SkippableFact]
    public void A_quick_click_on_a_menu_button_is_a_whole_tap()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        window.QuickClick(ScreenLayout.PictureOf(ScreenLayout.OnePlayerButton, ScreenLayout.MenuHalfHeight));

        window.WaitForLine("single player1", "The quick click did not reach the one-player button");
    }

    // Side 2's upper back disc of the demo scene, whose presses and releases the log shows.
    private static readonly string Disc = DemoScene.DiscName(2, 1);
    private static readonly Vector2 DiscAt = DemoGeometry.PictureOf(DemoScene.DiscPosition(2, 1));

    [SkippableFact]
    public void A_quick_click_on_a_disc_is_pressed_then_released_and_a_drag_let_go_off_the_window_still_releases()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--scene", DemoScene.Name, "--window", "1280x720");

        window.QuickClick(DiscAt);
        window.WaitForLine($"released {Disc}", "The quick click never ended as a release");
        Assert.Single(window.App.Lines, line => line.Contains($"pressed {Disc}", StringComparison.Ordinal));

        // Dragged past the window's right edge and let go there.
        window.Drag(DiscAt, new Vector2(DemoGeometry.PictureWidth + 300f, DiscAt.Y));
        Assert.True(GameWindow.WaitFor(() => window.Count($"released {Disc}") == 2, GameWindow.Step), $"The drag off the window never ended.\n{window.App.Output}");
        Assert.Equal(2, window.Count($"pressed {Disc}"));
    }

    [SkippableFact]
    public void A_drag_held_while_the_window_loses_focus_ends_as_a_release_before_the_button_is_let_go()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--scene", DemoScene.Name, "--window", "1280x720");
        // The drag starts once the App has seen the press: a slow frame would otherwise read the press where the drag went.
        window.Press(DiscAt);
        window.WaitForLine($"pressed {Disc}");
        window.DragTo(DiscAt, DiscAt - new Vector2(80f, 0f));

        window.FocusAway();

        window.WaitForLine($"released {Disc}", "The drag did not end when the window lost focus");
        window.ReleaseButton();
        window.Screenshot();
        Assert.Equal(1, window.Count($"released {Disc}"));
    }
}
