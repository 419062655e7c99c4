/*
 * Checks how PreferenceStoreOpener reacts to preference files that are damaged, blocked, foreign,
 * already open or missing. A test puts the path into one of these states, opens it, and then
 * judges the outcome by the type of store, the log lines and the files lying in the folder. A file
 * that cannot be used is moved aside and replaced by an empty SQLite store, while a sound file
 * that merely cannot be written stays untouched and its values are served from memory. Reopening
 * afterwards shows whether a write really reached the disk.
 */
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class PreferenceStoreOpenerTests : IDisposable
{
    /// <summary>
    /// Suffixes that SQLite adds to a database path for its side files. The damage test expects
    /// them to travel with the database, and MovedAsideFiles leaves them out so that one moved
    /// database counts once.
    /// </summary>
    private static readonly string[] Journals = ["-journal", "-wal", "-shm"];

    private readonly PreferenceFolder _folder = new();

    public enum Damage
    {
        Garbage,
        CutShort,
        /// <summary>
        /// Leaves 40 bytes, less than the 100-byte header of a SQLite database, whereas CutShort
        /// keeps the header and loses the second half.
        /// </summary>
        CutToAFewBytes,
        /// <summary>
        /// The header stays valid, so the file still passes for a database until its contents are
        /// looked at.
        /// </summary>
        FailsTheCheck,
    }

    public enum Obstacle
    {
        ReadOnly,
        LockedForWriting,
        LockedExclusively,
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.CutToAFewBytes)]
    [InlineData(Damage.FailsTheCheck)]
    public void A_damaged_file_is_moved_aside_with_its_journals_and_the_store_opens_empty(Damage damage)
    {
        WriteDamagedFile(damage);
        // The fake journals come after the damage, because making the damage can open the file
        // through SQLite, which would otherwise meet them.
        foreach (var suffix in Journals)
        {
            File.WriteAllText(_folder.FilePath + suffix, "journal " + suffix);
        }

        var damagedBytes = File.ReadAllBytes(_folder.FilePath);
        _folder.With(store =>
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.False(store.HasKey("PlayerMoney"));
            store.SetInt("PlayerMoney", 5);
        });

        var line = Assert.Single(_folder.LogLines);
        var movedTo = Assert.Single(MovedAsideFiles());
        Assert.Contains(movedTo, line, StringComparison.Ordinal);
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedTo));
        foreach (var suffix in Journals)
        {
            // The suffix must follow the new name, so that each side file still belongs to its
            // database by name.
            Assert.Equal("journal " + suffix, File.ReadAllText(movedTo + suffix));
        }

        // The second opening proves that the replacement is a real file that keeps its value, and
        // the unchanged log count that it was not moved aside in turn.
        _folder.With(store => Assert.Equal(5, store.GetInt("PlayerMoney")));
        Assert.Single(_folder.LogLines);
    }

    [Fact]
    public void Two_damaged_files_in_one_second_go_to_different_places()
    {
        // Nothing waits between the two rounds, so both moves can fall within one second, and a
        // name that depended on the second alone would already be taken. The empty callbacks
        // suffice because opening is what moves the file.
        File.WriteAllText(_folder.FilePath, "first garbage, long enough to be read as a header of a database file");
        _folder.With(_ => { });
        File.WriteAllText(_folder.FilePath, "second garbage, long enough to be read as a header of a database file");
        _folder.With(_ => { });

        Assert.Equal(2, _folder.LogLines.Count);
        Assert.Equal(2, MovedAsideFiles().Length);
    }

    [Theory]
    [InlineData(Obstacle.ReadOnly)]
    [InlineData(Obstacle.LockedForWriting)]
    [InlineData(Obstacle.LockedExclusively)]
    public void A_sound_file_that_cannot_be_written_is_left_alone(Obstacle obstacle)
    {
        // Must come before Block, whose INSERT needs the preferences table that this store
        // creates.
        _folder.With(store => store.SetInt("PlayerWins", 12));
        using var blocker = Block(obstacle);
        // Read once the obstacle is in place, so that a later difference can only come from
        // opening and using the store.
        var before = File.ReadAllBytes(_folder.FilePath);

        using (var store = _folder.Open())
        {
            Assert.IsType<InMemoryPreferenceStore>(store);
            Assert.Equal(SavingProblem.Unwritable, store.SavingProblem);
            // 12 is the committed value; 99 would mean that the blocker's uncommitted row had been
            // read.
            Assert.Equal(12, store.GetInt("PlayerWins"));
            store.SetInt("PlayerMoney", 100);
            Assert.Equal(100, store.GetInt("PlayerMoney"));
        }

        var line = Assert.Single(_folder.LogLines);
        Assert.Contains(obstacle == Obstacle.ReadOnly ? "read-only" : "locked", line, StringComparison.Ordinal);
        Assert.Contains(_folder.FilePath, line, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(_folder.FilePath));
        Assert.Empty(MovedAsideFiles());
    }

    [Fact]
    public void A_file_with_something_else_under_the_stores_name_is_moved_aside()
    {
        // Without pooling, disposing the connection closes the file handle, so that nothing held
        // by the test hinders the move.
        using (var connection = new SqliteConnection($"Data Source={_folder.FilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The view answers a SELECT of key and value just like the real table, but SQLite
            // refuses inserts into a view without a trigger. A check that only reads would
            // therefore accept this file.
            command.CommandText = "CREATE TABLE other (key, value); CREATE VIEW preferences AS SELECT key, value FROM other;";
            command.ExecuteNonQuery();
        }

        _folder.With(store =>
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetInt("PlayerMoney", 5);
        });

        Assert.Single(MovedAsideFiles());
        _folder.With(store => Assert.Equal(5, store.GetInt("PlayerMoney")));
    }

    [Fact]
    public void A_second_copy_on_the_same_file_reads_it_and_saves_nothing()
    {
        using var first = _folder.Open();
        first.WriteBatch(writes =>
        {
            writes.SetInt("PlayerWins", 12);
            writes.SetInt("PlayerMoney", 4321);
        });

        using (var second = _folder.Open())
        {
            Assert.Equal(SavingProblem.AnotherCopy, second.SavingProblem);
            Assert.Equal(4321, second.GetInt("PlayerMoney"));
            // This write must stay in the second copy: the file ends at 4321 + 100 = 4421, not at
            // 1 or 101.
            second.SetInt("PlayerMoney", 1);
            Assert.Contains("another copy", Assert.Single(_folder.LogLines), StringComparison.Ordinal);
        }

        first.SetInt("PlayerMoney", first.GetInt("PlayerMoney") + 100);
        // The first store has to let go of the file before the last opening, which would otherwise
        // report AnotherCopy as well. The using declaration disposes it a second time at the end,
        // so Dispose must bear being repeated.
        first.Dispose();
        _folder.With(store =>
        {
            Assert.Equal(SavingProblem.None, store.SavingProblem);
            Assert.Equal(4421, store.GetInt("PlayerMoney"));
        });
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        var path = Path.Combine(_folder.Folder, "deeper", "still", DataFolders.PreferenceFileName);
        using (var store = PreferenceStoreOpener.Open(path, _folder.Log))
        {
            store.SetString("GetReward", "true");
        }

        using (var store = PreferenceStoreOpener.Open(path, _folder.Log))
        {
            Assert.Equal("true", store.GetString("GetReward"));
        }

        Assert.Empty(_folder.LogLines);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_an_in_memory_store()
    {
        // A plain file standing where the parent folder should be makes creating that folder fail.
        var blockingFile = Path.Combine(_folder.Folder, "not-a-folder");
        File.WriteAllText(blockingFile, "");
        using var store = PreferenceStoreOpener.Open(Path.Combine(blockingFile, DataFolders.PreferenceFileName), _folder.Log);

        Assert.IsType<InMemoryPreferenceStore>(store);
        Assert.Contains("in-memory", Assert.Single(_folder.LogLines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The pattern also matches the moved side files, so paths ending in a journal suffix are
    /// dropped. Only the top folder is searched.
    /// </summary>
    private string[] MovedAsideFiles() =>
        Array.FindAll(Directory.GetFiles(_folder.Folder, "*.unreadable-*"), static path => !Array.Exists(Journals, path.EndsWith));

    private void WriteDamagedFile(Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                var garbage = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(3).NextBytes(garbage);
                File.WriteAllBytes(_folder.FilePath, garbage);
                break;
            case Damage.CutShort:
            case Damage.CutToAFewBytes:
                WriteManyValues();
                using (var file = new FileStream(_folder.FilePath, FileMode.Open))
                {
                    file.SetLength(damage == Damage.CutShort ? file.Length / 2 : 40);
                }

                break;
            case Damage.FailsTheCheck:
                WriteManyValues();
                ScrambleIndexPages();
                break;
        }
    }

    /// <summary>
    /// Writes 2000 strings of 40 to 56 characters, about 96,000 in all, so the database spans many
    /// pages and cutting or scrambling it hits stored data. With also closes the store, which frees
    /// the file for the damage that follows.
    /// </summary>
    private void WriteManyValues() => _folder.With(store => store.WriteBatch(batch =>
    {
        for (var i = 0; i < 2000; i++)
        {
            batch.SetString("TournamentTeams" + i, new string('x', 40 + (i % 17)));
        }
    }));

    // Overwrites the middle of the file with a repeating pattern that keeps the header intact.
    private void ScrambleIndexPages()
    {
        using var file = new FileStream(_folder.FilePath, FileMode.Open);
        var pattern = new byte[file.Length / 3];
        for (var i = 0; i < pattern.Length; i++)
        {
            pattern[i] = (byte)(i * 31);
        }

        // Only the middle third is replaced: in a file of 90,000 bytes, those from 30,000 up to
        // 59,999.
        file.Position = file.Length / 3;
        file.Write(pattern);
    }

    /// <summary>
    /// Returns the connection that holds the lock, which the caller must keep until its checks are
    /// done, or null for ReadOnly, where the file attribute alone is the obstacle.
    /// </summary>
    private IDisposable? Block(Obstacle obstacle)
    {
        if (obstacle == Obstacle.ReadOnly)
        {
            File.SetAttributes(_folder.FilePath, FileAttributes.ReadOnly);
            return null;
        }

        var holder = new SqliteConnection($"Data Source={_folder.FilePath};Pooling=False");
        holder.Open();
        using var begin = holder.CreateCommand();
        // The holder's own write is not committed: whoever reads past the lock must not see it.
        begin.CommandText = (obstacle == Obstacle.LockedExclusively ? "BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;") +
                            "INSERT OR REPLACE INTO preferences (key, value) VALUES ('PlayerWins', 99)";
        // No COMMIT follows, so the transaction and its lock last until the connection is
        // disposed, which rolls the insert back.
        begin.ExecuteNonQuery();
        return holder;
    }
}
