using SkiaSharp;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Desktop.Demo;

namespace TableFlick.Desktop.Tests.Window;

/// <summary>The App draws the demo scene, writes a screenshot and exits; the picture shows what a person expects.</summary>
public sealed class DemoPictureTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(90);
    private readonly string _screenshot = Path.Combine(Path.GetTempPath(), $"tableflick-demo-{Guid.NewGuid():N}.png");

    [SkippableFact]
    public void The_demo_picture_shows_the_pitch_side_1_on_the_left_and_shaped_Arabic()
    {
        Skip.If(display.Name is null, display.SkipReason);
        using (var app = AppProcess.Start(display.Environment, "--scene", DemoScene.Name, "--frames", "10", "--screenshot", _screenshot, "--log-console"))
        {
            Assert.True(app.WaitForExit(ExitTimeout), $"The App did not exit after its frames.\n{app.Output}");
            Assert.True(app.ExitCode == 0, $"Exit code {app.ExitCode}.\n{app.Output}");
            Assert.True(app.HasLine("Screenshot written to"), app.Output);
        }

        using var picture = Picture.Load(_screenshot);
        Assert.Equal((DemoGeometry.PictureWidth, DemoGeometry.PictureHeight), (picture.Width, picture.Height));
        Assert.Equal(0, picture.Count(0, 0, picture.Width, picture.Height, static color => color.Alpha != 255));

        // The middle of the pitch, inside the centre circle and off the halfway line and the ball.
        var middle = DemoGeometry.PictureOf(new(1.5f, 1.5f, 0f));
        Assert.True(picture.Count((int)middle.X - 4, (int)middle.Y - 4, (int)middle.X + 5, (int)middle.Y + 5, IsPitchGreen) == 81,
            $"The middle is not pitch green: {picture.At((int)middle.X, (int)middle.Y)}");

        // Side 1 wears red and stands left of the centre; side 2 wears blue on the right.
        var half = DemoGeometry.PictureWidth / 2;
        Assert.True(picture.Count(0, 0, half, DemoGeometry.PictureHeight, IsFlagRed) > 5000, "No red side 1 disc on the left.");
        Assert.Equal(0, picture.Count(half, 0, DemoGeometry.PictureWidth, DemoGeometry.PictureHeight, IsFlagRed));
        Assert.True(picture.Count(half, 0, DemoGeometry.PictureWidth, DemoGeometry.PictureHeight, IsFlagBlue) > 5000, "No blue side 2 disc on the right.");
        var keeper = DemoGeometry.PictureOf(DemoScene.DiscPosition(1, 0));
        Assert.True(IsFlagRed(picture.At((int)keeper.X, (int)keeper.Y - 20)), $"Side 1's keeper is not where it stands: {picture.At((int)keeper.X, (int)keeper.Y - 20)}");

        // The marker behind the keeper draws over solids: it shows on the disc's face.
        var marker = picture.At((int)keeper.X, (int)keeper.Y);
        Assert.True(marker.Red > 200 && marker.Green < 60 && marker.Blue > 200, $"The marker hides behind the keeper: {marker}");

        AssertShapedArabic(picture);
    }

    public void Dispose() => File.Delete(_screenshot);

    private static void AssertShapedArabic(Picture picture)
    {
        // The Arabic label is the only yellow: find its ink in the band around it.
        var centre = DemoGeometry.PictureOf(DemoScene.ArabicLabelPosition);
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = (int)centre.Y - 45; y < (int)centre.Y + 45; y++)
        {
            for (var x = 100; x < DemoGeometry.PictureWidth - 100; x++)
            {
                if (IsLabelYellow(picture.At(x, y)))
                {
                    (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        Assert.True(bottom > top + 15 && right > left + 150, "The Arabic label is blank.");
        var ink = picture.Count(left, top, right + 1, bottom + 1, IsLabelYellow);
        Assert.True(ink > 1500, $"The Arabic label has too little ink ({ink} pixels).");

        // A row of missing-glyph boxes has solid top edges across the label; Arabic letters only reach up here and there.
        var topRows = picture.Count(left, top, right + 1, top + 3, IsLabelYellow);
        Assert.True(topRows < 0.3 * 3 * (right - left + 1), $"The label's top edge is solid ({topRows} pixels): missing-glyph boxes?");

        // Letters joined: the longest unbroken stretch of ink along some row runs across several letters.
        var longest = 0;
        for (var y = top; y <= bottom; y++)
        {
            var run = 0;
            for (var x = left; x <= right; x++)
            {
                run = IsLabelYellow(picture.At(x, y)) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
        }

        Assert.True(longest > 60, $"No joined stroke in the Arabic label (longest {longest} pixels).");
    }

    private static bool IsPitchGreen(SKColor c) => c.Green > c.Red + 40 && c.Green > c.Blue + 40;

    private static bool IsFlagRed(SKColor c) => c.Red > 140 && c.Green < 70 && c.Blue < 70;

    private static bool IsFlagBlue(SKColor c) => c.Blue > 140 && c.Red < 70 && c.Green < 110;

    private static bool IsLabelYellow(SKColor c) => c.Red > 180 && c.Green > 150 && c.Blue < 90;
}
