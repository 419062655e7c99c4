using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Desktop.Demo;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>Real X events on the App's window: a click after a resize lands on the disc drawn under it; Escape does not close.</summary>
public sealed class WindowInputTests
{
    [SkippableFact]
    public void After_a_resize_a_click_reaches_the_disc_under_it_and_Escape_keeps_the_window_open()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--scene", DemoScene.Name, "--window", "1280x720");

        window.Resize(1000, 800);

        // Side 2's upper back disc, where the letterboxed picture shows it in the resized window.
        window.Click(DemoGeometry.PictureOf(DemoScene.DiscPosition(2, 1)));
        window.WaitForLine($"pressed {DemoScene.DiscName(2, 1)}");
        Assert.Single(window.App.Lines, line => line.Contains("pressed ", StringComparison.Ordinal));

        window.Key("Escape");
        // A frame drawn after the key proves the App went on past it.
        window.Screenshot();
        Assert.True(window.IsOpen, $"Escape closed the App.\n{window.App.Output}");
    }
}
