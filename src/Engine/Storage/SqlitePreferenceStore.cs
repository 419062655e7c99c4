using Microsoft.Data.Sqlite;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Storage;

/// <summary>
/// The preference store in a SQLite file. Every write is committed at once with a full sync, so a kill at any moment
/// loses nothing committed. The values are held in memory as well: reads never touch the file, and a write the file
/// refuses mid-session (disk full, file taken away) is logged and still seen by the rest of the session.
/// Use <see cref="PreferenceStoreOpener"/> to open one; it decides what to do with a file that cannot be used.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private const int SchemaVersion = 1;

    // A locked file is given this long before the store gives up on it; the game should not hang at start.
    private const int BusyTimeoutSeconds = 1;

    private readonly SqliteConnection _connection;
    private readonly Log _log;
    private readonly Dictionary<string, StoredValue> _values;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private Batch? _openBatch;

    private SqlitePreferenceStore(SqliteConnection connection, Dictionary<string, StoredValue> values, Log log)
    {
        _connection = connection;
        _values = values;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO preferences (key, value) VALUES ($key, $value)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    public string Path => _connection.DataSource;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) ? value.AsInt(defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) ? value.Text ?? defaultValue : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_openBatch is not null)
        {
            _openBatch.DeleteKey(key);
            return;
        }

        TryExecute(() => Delete(key, null), key);
        _values.Remove(key);
    }

    /// <summary>Nothing to do: every write is already committed and synced.</summary>
    public void Save()
    {
    }

    public void WriteBatch(Action<IPreferenceWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_openBatch is not null)
        {
            // A batch begun inside a batch joins it: one transaction, all or nothing.
            writes(_openBatch);
            return;
        }

        var batch = new Batch(this);
        _openBatch = batch;
        try
        {
            writes(batch);
        }
        finally
        {
            _openBatch = null;
            batch.Close();
        }

        Commit(batch.Changes);
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Opens (creating it if needed) the store file at <paramref name="path"/>, checks it, makes sure it can be written and
    /// loads it. Throws <see cref="PreferenceFileException"/> saying whether the file is unreadable or only unwritable.
    /// </summary>
    internal static SqlitePreferenceStore Open(string path, Log log)
    {
        var markedReadOnly = File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = markedReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            var values = ReadChecked(connection);
            if (markedReadOnly)
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "read-only", null, values);
            }

            PrepareForWriting(connection, values);
            return new SqlitePreferenceStore(connection, values, log);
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
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, "locked by another program", error, null);
        }
        catch (SqliteException error)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, error.Message, error, null);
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

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_openBatch is not null)
        {
            _openBatch.Set(key, value);
            return;
        }

        TryExecute(() => Upsert(key, value, null), key);
        _values[key] = value;
    }

    private void Commit(Dictionary<string, StoredValue?> changes)
    {
        if (changes.Count == 0)
        {
            return;
        }

        TryExecute(
            () =>
            {
                using var transaction = _connection.BeginTransaction();
                foreach (var (key, value) in changes)
                {
                    if (value is { } stored)
                    {
                        Upsert(key, stored, transaction);
                    }
                    else
                    {
                        Delete(key, transaction);
                    }
                }

                transaction.Commit();
            },
            string.Join(", ", changes.Keys));

        foreach (var (key, value) in changes)
        {
            if (value is { } stored)
            {
                _values[key] = stored;
            }
            else
            {
                _values.Remove(key);
            }
        }
    }

    private void Upsert(string key, StoredValue value, SqliteTransaction? transaction)
    {
        _upsert.Transaction = transaction;
        _upsertKey.Value = key;
        if (value.Text is null)
        {
            _upsertValue.SqliteType = SqliteType.Integer;
            _upsertValue.Value = value.Number;
        }
        else
        {
            _upsertValue.SqliteType = SqliteType.Text;
            _upsertValue.Value = value.Text;
        }

        _upsert.ExecuteNonQuery();
    }

    private void Delete(string key, SqliteTransaction? transaction)
    {
        _delete.Transaction = transaction;
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    // The session goes on with the value in memory; the log says it was not saved.
    private void TryExecute(Action write, string keys)
    {
        try
        {
            write();
        }
        catch (Exception error) when (error is SqliteException or InvalidOperationException)
        {
            _log.Error($"Preference store \"{Path}\" could not save {keys}: {error.Message}");
        }
    }

    /// <summary>The writes of one batch, held back until the batch returns.</summary>
    private sealed class Batch(SqlitePreferenceStore store) : IPreferenceWriter
    {
        private bool _closed;

        public Dictionary<string, StoredValue?> Changes { get; } = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue = 0)
        {
            if (Changes.TryGetValue(key, out var staged))
            {
                return staged is { } value ? value.AsInt(defaultValue) : defaultValue;
            }

            return store.GetInt(key, defaultValue);
        }

        public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

        public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

        public void DeleteKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            EnsureOpen();
            Changes[key] = null;
        }

        public void Set(string key, StoredValue value)
        {
            ArgumentNullException.ThrowIfNull(key);
            EnsureOpen();
            Changes[key] = value;
        }

        public void Close() => _closed = true;

        private void EnsureOpen()
        {
            if (_closed)
            {
                throw new InvalidOperationException("This preference batch has already ended.");
            }
        }
    }
}

/// <summary>One stored value: an integer, or a text when <see cref="Text"/> is set.</summary>
internal readonly record struct StoredValue(long Number, string? Text)
{
    public static StoredValue Of(int number) => new(number, null);

    public static StoredValue Of(string text) => new(0, text);

    /// <summary>The integer, or <paramref name="defaultValue"/> for a text or a number that does not fit.</summary>
    public int AsInt(int defaultValue) => Text is null && Number is >= int.MinValue and <= int.MaxValue ? (int)Number : defaultValue;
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
