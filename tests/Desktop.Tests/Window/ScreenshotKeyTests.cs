using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>F12 writes the game's screenshot, one picture per press, and nothing else anywhere.</summary>
public sealed class ScreenshotKeyTests
{
    private const string Written = "Screenshot written to ";

    [SkippableFact]
    public void F12_leaves_one_picture_per_press_in_the_screenshots_folder_and_nothing_in_the_working_folder()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        var folder = Path.GetDirectoryName(window.Screenshot())!;
        Assert.NotEqual(Path.GetFullPath(window.Home), Path.GetFullPath(folder));
        AssertOnePicturePerPress(window, folder);

        // A quick press (down and up inside one frame) counts as well.
        var before = window.Count(Written);
        window.QuickKey("F12");
        Assert.True(GameWindow.WaitFor(() => window.Count(Written) > before, GameWindow.Step), $"The quick F12 wrote nothing.\n{window.App.Output}");
        AssertOnePicturePerPress(window, folder);
    }

    private static void AssertOnePicturePerPress(GameWindow window, string folder)
    {
        Assert.Equal(window.Count(Written), Directory.GetFiles(folder, "*.png").Length);
        Assert.Empty(Directory.GetFiles(window.Home, "*.png"));
    }
}
