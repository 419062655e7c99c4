/*
 * Checks that painted text takes its typeface from the callback given to PictureFonts.Use, and
 * that passing null drops that choice. Paint draws through TextPainter and reduces the pixels to a
 * hash, so whole pictures compare as strings. The choice outlasts a single call, so Dispose resets
 * the game state after each case.
 */
using SkiaSharp;
using TableFlick.Game.Content;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>Text painted into pictures uses the typefaces the program chose (the font named on its command line).</summary>
public sealed class PictureFontsTests : IDisposable
{
    public void Dispose() => GameState.Reset();

    /// <summary>
    /// The third row begins with Latin letters yet expects right-to-left, so the first letter
    /// cannot decide the direction.
    /// </summary>
    [Theory]
    [InlineData("GOAL!", true, false)]
    [InlineData("هدف!", true, true)]
    [InlineData("Player 2 فاز", false, true)]
    public void Picture_text_asks_the_chosen_fonts_for_its_direction_and_weight(string text, bool bold, bool rightToLeft)
    {
        var asked = new List<(bool RightToLeft, bool Bold)>();
        PictureFonts.Use((rtl, heavy) =>
        {
            asked.Add((rtl, heavy));
            return SKTypeface.Default;
        });

        Paint(text, bold);

        Assert.Equal([(rightToLeft, bold)], asked);
    }

    [Fact]
    public void A_chosen_face_changes_the_painted_picture_and_letting_it_go_restores_the_installed_one()
    {
        // fonts-dejavu-core brings DejaVu Serif beside DejaVu Sans, the installed face that covers Arabic.
        using var serif = SKFontManager.Default.MatchFamily("DejaVu Serif");
        // Font matching may return null or another family, which would make the comparison below
        // meaningless, so the name is checked first.
        Assert.True(serif?.FamilyName == "DejaVu Serif", "DejaVu Serif is not installed (Debian package fonts-dejavu-core).");
        var installed = Paint("GOAL!", bold: false);

        PictureFonts.Use((_, _) => serif!);
        var chosen = Paint("GOAL!", bold: false);
        PictureFonts.Use(null);
        var again = Paint("GOAL!", bold: false);

        Assert.NotEqual(installed, chosen);
        Assert.Equal(installed, again);
    }

    private static string Paint(string text, bool bold)
    {
        using var bitmap = new SKBitmap(256, 64);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            TextPainter.DrawCentred(canvas, text, 128, 32, 40, 250, SKColors.White, bold);
        }

        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bitmap.Bytes));
    }
}
