using System.Text.Json;
using System.Text.Json.Nodes;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>
/// Keys tapped as fast as X sends them (down and up in one go, most often between two frames), modifiers included: each
/// is taken once, by the window's own keys and by the game's alike.
/// </summary>
public sealed class QuickKeyTests
{
    [SkippableFact]
    public void A_quick_F11_goes_full_screen_and_a_quick_Alt_Enter_straight_after_comes_back()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");
        window.WaitForSize(size => size == (1280, 720), "1280x720");

        window.QuickKey("F11");
        window.WaitForSize(size => size == (1920, 1080), "full screen after a quick F11");
        window.QuickKey("alt+Return");
        window.WaitForSize(size => size == (1280, 720), "1280x720 again after a quick Alt+Enter");

        // One toggle each: the window stays as it is now.
        window.Screenshot();
        Assert.Equal((1280, 720), window.ReadSize());
    }

    [SkippableFact]
    public void Quick_M_and_F3_switch_the_sound_and_the_development_view_once_each()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        window.QuickKey("m");
        window.WaitForLine("Sound muted.", "The quick M did not mute");
        window.QuickKey("m");
        window.WaitForLine("Sound on.", "The second quick M did not unmute");

        window.QuickKey("F3");
        Assert.True(GameWindow.WaitFor(() => SavedDevView(window) == true, GameWindow.Patience), $"The quick F3 did not turn the development view on.\n{window.App.Output}");
        window.Screenshot();
        Assert.Equal(1, window.Count("Sound muted."));
        Assert.Equal(1, window.Count("Sound on."));
    }

    [SkippableFact]
    public void A_quick_Shift_Tab_and_a_quick_arrow_move_the_menus_ring()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        // Shift held: back from the start, to the last button in reading order (Tab alone would go to the first).
        window.QuickKey("shift+Tab");
        window.WaitForLine("Focus on \"Btn-03\".", "The quick Shift+Tab did not step back");
        window.QuickKey("Up");
        window.WaitForLine("Focus on \"lang-option-eng\".", "The quick Up did not move the ring");
        Assert.Equal(2, window.Count("Focus on \""));
    }

    [SkippableFact]
    public void A_Shift_held_through_more_taps_than_a_frame_keeps_still_steps_the_ring_back()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");
        window.KeyUntil("Tab", "Focus on \"");
        var focused = window.Count("Focus on \"");
        window.Key("Tab");
        WaitForFocusLines(window, focused + 1);
        var back = FocusLines(window)[^2];

        // Eighty key events and Shift's press, all read in one frame.
        window.KeyDown("shift");
        window.TapsBetweenTwoFrames("q", 40);
        window.QuickKey("Tab");
        WaitForFocusLines(window, focused + 2);
        window.KeyUp("shift");

        Assert.Equal(back, FocusLines(window)[^1]);
    }

    private static List<string> FocusLines(GameWindow window) =>
        [.. window.App.Lines.Where(static line => line.Contains("Focus on \"", StringComparison.Ordinal))];

    private static void WaitForFocusLines(GameWindow window, int count) =>
        Assert.True(GameWindow.WaitFor(() => window.Count("Focus on \"") >= count, GameWindow.Patience), $"Tab moved no focus ring.\n{window.App.Output}");

    private static bool? SavedDevView(GameWindow window)
    {
        try
        {
            return File.Exists(window.SettingsFile) ? (bool?)JsonNode.Parse(File.ReadAllText(window.SettingsFile))?["devView"] : null;
        }
        catch (Exception error) when (error is IOException or JsonException)
        {
            // Caught while the App writes it: read again on the next poll.
            return null;
        }
    }
}
