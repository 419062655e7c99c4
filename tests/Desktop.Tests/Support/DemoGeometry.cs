using System.Numerics;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// Where the demo scene's things appear, worked out independently of the backend: an orthographic camera at the origin
/// looking along +z, 10.5 units above and below the centre, on a 1280 × 720 picture.
/// </summary>
public static class DemoGeometry
{
    public const int PictureWidth = 1280;
    public const int PictureHeight = 720;
    private const float PixelsPerUnit = PictureHeight / 21f;

    public static Vector2 PictureOf(Vector3 world) =>
        new((PictureWidth / 2f) + (world.X * PixelsPerUnit), (PictureHeight / 2f) - (world.Y * PixelsPerUnit));

    /// <summary>Window pixel of a picture pixel when the picture is scaled whole into the window, centred with bars.</summary>
    public static Vector2 WindowOf(Vector2 picture, int windowWidth, int windowHeight)
    {
        var scale = Math.Min(windowWidth / (float)PictureWidth, windowHeight / (float)PictureHeight);
        var offset = new Vector2((windowWidth - (PictureWidth * scale)) / 2f, (windowHeight - (PictureHeight * scale)) / 2f);
        return offset + (picture * scale);
    }
}
