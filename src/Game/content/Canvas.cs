using SkiaSharp;

namespace TableFlick.Game.Content;

/// <summary>
/// Draws one picture with Skia and hands it over as an engine texture (RGBA8, unpremultiplied, rows from the top). With
/// a cache on disk, a picture painted by an earlier launch of the same build is read back instead, and Skia is not asked.
/// </summary>
internal static class Canvas
{
    /// <summary>Where painted pictures are kept between launches; none in tests and tools.</summary>
    public static ContentCache? Cache { get; set; }

    private static readonly byte[] Opaque = [1];
    private static readonly byte[] SeeThrough = [0];

    public static Texture Draw(string name, int width, int height, Action<SKCanvas> paint)
    {
        var cache = Cache;
        var key = $"picture {name} {width}x{height}";
        if (cache?.Read(key) is { Count: > 1 } stored)
        {
            return Texture.FromPacked(name, width, height, stored[0] != 0, stored[1..]);
        }

        var painted = Paint(name, width, height, paint);
        cache?.Write(key, () => [painted.IsOpaque ? Opaque : SeeThrough, painted.Packed]);
        return painted;
    }

    private static Texture Paint(string name, int width, int height, Action<SKCanvas> paint)
    {
        // Skia draws into premultiplied pixels; reading them out as unpremultiplied converts on the way.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }

        using var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var drawn = bitmap.PeekPixels())
        using (var read = straight.PeekPixels())
        {
            if (!drawn.ReadPixels(read))
            {
                throw new InvalidOperationException($"Could not read the pixels of \"{name}\".");
            }
        }

        return new Texture(name, width, height, straight.GetPixelSpan());
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
