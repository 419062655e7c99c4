using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>
/// A label drawn into pixels: white ink in the alpha channel (tinted when drawn), RGBA unpremultiplied, rows from the top.
/// <paramref name="Advance"/> is how far the pen moved along the widest line, in pixels; the picture adds a margin around it.
/// </summary>
public sealed record RasterizedText(int Width, int Height, byte[] Pixels, int MissingGlyphs, float Advance = 0f)
{
    /// <summary>The clear margin on every side of the ink.</summary>
    public const int Margin = 2;
}

/// <summary>Shapes text with HarfBuzz (runs split by direction, laid out in visual order) and rasterises it with Skia.</summary>
public sealed class TextRasterizer(FontSet fonts) : IDisposable
{
    private const int Padding = RasterizedText.Margin;

    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new(ReferenceEqualityComparer.Instance);
    private readonly List<DirectionalRun> _runs = [];

    /// <summary>
    /// Shapes and draws a few letters in each face once, on the calling thread: later rasterisers, on any thread, then
    /// find the shaping and drawing code loaded and the faces open.
    /// </summary>
    internal static void WarmUp(FontSet fonts)
    {
        using var rasterizer = new TextRasterizer(fonts);
        _ = rasterizer.Rasterize("Ag 0 عربي", 24, bold: false, TextAlignment.Center);
        _ = rasterizer.Rasterize("Ag 0 عربي", 24, bold: true, TextAlignment.Center);
    }

    /// <summary>Rasterises <paramref name="text"/> (lines split at '\n') at <paramref name="pixelSize"/> pixels per em.</summary>
    public RasterizedText Rasterize(string text, int pixelSize, bool bold, TextAlignment alignment)
    {
        var lines = text.Split('\n');
        var shaped = new List<ShapedLine>(lines.Length);
        var width = 1f;
        foreach (var line in lines)
        {
            var shapedLine = ShapeLine(line, pixelSize, bold);
            shaped.Add(shapedLine);
            width = MathF.Max(width, shapedLine.Width);
        }

        using var metricsFont = new SKFont(fonts.For(false, bold), pixelSize);
        var ascent = -metricsFont.Metrics.Ascent;
        var lineHeight = ascent + metricsFont.Metrics.Descent;
        var bitmapWidth = (int)MathF.Ceiling(width) + (2 * Padding);
        var bitmapHeight = (int)MathF.Ceiling(lineHeight * lines.Length) + (2 * Padding);
        using var bitmap = new SKBitmap(new SKImageInfo(bitmapWidth, bitmapHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < shaped.Count; i++)
            {
                var line = shaped[i];
                var x = alignment switch
                {
                    TextAlignment.Left => Padding,
                    TextAlignment.Right => bitmapWidth - Padding - line.Width,
                    _ => (bitmapWidth - line.Width) * 0.5f,
                };
                var baseline = Padding + ascent + (i * lineHeight);
                foreach (var piece in line.Pieces)
                {
                    canvas.DrawText(piece.Blob, x + piece.X, baseline, paint);
                }
            }
        }

        var missing = 0;
        foreach (var line in shaped)
        {
            missing += line.MissingGlyphs;
            line.Dispose();
        }

        return new RasterizedText(bitmapWidth, bitmapHeight, WhiteInk(bitmap), missing, width);
    }

    /// <summary>The glyphs HarfBuzz picks for <paramref name="line"/>, in visual order (0 is the font's missing glyph).</summary>
    public uint[] GlyphsOf(string line, bool bold = false)
    {
        using var shaped = ShapeLine(line, 32, bold);
        return shaped.Glyphs.ToArray();
    }

    public void Dispose()
    {
        foreach (var shaper in _shapers.Values)
        {
            shaper.Dispose();
        }

        _shapers.Clear();
    }

    private static byte[] WhiteInk(SKBitmap bitmap)
    {
        // White premultiplied ink carries its coverage in every channel; unpremultiplied it is white with that alpha.
        var source = bitmap.GetPixelSpan();
        var pixels = new byte[source.Length];
        for (var i = 0; i < source.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
            pixels[i + 3] = source[i + 3];
        }

        return pixels;
    }

    private ShapedLine ShapeLine(string line, int pixelSize, bool bold)
    {
        var result = new ShapedLine();
        BidiRuns.Split(line, _runs);
        var x = 0f;
        foreach (var run in _runs)
        {
            var typeface = fonts.For(run.RightToLeft, bold);
            using var font = new SKFont(typeface, pixelSize) { Subpixel = true };
            var shaped = ShaperFor(typeface).Shape(line.Substring(run.Start, run.Length), font);
            var count = shaped.Codepoints.Length;
            if (count > 0)
            {
                using var builder = new SKTextBlobBuilder();
                var buffer = builder.AllocatePositionedRun(font, count);
                var glyphs = buffer.Glyphs;
                var positions = buffer.Positions;
                for (var i = 0; i < count; i++)
                {
                    glyphs[i] = (ushort)shaped.Codepoints[i];
                    positions[i] = shaped.Points[i];
                    result.Glyphs.Add(shaped.Codepoints[i]);
                    if (shaped.Codepoints[i] == 0 && !char.IsWhiteSpace(line, run.Start + (int)Math.Min(shaped.Clusters[i], (uint)(run.Length - 1))))
                    {
                        result.MissingGlyphs++;
                    }
                }

                result.Pieces.Add(new Piece(builder.Build()!, x));
            }

            x += shaped.Width;
        }

        result.Width = x;
        return result;
    }

    private SKShaper ShaperFor(SKTypeface typeface)
    {
        if (!_shapers.TryGetValue(typeface, out var shaper))
        {
            shaper = new SKShaper(typeface);
            _shapers[typeface] = shaper;
        }

        return shaper;
    }

    private readonly record struct Piece(SKTextBlob Blob, float X);

    private sealed class ShapedLine : IDisposable
    {
        public List<Piece> Pieces { get; } = [];

        public List<uint> Glyphs { get; } = [];

        public float Width { get; set; }

        public int MissingGlyphs { get; set; }

        public void Dispose()
        {
            foreach (var piece in Pieces)
            {
                piece.Blob.Dispose();
            }
        }
    }
}
