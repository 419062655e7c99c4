/*
 * Checks how a 1280 by 720 picture is fitted into windows of other shapes: the scale and bar
 * offsets, the mapping of points in both directions, and a window of size zero.
 */
using System.Numerics;
using TableFlick.Engine.Desktop;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios and the spare room is halved: 1000 by 800 gives
    /// min(0.78125, 1.11) = 0.78125, a height of 562.5 and bars of (800 - 562.5) / 2 = 118.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 800, 0.78125f, 0f, 118.75f)]
    [InlineData(2000, 720, 1f, 360f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_picture_is_scaled_whole_and_centred_between_bars(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height, 1280, 720);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        Assert.True(box.Width <= width + 0.01f && box.Height <= height + 0.01f);
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(3000, 600)]
    [InlineData(333, 999)]
    public void A_window_point_maps_back_to_the_picture_point_drawn_there(int width, int height)
    {
        var box = Letterbox.Fit(width, height, 1280, 720);
        var picture = new Vector2(982.9f, 188.6f);

        var back = box.WindowToPicture(box.PictureToWindow(picture));

        Assert.Equal(picture.X, back.X, 2);
        Assert.Equal(picture.Y, back.Y, 2);
        Assert.Equal(new Vector2(640f, 360f), box.WindowToPicture(new Vector2(width / 2f, height / 2f)));
    }

    [Fact]
    public void A_point_on_a_bar_lands_outside_the_picture()
    {
        var box = Letterbox.Fit(1000, 800, 1280, 720);

        // The top bar is 118.75 high, so y = 10 maps to (10 - 118.75) / 0.78125 = -139.2; the
        // result must not be clamped to the picture.
        Assert.True(box.WindowToPicture(new Vector2(500f, 10f)).Y < 0f);
    }

    [Fact]
    public void A_minimised_window_gives_a_usable_mapping()
    {
        var box = Letterbox.Fit(0, 0, 1280, 720);

        Assert.True(float.IsFinite(box.WindowToPicture(new Vector2(5f, 5f)).X));
    }
}
