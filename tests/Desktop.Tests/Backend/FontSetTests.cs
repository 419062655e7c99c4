using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>The fonts found on a worker thread while the window opens are the ones found in line, with the same log lines.</summary>
public sealed class FontSetTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("/nonexistent/font.ttf")]
    public void Fonts_loaded_in_the_background_are_those_loaded_in_line(string? fontFile)
    {
        var (inLine, inLineLines) = Load(log => new FontSet(fontFile, log));
        var (background, backgroundLines) = Load(log => FontSet.LoadInBackground(fontFile, log));
        using (inLine)
        using (background)
        {
            foreach (var rightToLeft in new[] { false, true })
            {
                foreach (var bold in new[] { false, true })
                {
                    var expected = inLine.For(rightToLeft, bold);
                    var actual = background.For(rightToLeft, bold);
                    Assert.Equal(expected.FamilyName, actual.FamilyName);
                    Assert.Equal(expected.FontStyle.Weight, actual.FontStyle.Weight);
                }
            }

            Assert.True(background.For(rightToLeft: false, bold: true).FontStyle.Weight > background.Latin.FontStyle.Weight);
            Assert.True(background.Arabic.ContainsGlyph('ع'));
        }

        Assert.Equal(inLineLines, backgroundLines);
    }

    private static (FontSet Fonts, IReadOnlyList<string> Lines) Load(Func<Log, FontSet> load)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var fonts = load(log);

        // The log lines are written by the loading: any use of a face waits for it to end.
        _ = fonts.Latin;
        return (fonts, sink.Lines);
    }
}
