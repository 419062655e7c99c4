/*
 * Brings a preference store into a damaged, locked or read-only state, opens it through
 * PreferenceStoreOpener and runs the game's screens on the result in a headless host. Prepare
 * builds the state inside a temporary folder, and the first test then compares log lines, saved
 * values and any file kept aside with what that state should lead to. The second test writes a
 * sound file whose known keys all hold one odd value. Whatever must keep the file busy during a
 * test sits in _holders, which Dispose releases before it deletes the folder.
 */
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Soak;

namespace TableFlick.Reliability.Tests;

/// <summary>
/// A store damaged, left half written, locked or read-only still starts every screen: a damaged file is kept aside and
/// never deleted, a sound one is read and left as it is, and opening says what happened in one log line.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Differs from the 0 that the killed writer leaves behind and the 99 that the locking program
    /// never commits, so reading either of those shows unfinished work leaking in.
    /// </summary>
    private const int SavedWins = 12;
    private const int SavedCoins = 4321;

    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-damaged-").FullName;
    private readonly List<IDisposable> _holders = [];

    /// <summary>
    /// The early cases spoil the store file itself, the garbage ones put a bad side file next to a
    /// sound store, and the last ones leave the file sound but limit access to it.
    /// </summary>
    public enum Damage
    {
        ZeroLength,
        RandomBytes,
        HeaderThenGarbage,
        CutTo100Bytes,
        CutTo1024Bytes,
        CutInHalf,
        GarbageJournal,
        GarbageWal,
        GarbageShm,
        HotJournalOfAKilledWriter,
        DirectoryInItsPlace,
        ReadOnlyFile,
        ReadOnlyFolder,
        LockedByAnotherProgram,
        HeldByAnotherCopy,
    }

    private string StorePath => Path.Combine(_folder, DataFolders.PreferenceFileName);

    public void Dispose()
    {
        // Holders go first, because Windows does not delete a file that is still open.
        foreach (var holder in _holders)
        {
            holder.Dispose();
        }

        if (!OperatingSystem.IsWindows())
        {
            // Unix needs write permission on a folder to remove its entries, so the read-only
            // folder case must be undone before the delete.
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        if (File.Exists(StorePath))
        {
            // Windows refuses to delete a file marked read-only. File.Exists is false for a
            // directory, so that case skips this step.
            File.SetAttributes(StorePath, FileAttributes.Normal);
        }

        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The flags give the expected outcome: whether the old file is moved aside, and whether the
    /// saved wins and coins are still read. No row sets both. ZeroLength sets neither, since an
    /// empty file has nothing to keep and nothing to read.
    /// </summary>
    [Theory]
    [InlineData(Damage.ZeroLength, false, false)]
    [InlineData(Damage.RandomBytes, true, false)]
    [InlineData(Damage.HeaderThenGarbage, true, false)]
    [InlineData(Damage.CutTo100Bytes, true, false)]
    [InlineData(Damage.CutTo1024Bytes, true, false)]
    [InlineData(Damage.CutInHalf, true, false)]
    [InlineData(Damage.GarbageJournal, false, true)]
    [InlineData(Damage.GarbageWal, false, true)]
    [InlineData(Damage.GarbageShm, false, true)]
    [InlineData(Damage.HotJournalOfAKilledWriter, false, true)]
    [InlineData(Damage.DirectoryInItsPlace, true, false)]
    [InlineData(Damage.ReadOnlyFile, false, true)]
    [InlineData(Damage.ReadOnlyFolder, false, true)]
    [InlineData(Damage.LockedByAnotherProgram, false, true)]
    [InlineData(Damage.HeldByAnotherCopy, false, true)]
    public void Every_screen_starts_on_the_store_and_nothing_damaged_is_lost(Damage damage, bool keptAside, bool keepsTheSavedValues)
    {
        Prepare(damage);
        // Taken after the damage but before opening, which may move the file. It stays null when a
        // directory stands in the file's place.
        var damagedBytes = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);

        var store = PreferenceStoreOpener.Open(StorePath, log);
        Assert.True(lines.Lines.Count <= 1, string.Join('\n', lines.Lines));
        if (keepsTheSavedValues)
        {
            Assert.Equal((SavedWins, SavedCoins), (store.GetInt(PrefKeys.PlayerWins), store.GetInt(PrefKeys.PlayerMoney)));
        }

        VisitEveryScreen(store);

        // Side files may be moved along with the store, so they are filtered out to count one
        // store once. Listing entries instead of files lets a directory that was kept aside count
        // too.
        var aside = Directory.GetFileSystemEntries(_folder, "*.unreadable-*").Where(static p => !p.EndsWith("-journal", StringComparison.Ordinal) && !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        Assert.Equal(keptAside ? 1 : 0, aside.Length);
        if (keptAside)
        {
            Assert.Contains(aside[0], Assert.Single(lines.Lines), StringComparison.Ordinal);
            if (damagedBytes is not null)
            {
                Assert.Equal(damagedBytes, File.ReadAllBytes(aside[0]));
            }
        }
        else if (store.SavingProblem != SavingProblem.None && damagedBytes is not null)
        {
            // A store that cannot save must leave the file byte for byte as it was, even after the
            // screens have run. One that can save may have been written to by a screen, so it is
            // not compared.
            Assert.Equal(damagedBytes, File.ReadAllBytes(StorePath));
        }
    }

    /// <summary>
    /// These are SQL literals pasted unquoted into the insert, which is why the text carries its
    /// own quotes. They cover integers, text and a fraction.
    /// </summary>
    public static TheoryData<string> OddValues => ["-1", "0", "99", "2147483647", "'a string'", "2.5"];

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Every_screen_starts_with_every_key_at_an_odd_value(string value)
    {
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The value column has no declared type, so SQLite keeps each literal's own type. The
            // key is primary, so AllKeys must not yield a key twice or the insert fails.
            command.CommandText = "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL);" +
                                  string.Concat(AllKeys().Select(key => $"INSERT INTO preferences VALUES ('{key}', {value});"));
            command.ExecuteNonQuery();
        }

        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        var store = PreferenceStoreOpener.Open(StorePath, log);
        Assert.Empty(lines.Lines);

        VisitEveryScreen(store);

        // Screens only read the wins; an odd value is used with care, never mended in the file.
        using var reopened = PreferenceStoreOpener.Open(StorePath, log);
        // Whole numbers must come back as written, so "99" expects 99 and "2147483647" expects
        // int.MaxValue. The text and 2.5 reach the last branch and must read as 0.
        Assert.Equal(value == "2147483647" ? int.MaxValue : value is "-1" or "0" or "99" ? int.Parse(value, System.Globalization.CultureInfo.InvariantCulture) : 0, reopened.GetInt(PrefKeys.PlayerWins));
    }

    /// <summary>
    /// The plain keys and shop items are listed by hand, so a new one is covered only once it is
    /// added here. The slot loops follow the counts in PrefKeys.
    /// </summary>
    private static IEnumerable<string> AllKeys()
    {
        string[] plain =
        [
            PrefKeys.GameMode, PrefKeys.IsTournament, PrefKeys.GameTime, PrefKeys.PlayerFlag, PrefKeys.Player2Flag, PrefKeys.OpponentFlag,
            PrefKeys.PlayerFormation, PrefKeys.Player2Formation, PrefKeys.OpponentFormation, PrefKeys.PlayerMoney, PrefKeys.PlayerWins,
            PrefKeys.TorunamentLevel, PrefKeys.TorunamentMatchResult, PrefKeys.GetReward, PrefKeys.Removeads,
        ];
        foreach (var key in plain)
        {
            yield return key;
        }

        foreach (var item in new[] { 1, 2, 3, 11, 12, 13 })
        {
            yield return PrefKeys.ShopItem(item);
        }

        for (var k = 0; k < PrefKeys.TournamentSlots; k++)
        {
            yield return PrefKeys.TournamentTeams(k);
        }

        for (var k = 0; k < PrefKeys.LevelASlots; k++)
        {
            yield return PrefKeys.MatchResultsLevelA(k);
            yield return PrefKeys.WinnersLevelA(k);
        }

        for (var j = 0; j < PrefKeys.LevelBSlots; j++)
        {
            yield return PrefKeys.MatchResultsLevelB(j);
            yield return PrefKeys.WinnersLevelB(j);
        }
    }

    /// <summary>Loads every screen a player can reach on <paramref name="store"/> and runs two seconds of each, errors strict.</summary>
    private static void VisitEveryScreen(IPreferenceStore store)
    {
        using var host = new HeadlessHost(preferences: store);
        GameScenes.Register(host.Runtime.Scenes);
        // One host and one store serve the whole loop, so what a screen saves is there for the
        // next. Nothing is asserted here: an exception is what fails the test.
        foreach (var scene in Monkey.Screens)
        {
            host.Load(scene);
            host.RunSeconds(2);
        }
    }

    private void Prepare(Damage damage)
    {
        switch (damage)
        {
            case Damage.ZeroLength:
                File.WriteAllBytes(StorePath, []);
                break;
            case Damage.RandomBytes:
                File.WriteAllBytes(StorePath, Bytes(16384, 3));
                break;
            case Damage.HeaderThenGarbage:
                // The first 16 bytes are the right SQLite signature, so looking at the signature
                // alone would take this file for a sound one.
                File.WriteAllBytes(StorePath, [.. "SQLite format 3\0"u8.ToArray(), .. Bytes(8192, 4)]);
                break;
            case Damage.CutTo100Bytes or Damage.CutTo1024Bytes or Damage.CutInHalf:
                // The 400 padding values of 60 characters add 24,000 characters, so each of the
                // three cuts removes real content.
                WriteSaved(extraKeys: 400);
                using (var file = new FileStream(StorePath, FileMode.Open))
                {
                    file.SetLength(damage switch { Damage.CutTo100Bytes => 100, Damage.CutTo1024Bytes => 1024, _ => file.Length / 2 });
                }

                break;
            case Damage.GarbageJournal or Damage.GarbageWal or Damage.GarbageShm:
                WriteSaved();
                // SQLite finds its side files by adding these suffixes to the store's path. The
                // store itself stays sound, so its values are still expected.
                File.WriteAllBytes(StorePath + damage switch { Damage.GarbageJournal => "-journal", Damage.GarbageWal => "-wal", _ => "-shm" }, Bytes(4096, 5));
                break;
            case Damage.HotJournalOfAKilledWriter:
                WriteHotJournal();
                break;
            case Damage.DirectoryInItsPlace:
                Directory.CreateDirectory(StorePath);
                break;
            case Damage.ReadOnlyFile:
                WriteSaved();
                File.SetAttributes(StorePath, FileAttributes.ReadOnly);
                break;
            case Damage.ReadOnlyFolder:
                WriteSaved();
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                }

                break;
            case Damage.LockedByAnotherProgram:
                WriteSaved();
                // The transaction stays open until Dispose, so the 99 is never committed and the
                // saved 12 is what must be read.
                _holders.Add(Hold("BEGIN EXCLUSIVE; INSERT OR REPLACE INTO preferences VALUES ('PlayerWins', 99)"));
                break;
            case Damage.HeldByAnotherCopy:
                WriteSaved();
                // The other copy gets a log of its own, so its lines do not count towards the
                // single line the test allows.
                _holders.Add(PreferenceStoreOpener.Open(StorePath, new Log()));
                break;
        }
    }

    private void WriteSaved(int extraKeys = 0)
    {
        // The store is closed on return, so the damage is done to a finished file that nobody
        // holds.
        using var store = PreferenceStoreOpener.Open(StorePath, new Log());
        store.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.PlayerWins, SavedWins);
            writes.SetInt(PrefKeys.PlayerMoney, SavedCoins);
            for (var i = 0; i < extraKeys; i++)
            {
                writes.SetString($"padding{i}", new string('x', 60));
            }
        });
    }

    // A writer that spilled part of a transaction into the file and died: the file and its journal as it left them.
    private void WriteHotJournal()
    {
        // The writer works on a store in its own folder, so the copy under test has no live
        // connection or lock, just as after a kill.
        var source = Path.Combine(_folder, "source");
        Directory.CreateDirectory(source);
        var sourcePath = Path.Combine(source, DataFolders.PreferenceFileName);
        using (var store = PreferenceStoreOpener.Open(sourcePath, new Log()))
        {
            store.WriteBatch(writes =>
            {
                writes.SetInt(PrefKeys.PlayerWins, SavedWins);
                writes.SetInt(PrefKeys.PlayerMoney, SavedCoins);
            });
        }

        using var writer = new SqliteConnection($"Data Source={sourcePath};Pooling=False");
        writer.Open();
        using var command = writer.CreateCommand();
        // With a cache of one page, SQLite must write changed pages to the file before any commit;
        // 300 rows of 200 characters far exceed it. The journal keeps the former pages, and only
        // rolling back from it restores 12 and 4321.
        command.CommandText = "PRAGMA cache_size = 1; BEGIN; UPDATE preferences SET value = 0;" +
                              string.Concat(Enumerable.Range(0, 300).Select(i => $"INSERT INTO preferences VALUES ('spill{i}', '{new string('y', 200)}');"));
        command.ExecuteNonQuery();
        Assert.True(File.Exists(sourcePath + "-journal"));
        // Both files are copied while the transaction is open, because closing the writer would
        // roll it back and remove the journal.
        File.Copy(sourcePath, StorePath);
        File.Copy(sourcePath + "-journal", StorePath + "-journal");
    }

    /// <summary>
    /// The caller owns the open connection. Disposing the command does not end a transaction the
    /// SQL began; with pooling off, disposing the connection does.
    /// </summary>
    private SqliteConnection Hold(string sql)
    {
        var holder = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        holder.Open();
        using var command = holder.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return holder;
    }

    /// <summary>
    /// A fixed seed gives the same bytes in each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
