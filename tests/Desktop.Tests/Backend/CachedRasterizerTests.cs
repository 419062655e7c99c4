/*
 * Checks that label pictures stored through CachedRasterizer come back unchanged. CachedRasterizer
 * wraps a TextRasterizer and a ContentCache: it asks the cache first and draws only on a miss. Two
 * caches opened in turn on one folder play the parts of two launches, and the Misses count tells a
 * picture read from disk from one drawn again.
 */
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>Label pictures kept on disk come back in a later launch as the rasteriser drew them.</summary>
public sealed class CachedRasterizerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tableflick-labels-").FullName;
    private readonly FontSet _fonts = new(null, new Log());
    private readonly TextRasterizer _rasterizer;

    /// <summary>
    /// Made here because a field initialiser cannot use another instance field.
    /// </summary>
    public CachedRasterizerTests() => _rasterizer = new TextRasterizer(_fonts);

    public void Dispose()
    {
        // The rasteriser goes before the fonts it was built on.
        _rasterizer.Dispose();
        _fonts.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("PLAY", 32, true, TextAlignment.Center)]
    [InlineData("لاعب ضد الحاسوب", 28, true, TextAlignment.Center)]
    [InlineData("فاز Player 2 بـ 3", 24, false, TextAlignment.Right)]
    [InlineData("TWO\nLINES", 20, false, TextAlignment.Left)]
    [InlineData("漢字", 24, false, TextAlignment.Center)]
    public void A_label_read_back_is_the_one_rasterised(string text, int pixelSize, bool bold, TextAlignment alignment)
    {
        var drawn = _rasterizer.Rasterize(text, pixelSize, bold, alignment);
        // This cache is disposed before the next opens, so the second can only know what reached
        // the folder.
        using (var first = Cache())
        {
            Assert.Equivalent(drawn, new CachedRasterizer(_rasterizer, first).Rasterize(text, pixelSize, bold, alignment), strict: true);
        }

        using var later = Cache();
        var read = new CachedRasterizer(_rasterizer, later).Rasterize(text, pixelSize, bold, alignment);

        // Redrawing would give equal pixels too, so only a count of zero shows that the picture
        // was read.
        Assert.Equal(0, later.Misses);
        Assert.Equal((drawn.Width, drawn.Height, drawn.MissingGlyphs, drawn.Advance), (read.Width, read.Height, read.MissingGlyphs, read.Advance));
        Assert.Equal(drawn.Pixels, read.Pixels);
    }

    [Fact]
    public void The_same_text_at_another_size_weight_or_alignment_is_rasterised_anew()
    {
        using (var first = Cache())
        {
            _ = new CachedRasterizer(_rasterizer, first).Rasterize("PLAY", 32, bold: true, TextAlignment.Center);
        }

        using var later = Cache();
        var again = new CachedRasterizer(_rasterizer, later);
        // Each of the three requests differs from the stored label in one property only: size 40
        // for 32, bold off, or left for centre. Three misses therefore show that each property is
        // part of the key.
        var bigger = again.Rasterize("PLAY", 40, bold: true, TextAlignment.Center);
        _ = again.Rasterize("PLAY", 32, bold: false, TextAlignment.Center);
        _ = again.Rasterize("PLAY", 32, bold: true, TextAlignment.Left);

        Assert.Equal(3, later.Misses);
        // Guards against the stored size 32 picture being returned for size 40.
        Assert.Equal(_rasterizer.Rasterize("PLAY", 40, bold: true, TextAlignment.Center).Pixels, bigger.Pixels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(20)]
    public void Stored_bytes_that_hold_no_picture_are_refused(int cut)
    {
        var packed = CachedRasterizer.Pack(_rasterizer.Rasterize("PLAY", 32, bold: true, TextAlignment.Center));

        // Only the first 0, 15 or 20 bytes are kept, and Unpack has to answer null for them, not
        // throw.
        Assert.Null(CachedRasterizer.Unpack(packed[..cut]));
    }

    /// <summary>
    /// Both delegates give the same text each time, so two caches on this folder differ in nothing
    /// that could make a stored label stale.
    /// </summary>
    private ContentCache Cache() => new(_root, static () => "build", static () => "fonts", new Log());
}
