/*
 * Checks how BidiRuns.Split cuts a line of mixed Arabic and Latin text into runs of one direction,
 * listed from left to right as they appear on screen.
 */
using TableFlick.Engine.Desktop.Text;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class BidiRunsTests
{
    /// <summary>
    /// In "كرة الطاولة 2026" the number starts at index 12 but comes first, as it stands leftmost
    /// in a right-to-left line. A leading digit does not set the line's direction, as "3 دقائق"
    /// shows.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        { "TableFlick", ["TableFlick→"] },
        { "كرة الطاولة", ["كرة الطاولة←"] },
        { "كرة الطاولة 2026", ["2026→", "كرة الطاولة ←"] },
        { "النتيجة 3 - 2", ["2→", " - ←", "3→", "النتيجة ←"] },
        { "Team فريق 5", ["Team →", "5→", "فريق ←"] },
        { "فريق Falcons", ["Falcons→", "فريق ←"] },
        { "Score: 3", ["Score: 3→"] },
        { "12", ["12→"] },
        { "3 دقائق", [" دقائق←", "3→"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Runs_come_in_visual_order_left_to_right(string line, string[] expected)
    {
        var runs = new List<DirectionalRun>();

        BidiRuns.Split(line, runs);

        var described = runs.ConvertAll(run => line.Substring(run.Start, run.Length) + (run.RightToLeft ? "←" : "→"));
        Assert.Equal(expected, described);
    }

    [Fact]
    public void An_empty_line_has_no_runs()
    {
        // The list starts with a stale run, so Split must clear it even when it has nothing to
        // add.
        var runs = new List<DirectionalRun> { new(0, 1, false) };

        BidiRuns.Split("", runs);

        Assert.Empty(runs);
    }
}
