using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>
/// The fonts found on a worker thread while the window opens, or at their first use when the labels were kept on disk,
/// are the ones found in line, with the same log lines.
/// </summary>
public sealed class FontSetTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("/nonexistent/font.ttf", false)]
    [InlineData(null, true)]
    [InlineData("/nonexistent/font.ttf", true)]
    public void Fonts_loaded_in_the_background_or_on_first_use_are_those_loaded_in_line(string? fontFile, bool notNeededAtStart)
    {
        var (inLine, inLineLines) = Load(log => new FontSet(fontFile, log));
        var (background, backgroundLines) = Load(log => FontSet.LoadInBackground(fontFile, log, notNeeded: Task.FromResult(notNeededAtStart)));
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
