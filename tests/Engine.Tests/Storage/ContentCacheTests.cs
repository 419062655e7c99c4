/*
 * Exercises the on-disk ContentCache by closing one cache and opening another over the same
 * temporary root, which plays one launch after another. Open fixes the build and font identities a
 * cache is given; Keep writes one entry and closes. Warm answers whether the build has been
 * launched before, Kept whether entries for that build and those fonts are there to read. A cache
 * is disposed before its successor checks the disk, and the log sink gathers what the caches
 * report.
 */
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class ContentCacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tableflick-cache-").FullName;
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public ContentCacheTests() => _log.AddSink(_lines);

    [Fact]
    public async Task What_one_launch_writes_the_next_launch_of_the_same_build_reads_back()
    {
        using (var first = Open("build 1"))
        {
            Assert.False(await first.Warm);
            Assert.Null(first.Read("picture pitch"));
            // Two pieces make one entry: the later launch reads them back joined as 1, 2, 3.
            first.Write("picture pitch", static () => [new byte[] { 1 }, new byte[] { 2, 3 }]);
            first.Write("label 24 bold 1 عربي", Pieces(4, 5));
        }

        using var later = Open("build 1");
        Assert.True(await later.Warm);
        Assert.True(await later.Kept);
        Assert.Equal([1, 2, 3], later.Read("picture pitch")?.ToArray());
        Assert.Equal([4, 5], later.Read("label 24 bold 1 عربي")?.ToArray());
        Assert.Null(later.Read("picture flag-3"));
        Assert.Equal(1, later.Misses);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public async Task A_first_launch_knows_nothing_is_kept_before_the_fonts_are_told()
    {
        using var fontsTold = new ManualResetEventSlim();
        // The fonts callback blocks until the event is set, so Kept can complete here only if it
        // does not need the fonts. After 30 seconds the callback gives up with null, which keeps a
        // failing run from hanging.
        using (var cache = new ContentCache(_root, static () => "build 1", () => fontsTold.Wait(TimeSpan.FromSeconds(30)) ? "fonts" : null, _log))
        {
            // The fonts' warm-up waits for this answer: on a first launch it must not wait for the fonts' identity too.
            Assert.False(await cache.Kept.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.False(fontsTold.IsSet);
            fontsTold.Set();
        }
    }

    [Fact]
    public async Task Another_build_finds_nothing_and_clears_the_older_builds_out_but_nothing_else()
    {
        Keep(Open("build 1"), "picture pitch", [1]);
        var unrelated = Directory.CreateDirectory(Path.Combine(_root, "notes")).FullName;

        using (var other = Open("build 2"))
        {
            Assert.False(await other.Warm);
            Assert.Null(other.Read("picture pitch"));
        }

        // Exactly one folder besides notes may remain. It belongs to build 2, so build 1's was
        // removed.
        Assert.Single(Directory.GetDirectories(_root), folder => folder != unrelated);
        Assert.True(Directory.Exists(unrelated));
        using var first = Open("build 1");
        Assert.Null(first.Read("picture pitch"));
    }

    [Fact]
    public async Task Other_fonts_find_nothing_though_the_launch_counts_as_a_later_one()
    {
        Keep(Open("build 1", "fonts A"), "picture pitch", [1]);

        using (var otherFonts = Open("build 1", "fonts B"))
        {
            // Warm goes by the build alone, whereas Kept also needs the same fonts.
            Assert.True(await otherFonts.Warm);
            Assert.False(await otherFonts.Kept);
            Assert.Null(otherFonts.Read("picture pitch"));
        }

        // Going back to fonts A finds nothing either: the launch with fonts B dropped the older
        // entry.
        using var firstFonts = Open("build 1", "fonts A");
        Assert.Null(firstFonts.Read("picture pitch"));
    }

    [Fact]
    public async Task A_write_after_closing_leaves_no_file_and_half_written_entries_are_none()
    {
        var cache = Open("build 1");
        Assert.False(await cache.Kept);
        cache.Dispose();
        // Records whether the payload callback ran. After closing, the write is dropped before the
        // payload is made.
        var asked = false;
        cache.Write("picture pitch", () =>
        {
            asked = true;
            return [new byte[] { 1 }];
        });

        // The fonts' folder, inside the build's.
        var folder = Assert.Single(Directory.GetDirectories(_root, "*", SearchOption.AllDirectories), static folder => !Directory.EnumerateDirectories(folder).Any());
        Assert.Empty(Directory.GetFiles(folder));
        Assert.False(asked);

        // What a launch killed while writing leaves: one stale, one that may be another launch's write in progress.
        var stale = Path.Combine(folder, $"{ContentCache.FileName("picture pitch")}.4242.tmp");
        var recent = Path.Combine(folder, $"{ContentCache.FileName("picture flag-1")}.4343.tmp");
        File.WriteAllBytes(stale, [1, 2]);
        // An hour-old write time marks this file as abandoned; the other keeps its fresh time and
        // has to survive the clean-up.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(recent, [3]);
        using var later = Open("build 1");
        // The build was launched before, so Warm is true, but no finished entry exists: a .tmp
        // file does not count as one.
        Assert.True(await later.Warm);
        Assert.False(await later.Kept);
        Assert.Null(later.Read("picture pitch"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(recent));
    }

    public static TheoryData<string> Damages => ["cut short", "a byte changed", "another key's entry", "empty"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_reads_as_missing_and_is_made_again(string damage)
    {
        using (var cache = Open("build 1"))
        {
            cache.Write("picture pitch", Pieces(1, 2, 3, 4, 5, 6, 7, 8));
            cache.Write("picture flag-1", Pieces(9, 9));
        }

        // Two entries were written, so the tree holds two files; the Single call in the switch
        // below relies on that to find the other one.
        var entries = Directory.GetFiles(_root, "*", SearchOption.AllDirectories);
        var path = entries.Single(static file => file.EndsWith(ContentCache.FileName("picture pitch"), StringComparison.Ordinal));
        var entry = File.ReadAllBytes(path);
        // Swapping in the other key's file is the subtle case: its bytes are intact, so the cache
        // has to notice that the entry was made for a different key.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => entry[..^3],
            "a byte changed" => [.. entry[..20], (byte)(entry[20] ^ 0x40), .. entry[21..]],
            "another key's entry" => File.ReadAllBytes(entries.Single(file => file != path)),
            _ => [],
        });

        using (var later = Open("build 1"))
        {
            Assert.Null(later.Read("picture pitch"));
            // A damaged entry counts as a miss, and the write after it has to replace the file.
            Assert.Equal(1, later.Misses);
            later.Write("picture pitch", Pieces(7));
        }

        using var again = Open("build 1");
        Assert.Equal([7], again.Read("picture pitch")?.ToArray());
    }

    [Fact]
    public async Task A_cache_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        var blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        using (var cache = new ContentCache(blocked, static () => "build 1", static () => "fonts", _log))
        {
            Assert.False(await cache.Warm);
            cache.Write("picture pitch", Pieces(1));
            cache.Write("picture flag-1", Pieces(2));
            Assert.Null(cache.Read("picture pitch"));
        }

        // Two writes were asked for, yet exactly one line may be logged.
        Assert.Single(_lines.Lines, static line => line.Contains("not kept on disk", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_the_fonts_known_nothing_is_kept()
    {
        using (var cache = new ContentCache(_root, static () => "build 1", static () => null, _log))
        {
            cache.Write("picture pitch", Pieces(1));
            Assert.False(await cache.Warm);
            Assert.Null(cache.Read("picture pitch"));
        }

        // Not even the build's folder is made when the fonts callback returns null.
        Assert.Empty(Directory.GetFileSystemEntries(_root));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Takes over the cache and disposes it, so the entry is on disk when this returns.
    /// </summary>
    private static void Keep(ContentCache cache, string key, byte[] payload)
    {
        using (cache)
        {
            cache.Write(key, Pieces(payload));
        }
    }

    private static Func<ReadOnlyMemory<byte>[]> Pieces(params byte[] bytes) => () => [bytes];

    private ContentCache Open(string build, string fonts = "fonts") => new(_root, () => build, () => fonts, _log);
}
