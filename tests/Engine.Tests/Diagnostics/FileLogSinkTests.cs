/*
 * Writes through a real log sink into a temporary folder, then reads the files back to check
 * rollover, line format and appending. Each sink is disposed before its files are read, so the
 * checks see what is finally on disk. The test class is created anew for every case, which gives
 * each its own folder, deleted afterwards.
 */
using System.Text.RegularExpressions;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Tests.Diagnostics;

/// <summary>The log file rolls over by size and keeps only a few old files, newest first.</summary>
public sealed partial class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-log-").FullName;

    private string LogPath => Path.Combine(_folder, "tableflick.log");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A written line takes about 54 bytes with its line end, so 18 fit into 1000. Ten lines stay
    /// in one file; 60 need four, which is the current file plus three kept ones; 200 would need
    /// twelve, so the oldest are dropped and four remain. With none kept, only the current file is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 1)]
    [InlineData(60, 3, 4)]
    [InlineData(200, 3, 4)]
    [InlineData(200, 0, 1)]
    [InlineData(200, 1, 2)]
    public void Past_the_size_the_file_rolls_over_and_only_the_kept_files_stay(int lines, int kept, int expectedFiles)
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 1000, keptFiles: kept))
        {
            for (var i = 0; i < lines; i++)
            {
                sink.Write(LogLevel.Info, $"line {i:D4} of the test");
            }
        }

        // Ordinal order puts the bare name first and then .1, .2 and .3, so the first entry is the
        // current file and the rest run from newest to oldest.
        var files = Directory.GetFiles(_folder).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expectedFiles, files.Length);
        Assert.All(files, file => Assert.InRange(new FileInfo(file).Length, 1, 1000));

        // Read oldest first ("name.N" … "name.1", then the current file): the lines stay in order and end with the last.
        var numbers = files.Skip(1).Reverse().Append(files[0])
            .SelectMany(File.ReadAllLines)
            .Select(line => int.Parse(LineNumber().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        Assert.Equal(lines - 1, numbers[^1]);
        // The first number may be above 0 because old files were dropped, but from there on no
        // line may be missing, doubled or out of order across a rollover.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_file_already_past_the_size_is_rolled_over_when_the_log_opens()
    {
        File.WriteAllText(LogPath, new string('x', 1500) + "\n");

        using (var sink = new FileLogSink(LogPath, maxBytes: 1000, keptFiles: 2))
        {
            sink.Write(LogLevel.Warning, "fresh start");
        }

        // The 1500 characters and their line end moved over whole, and the new line went into a
        // fresh file.
        Assert.Equal(1501, new FileInfo(LogPath + ".1").Length);
        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Warning fresh start$", line);
    }

    /// <summary>
    /// The value 7 has no name in the enum, so its number is shown, padded to the same seven
    /// columns.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "Info   ")]
    [InlineData(LogLevel.Warning, "Warning")]
    [InlineData(LogLevel.Error, "Error  ")]
    [InlineData((LogLevel)7, "7      ")]
    public void A_line_is_the_local_time_to_the_millisecond_the_level_in_seven_columns_and_the_message(LogLevel level, string column)
    {
        var before = DateTime.Now;
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(level, "a message");
        }

        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.EndsWith($" {column} a message", line, StringComparison.Ordinal);
        var stamp = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        // The stamp is cut to whole milliseconds and can fall just under the time taken before,
        // hence the one millisecond of slack.
        Assert.InRange(stamp, before.AddMilliseconds(-1), DateTime.Now);
    }

    [Fact]
    public void A_log_under_the_size_is_appended_to()
    {
        File.WriteAllText(LogPath, "earlier run\n");

        using (var sink = new FileLogSink(LogPath, maxBytes: 1000))
        {
            sink.Write(LogLevel.Info, "this run");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith("this run", lines[1], StringComparison.Ordinal);
    }

    [GeneratedRegex(@"line (\d{4}) of the test$")]
    private static partial Regex LineNumber();
}
