using SkiaSharp;

namespace TableFlick.Game.Content;

/// <summary>The game's icon at any size: the menu's ball on a rounded patch of pitch with its centre circle.</summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop asks for, from the taskbar's smallest to the launcher's largest.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Texture Draw(int size) => Canvas.Draw($"icon-{size}", size, size, canvas => Paint(canvas, size));

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        var icon = Draw(size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = icon.ReadPixels();
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // Drawn on a 128-unit square, then scaled: the ball keeps the menu's own proportions at every size.
    private static void Paint(SKCanvas canvas, int size)
    {
        canvas.Scale(size / 128f);
        var patch = new SKRect(4, 4, 124, 124);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 124), [new SKColor(0x2E, 0x9E, 0x4F), new SKColor(0x0F, 0x4A, 0x22)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawRoundRect(patch, 26, 26, fill);
        }

        using (var line = Canvas.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xB0), 5f))
        {
            canvas.DrawLine(64, 8, 64, 120, line);
            canvas.DrawCircle(64, 64, 40, line);
        }

        using (var rim = Canvas.Stroke(new SKColor(0x07, 0x22, 0x10), 4f))
        {
            canvas.DrawRoundRect(patch, 26, 26, rim);
        }

        // The ball sits inside the centre circle, a little smaller than the menu's.
        canvas.Translate(64, 64);
        canvas.Scale(0.52f);
        canvas.Translate(-64, -64);
        MenuArt.PaintBall(canvas);
    }
}
