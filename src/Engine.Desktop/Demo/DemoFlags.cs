
namespace TableFlick.Engine.Desktop.Demo;

/// <summary>Two simple flags drawn in code for the demo's discs.</summary>
public static class DemoFlags
{
    private const int Size = 64;

    /// <summary>Red with a white band across the middle.</summary>
    public static EngineTexture Red() => Paint("demo-red", static (_, y) => y is >= 24 and < 40 ? (255, 255, 255) : (214, 30, 38));

    /// <summary>Blue with a white cross.</summary>
    public static EngineTexture Blue() =>
        Paint("demo-blue", static (x, y) => x is >= 26 and < 38 || y is >= 26 and < 38 ? (255, 255, 255) : (28, 64, 200));

    private static EngineTexture Paint(string name, Func<int, int, (int R, int G, int B)> colorAt)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = colorAt(x, y);
                var i = ((y * Size) + x) * 4;
                pixels[i] = (byte)r;
                pixels[i + 1] = (byte)g;
                pixels[i + 2] = (byte)b;
                pixels[i + 3] = 255;
            }
        }

        return new EngineTexture(name, Size, Size, pixels);
    }
}
