using System.Runtime.InteropServices;
using SkiaSharp;

namespace TableFlick.Game.Content;

/// <summary>Draws one picture with Skia and hands it over as an engine texture (RGBA8, unpremultiplied, rows from the top).</summary>
internal static class Canvas
{
    public static Texture Draw(string name, int width, int height, Action<SKCanvas> paint)
    {
        // Skia draws into premultiplied pixels; reading them out as unpremultiplied converts on the way.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }

        var pixels = new byte[width * height * 4];
        var target = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = bitmap.PeekPixels();
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!pixmap.ReadPixels(target, pinned.AddrOfPinnedObject(), width * 4, 0, 0))
            {
                throw new InvalidOperationException($"Could not read the pixels of \"{name}\".");
            }
        }
        finally
        {
            pinned.Free();
        }

        return new Texture(name, width, height, pixels);
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
