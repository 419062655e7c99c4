using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>F11 and Alt+Enter switch full screen even when tapped down and up inside one frame.</summary>
public sealed class FullscreenKeyTests
{
    [SkippableFact]
    public void A_quick_F11_goes_full_screen_and_a_quick_Alt_Enter_comes_back()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");
        window.WaitForSize(size => size == (1280, 720), "1280x720");

        window.QuickKey("F11");
        window.WaitForSize(size => size == (1920, 1080), "full screen after a quick F11");

        // X reports the new size while the App is still switching; two frames later the tap lands on a settled window.
        window.Screenshot();
        window.Screenshot();
        window.QuickKey("alt+Return");
        window.WaitForSize(size => size == (1280, 720), "1280x720 again after a quick Alt+Enter");
        Assert.True(window.IsOpen, window.App.Output);
    }
}
