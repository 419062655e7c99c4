using Microsoft.Data.Sqlite;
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
    private const int OpenBusyTimeoutSeconds = 1;

    // Past start a lock is waited for only this long: a reader's moment passes, a holder is refused within the frame.
    private const int WriteBusyTimeoutMilliseconds = 5;

    private readonly SqliteConnection _connection;
    private readonly IDisposable? _folderLock;
    private readonly Log _log;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;

    private SqlitePreferenceStore(SqliteConnection connection, Dictionary<string, StoredValue> values, IDisposable? folderLock, Log log)
        : base(values, SavingProblem.None)
    {
        _connection = connection;
        _folderLock = folderLock;
        _log = log;
        _db = connection.Handle!;
        raw.sqlite3_busy_timeout(_db, WriteBusyTimeoutMilliseconds);
        Check(raw.sqlite3_prepare_v2(_db, "INSERT OR REPLACE INTO preferences (key, value) VALUES (?1, ?2)", out _upsert));
        Check(raw.sqlite3_prepare_v2(_db, "DELETE FROM preferences WHERE key = ?1", out _delete));
    }

    public string Path => _connection.DataSource;

    /// <summary>Nothing to do: every write is already committed and synced.</summary>
    public override void Save()
    {
    }

    public override void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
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
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = markedReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = OpenBusyTimeoutSeconds,
        }.ToString());
        try
        {
            var values = ReadChecked(connection);
            if (markedReadOnly)
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "read-only", null, values);
            }

            PrepareForWriting(connection, values);
            try
            {
                return new SqlitePreferenceStore(connection, values, folderLock, log);
            }
            catch (SqliteException error)
            {
                // A file that passed its check yet holds something else under the store's name.
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static Dictionary<string, StoredValue> ReadChecked(SqliteConnection connection)
    {
        try
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, $"failed its check: {verdict}", null, null);
            }

            return LoadValues(connection);
        }
        catch (SqliteException error) when (IsLock(error))
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "locked by another program", error, ReadSnapshot(connection.DataSource));
        }
        catch (SqliteException error)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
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

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = OpenBusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            return LoadValues(connection);
        }
        catch (SqliteException)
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

            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            return check.ExecuteScalar() as string == "ok" ? LoadValues(connection) : null;
        }
        catch (Exception error) when (error is SqliteException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Dictionary<string, StoredValue> LoadValues(SqliteConnection connection)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'";
        if ((long)exists.ExecuteScalar()! == 0)
        {
            return values;
        }

        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM preferences";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                continue;
            }

            var key = reader.GetString(0);
            switch (reader.GetValue(1))
            {
                case long number:
                    values[key] = new StoredValue(number, null);
                    break;
                case string text:
                    values[key] = StoredValue.Of(text);
                    break;
            }
        }

        return values;
    }

    // A sound file that cannot be written is left alone, so the write test runs only after the check has passed.
    private static void PrepareForWriting(SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        try
        {
            using var prepare = connection.CreateCommand();
            prepare.CommandText =
                "PRAGMA synchronous = FULL; " +
                "BEGIN IMMEDIATE; " +
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); " +
                $"PRAGMA user_version = {SchemaVersion}; " +
                "COMMIT;";
            prepare.ExecuteNonQuery();
        }
        catch (SqliteException error) when (IsLock(error))
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "locked by another program", error, values);
        }
        catch (SqliteException error) when (error.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
        }
        catch (SqliteException error)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, $"read-only ({error.Message})", error, values);
        }
    }

    private static bool IsLock(SqliteException error) =>
        error.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    private static void Check(int result)
    {
        if (result != raw.SQLITE_OK)
        {
            throw new SqliteException($"SQLite error {result}", result);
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
