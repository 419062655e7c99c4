using SQLitePCL;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The preference store in a SQLite file. Every write is committed at once with a full sync, so a kill at any moment
/// loses nothing committed. The values are held in memory as well, so reads never touch the file. A write the file
/// refuses (disk full, locked by another program) is logged and changes nothing, in the file or in memory, so a later
/// write never carries part of it; it is refused at once rather than waited for, so it cannot stall a frame.
/// Use <see cref="PreferenceStoreOpener"/> to open one; it decides what to do with a file that cannot be used.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore
{
    private const int SchemaVersion = 1;

    // A file locked at start is given this long before the store gives up on it; the game should not hang at start.
    private const int OpenBusyTimeoutMilliseconds = 1000;

    // Past start a lock is waited for only this long: a reader's moment passes, a holder is refused within the frame.
    private const int WriteBusyTimeoutMilliseconds = 5;

    private readonly SqliteFile _file;
    private readonly IDisposable? _folderLock;
    private readonly Log _log;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;

    private SqlitePreferenceStore(SqliteFile file, Dictionary<string, StoredValue> values, IDisposable? folderLock, Log log)
        : base(values, SavingProblem.None)
    {
        _file = file;
        _folderLock = folderLock;
        _log = log;
        _db = file.Handle;
        raw.sqlite3_busy_timeout(_db, WriteBusyTimeoutMilliseconds);
        _upsert = file.Prepare("INSERT OR REPLACE INTO preferences (key, value) VALUES (?1, ?2)");
        _delete = file.Prepare("DELETE FROM preferences WHERE key = ?1");
    }

    public string Path => _file.Path;

    /// <summary>Nothing to do: every write is already committed and synced.</summary>
    public override void Save()
    {
    }

    public override void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _file.Dispose();
        _folderLock?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Opens (creating it if needed) the store file at <paramref name="path"/>, checks it, makes sure it can be written and
    /// loads it. Throws <see cref="PreferenceFileException"/> saying whether the file is unreadable or only unwritable.
    /// </summary>
    internal static SqlitePreferenceStore Open(string path, Log log, IDisposable? folderLock = null)
    {
        var markedReadOnly = File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        var (file, values) = ReadChecked(path, markedReadOnly);
        try
        {
            if (markedReadOnly)
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "read-only", null, values);
            }

            PrepareForWriting(file, values);
            try
            {
                return new SqlitePreferenceStore(file, values, folderLock, log);
            }
            catch (SqliteFailure error)
            {
                // A file that passed its check yet holds something else under the store's name.
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static (SqliteFile File, Dictionary<string, StoredValue> Values) ReadChecked(string path, bool readOnly)
    {
        SqliteFile? file = null;
        try
        {
            file = SqliteFile.Open(path, readOnly, OpenBusyTimeoutMilliseconds);
            var verdict = file.ScalarText("PRAGMA quick_check");
            if (verdict != "ok")
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, $"failed its check: {verdict}", null, null);
            }

            return (file, LoadValues(file));
        }
        catch (SqliteFailure error) when (error.IsLock)
        {
            file?.Dispose();
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "locked by another program", error, ReadSnapshot(path));
        }
        catch (SqliteFailure error)
        {
            file?.Dispose();
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
        }
        catch
        {
            file?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The values of a file this program will not write: read in place, or, while another program holds it locked, from a
    /// copy of the file and its journal (SQLite rolls the copy back to its last commit). Null when nothing can be read.
    /// </summary>
    internal static Dictionary<string, StoredValue>? ReadWithoutWriting(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var file = SqliteFile.Open(path, readOnly: true, OpenBusyTimeoutMilliseconds);
            return LoadValues(file);
        }
        catch (SqliteFailure)
        {
            return ReadSnapshot(path);
        }
    }

    private static Dictionary<string, StoredValue>? ReadSnapshot(string path)
    {
        var folder = Directory.CreateTempSubdirectory("tableflick-snapshot-");
        try
        {
            var copy = System.IO.Path.Combine(folder.FullName, System.IO.Path.GetFileName(path));
            File.Copy(path, copy);
            if (File.Exists(path + "-journal"))
            {
                File.Copy(path + "-journal", copy + "-journal");
            }

            using var file = SqliteFile.Open(copy, readOnly: false, OpenBusyTimeoutMilliseconds);
            return file.ScalarText("PRAGMA quick_check") == "ok" ? LoadValues(file) : null;
        }
        catch (Exception error) when (error is SqliteFailure or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Dictionary<string, StoredValue> LoadValues(SqliteFile file)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (file.ScalarNumber("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'") == 0)
        {
            return values;
        }

        file.ForEachRow("SELECT key, value FROM preferences", row =>
        {
            if (raw.sqlite3_column_type(row, 0) == raw.SQLITE_NULL)
            {
                return;
            }

            var key = raw.sqlite3_column_text(row, 0).utf8_to_string();
            switch (raw.sqlite3_column_type(row, 1))
            {
                case raw.SQLITE_INTEGER:
                    values[key] = new StoredValue(raw.sqlite3_column_int64(row, 1), null);
                    break;
                case raw.SQLITE_TEXT:
                    values[key] = StoredValue.Of(raw.sqlite3_column_text(row, 1).utf8_to_string());
                    break;
            }
        });
        return values;
    }

    // A sound file that cannot be written is left alone, so the write test runs only after the check has passed.
    private static void PrepareForWriting(SqliteFile file, Dictionary<string, StoredValue> values)
    {
        try
        {
            file.Execute(
                "PRAGMA synchronous = FULL; " +
                "BEGIN IMMEDIATE; " +
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); " +
                $"PRAGMA user_version = {SchemaVersion}; " +
                "COMMIT;");
        }
        catch (SqliteFailure error) when (error.IsLock)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "locked by another program", error, values);
        }
        catch (SqliteFailure error) when (error.Code is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
        }
        catch (SqliteFailure error)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, $"read-only ({error.Message})", error, values);
        }
    }

    private protected override bool Persist(IReadOnlyDictionary<string, StoredValue?> changes)
    {
        var result = raw.sqlite3_exec(_db, "BEGIN IMMEDIATE");
        if (result == raw.SQLITE_OK)
        {
            foreach (var (key, value) in changes)
            {
                result = value is { } stored ? Upsert(key, stored) : Delete(key);
                if (result != raw.SQLITE_DONE)
                {
                    break;
                }
            }

            if (result == raw.SQLITE_DONE)
            {
                result = raw.sqlite3_exec(_db, "COMMIT");
            }
        }

        if (result == raw.SQLITE_OK)
        {
            return true;
        }

        var reason = raw.sqlite3_errmsg(_db).utf8_to_string();
        if (raw.sqlite3_get_autocommit(_db) == 0)
        {
            raw.sqlite3_exec(_db, "ROLLBACK");
        }

        _log.Error($"Preference store \"{Path}\" refused to save {string.Join(", ", changes.Keys)}: {reason}; nothing of it was kept.");
        return false;
    }

    private int Upsert(string key, StoredValue value)
    {
        raw.sqlite3_bind_text(_upsert, 1, key);
        if (value.Text is null)
        {
            raw.sqlite3_bind_int64(_upsert, 2, value.Number);
        }
        else
        {
            raw.sqlite3_bind_text(_upsert, 2, value.Text);
        }

        return Step(_upsert);
    }

    private int Delete(string key)
    {
        raw.sqlite3_bind_text(_delete, 1, key);
        return Step(_delete);
    }

    private static int Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return result;
    }
}

internal enum PreferenceFileProblem
{
    /// <summary>The file cannot be opened or read, or fails the check: it is moved aside.</summary>
    Unreadable,

    /// <summary>The file is sound (as far as it could be read) but locked or read-only: it is left alone.</summary>
    Unwritable,
}

internal sealed class PreferenceFileException(
    PreferenceFileProblem problem,
    string reason,
    Exception? cause,
    IReadOnlyDictionary<string, StoredValue>? readableValues) : Exception(reason, cause)
{
    public PreferenceFileProblem Problem { get; } = problem;

    /// <summary>What could be read from the file before it was refused, if anything.</summary>
    public IReadOnlyDictionary<string, StoredValue>? ReadableValues { get; } = readableValues;
}
