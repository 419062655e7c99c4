using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace TableFlick.Game.Content;

/// <summary>Shaped text for pictures: HarfBuzz joins Arabic letters and lays them right to left.</summary>
internal static class TextPainter
{
    /// <summary>Draws <paramref name="text"/> centred on (<paramref name="x"/>, <paramref name="y"/>), shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static void DrawCentred(SKCanvas canvas, string text, float x, float y, float size, float maxWidth, SKColor color, bool bold = true)
    {
        var typeface = PictureFonts.For(text, bold);
        using var shaper = new SKShaper(typeface);
        using var font = new SKFont(typeface, size);
        var width = shaper.Shape(text, font).Width;
        if (width > maxWidth && width > 0f)
        {
            font.Size = size * maxWidth / width;
        }

        using var paint = Canvas.Fill(color);
        using var outline = Canvas.Stroke(new SKColor(0, 0, 0, 160), font.Size * 0.08f);
        var baseline = y + (font.Size * 0.35f);
        canvas.DrawShapedText(shaper, text, x, baseline, SKTextAlign.Center, font, outline);
        canvas.DrawShapedText(shaper, text, x, baseline, SKTextAlign.Center, font, paint);
    }
}
