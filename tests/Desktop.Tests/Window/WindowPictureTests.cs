using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Desktop;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>
/// What the window shows is the picture the screenshots show, pixel for pixel: drawn straight into a window of the
/// picture's size, and copied into the letterbox of a wider one. See-through art (the edges of every caption) once
/// came out darker in the window than in the screenshots.
/// </summary>
public sealed class WindowPictureTests
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1480, 720)]
    public void The_window_shows_the_screenshot_s_picture(int width, int height)
    {
        GameWindow.SkipWhenUnavailable();
        using var display = XDisplay.WithReadableScreen();
        using var window = GameWindow.OpenOn(display, "--window", $"{width}x{height}", "--scene", SceneNames.Settings);
        var (left, top) = window.ReadPosition();

        // The server draws the pointer into its screen: into the far corner with it, off the window.
        Tool.Run("xdotool", "mousemove 1919 1079", display.Environment);

        // A still screen, though something may still come up on it (an advert): screenshots until one is what the window shows.
        var report = "";
        var shown = GameWindow.WaitFor(
            () =>
            {
                using var picture = Picture.Load(window.Screenshot());
                var screen = display.ReadScreen();
                var box = Letterbox.Fit(width, height, picture.Width, picture.Height);
                Assert.Equal((1f, (width - picture.Width) / 2f), (box.Scale, box.OffsetX));
                var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, -1, -1);
                var differing = picture.Count(0, 0, picture.Width, picture.Height, (x, y, color) =>
                {
                    var differs = color != screen.At(left + (int)box.OffsetX + x, top + (int)box.OffsetY + y);
                    (x0, y0, x1, y1) = differs ? (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y)) : (x0, y0, x1, y1);
                    return differs;
                });
                report = $"{differing} pixels of the window differ from the screenshot, within ({x0}, {y0})–({x1}, {y1}) of the picture";
                return differing == 0;
            },
            GameWindow.Patience);
        Assert.True(shown, $"{report}.\n{window.App.Output}");
    }
}
