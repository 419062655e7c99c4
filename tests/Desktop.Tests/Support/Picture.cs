using SkiaSharp;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>A screenshot read back for the checks a person would make by eye.</summary>
public sealed class Picture(SKBitmap bitmap) : IDisposable
{
    public int Width => bitmap.Width;

    public int Height => bitmap.Height;

    public static Picture Load(string path) =>
        new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable image."));

    public SKColor At(int x, int y) => bitmap.GetPixel(x, y);

    /// <summary>Pixels in the rectangle [x0, x1) × [y0, y1) that satisfy <paramref name="match"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<SKColor, bool> match) => Count(x0, y0, x1, y1, (_, _, color) => match(color));

    /// <summary>Pixels in the rectangle [x0, x1) × [y0, y1) that satisfy <paramref name="match"/>, which is told where each one is.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, SKColor, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(x, y, bitmap.GetPixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose() => bitmap.Dispose();
}
