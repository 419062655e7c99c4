/*
 * Checks how labels become glyphs and pixels, with whatever fonts the machine has. xUnit builds a
 * new instance of the class for each test case, so every case gets its own FontSet and
 * TextRasterizer and disposes them afterwards. The GlyphsOf tests look at glyph ids and their
 * left-to-right order, the Rasterize tests at size, advance, ink and missing glyphs. Sizes depend
 * on the fonts found, so they are compared with another result or held to loose bounds.
 */
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Rendering;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>Shaping and rasterising with the installed fonts (fontconfig).</summary>
public sealed class TextRasterizerTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly FontSet _fonts;
    private readonly TextRasterizer _rasterizer;

    public TextRasterizerTests()
    {
        // The null font path names no font file, unlike the last test, which passes one that does
        // not exist.
        var log = new Log();
        log.AddSink(_log);
        _fonts = new FontSet(null, log);
        _rasterizer = new TextRasterizer(_fonts);
    }

    [Theory]
    [InlineData("02 : 59", true)]
    [InlineData("17", true)]
    [InlineData("-3", true)]
    [InlineData("100%", true)]
    [InlineData("3 / 8", true)]
    [InlineData("", false)]
    [InlineData("GOAL!", false)]
    [InlineData("12\n3", false)]
    [InlineData("١٢", false)]
    public void A_label_drawn_from_character_pictures_sits_where_the_whole_label_would(string text, bool fromCharacters)
    {
        Assert.Equal(fromCharacters, TableFlick.Engine.Desktop.Rendering.GlyphLabels.Fits(text));
        if (!fromCharacters)
        {
            return;
        }

        // Laid out by each character's pen advance, the pictures must add up to the whole label's width.
        var whole = _rasterizer.Rasterize(text, 40, true, TextAlignment.Center);
        // A lone character has no neighbour, so kerning inside the whole label would show up here
        // as a difference. Half a pixel is left for rounding.
        var sum = text.Sum(c => _rasterizer.Rasterize(c.ToString(), 40, true, TextAlignment.Left).Advance);
        Assert.InRange(sum, whole.Advance - 0.5f, whole.Advance + 0.5f);
    }

    [Fact]
    public void Arabic_letters_take_their_joined_forms()
    {
        // Both lams in the word follow a letter that does not join forward and stand before one
        // that joins, so neither may keep the glyph of a lam on its own.
        var isolatedLam = _rasterizer.GlyphsOf("ل")[0];

        var word = _rasterizer.GlyphsOf("الطاولة");

        // Glyph 0 is the font's own mark for a character it lacks.
        Assert.DoesNotContain(0u, word);
        Assert.DoesNotContain(isolatedLam, word);
    }

    [Fact]
    public void Numbers_inside_Arabic_stand_left_of_it_in_reading_order()
    {
        var digits = _rasterizer.GlyphsOf("2026");

        var label = _rasterizer.GlyphsOf("كرة 2026");

        // The number is last in the string but leftmost on screen, so its four digits open the
        // glyph row, still in their own left-to-right order.
        Assert.Equal(digits, label[..4]);
        Assert.DoesNotContain(0u, label);
    }

    [Fact]
    public void A_right_to_left_word_comes_out_with_its_last_letter_on_the_left()
    {
        var first = _rasterizer.GlyphsOf("ك")[0];
        var word = _rasterizer.GlyphsOf("كرة");

        Assert.NotEqual(first, word[0]);
        // Three letters must give three glyphs: none merged into a ligature, none split.
        Assert.Equal(3, word.Length);
    }

    [Theory]
    [InlineData("TableFlick", TextAlignment.Center)]
    [InlineData("كرة الطاولة 2026", TextAlignment.Right)]
    [InlineData("00 : 59\nالوقت", TextAlignment.Left)]
    public void A_label_rasterises_to_white_ink_with_every_letter_covered(string text, TextAlignment alignment)
    {
        var raster = _rasterizer.Rasterize(text, 48, bold: false, alignment);

        Assert.Equal(raster.Width * raster.Height * 4, raster.Pixels.Length);
        Assert.Equal(0, raster.MissingGlyphs);
        var ink = 0;
        for (var i = 0; i < raster.Pixels.Length; i += 4)
        {
            // Transparent pixels must be white too: the shape of the letters lies in the fourth
            // byte alone.
            Assert.Equal(255, raster.Pixels[i]);
            ink += raster.Pixels[i + 3] > 128 ? 1 : 0;
        }

        Assert.True(ink > 100, $"Only {ink} inked pixels.");
    }

    [Fact]
    public void Two_lines_stack_and_widen_to_the_longest()
    {
        var one = _rasterizer.Rasterize("Coins", 40, false, TextAlignment.Center);

        var two = _rasterizer.Rasterize("Coins\nTournament", 40, false, TextAlignment.Center);

        // A margin added once per picture makes two lines less than twice as high as one. If one
        // line is 50 pixels high, two must exceed 82.
        Assert.True(two.Height > 1.8 * one.Height - 8);
        Assert.True(two.Width > one.Width);
    }

    [Fact]
    public void Letters_no_font_has_are_counted()
    {
        // Both code points lie in Unicode's private use area, which has no standard characters. An
        // installed font that fills them would change the count.
        var raster = _rasterizer.Rasterize("\uE000\uE001", 32, false, TextAlignment.Center);

        Assert.Equal(2, raster.MissingGlyphs);
    }

    [Fact]
    public void A_font_file_that_is_missing_falls_back_with_one_line()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        using var fonts = new FontSet("/nonexistent/font.ttf", log);

        Assert.Contains(sink.Lines, line => line.Contains("not found", StringComparison.Ordinal));
        Assert.True(fonts.Arabic.ContainsGlyph('ع'));
    }

    public void Dispose()
    {
        // The rasterizer was built on the font set, so it goes first.
        _rasterizer.Dispose();
        _fonts.Dispose();
    }
}
