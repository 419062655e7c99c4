using System.Numerics;

namespace TableFlick.Engine.Desktop;

/// <summary>Where the game's fixed-size picture sits in a window of any size: scaled whole, centred, black bars around it.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0)
        {
            return new Letterbox(1f, 0f, 0f, pictureWidth, pictureHeight);
        }

        var scale = MathF.Min(windowWidth / (float)pictureWidth, windowHeight / (float)pictureHeight);
        var width = pictureWidth * scale;
        var height = pictureHeight * scale;
        return new Letterbox(scale, (windowWidth - width) * 0.5f, (windowHeight - height) * 0.5f, width, height);
    }

    /// <summary>A window point in picture pixels; points on the bars land outside the picture.</summary>
    public Vector2 WindowToPicture(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 PictureToWindow(Vector2 picture) => new((picture.X * Scale) + OffsetX, (picture.Y * Scale) + OffsetY);
}
