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

    [SkippableFact]
    public void The_window_is_titled_with_the_version_and_carries_the_games_icon()
    {
        GameWindow.SkipWhenUnavailable();
        Skip.IfNot(Tool.Exists("xprop"), "xprop is not installed (Debian package x11-utils).");
        using var window = GameWindow.Open("--window", "1280x720");

        // The icon is set once the first picture is shown.
        var properties = "";
        GameWindow.WaitFor(() => (properties = Tool.Run("xprop", $"-id {window.Id} WM_NAME _NET_WM_ICON", window.Environment).Output).Contains("Icon (", StringComparison.Ordinal), GameWindow.Patience);

        Assert.Contains($"\"TableFlick {TableFlick.Game.GameVersion.Text}\"", properties, StringComparison.Ordinal);
        Assert.Contains("_NET_WM_ICON(CARDINAL)", properties, StringComparison.Ordinal);
        Assert.Contains("Icon (128 x 128)", properties, StringComparison.Ordinal);
    }
}
