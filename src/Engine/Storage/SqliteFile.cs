using SQLitePCL;

namespace TableFlick.Engine.Storage;

/// <summary>
/// One connection to a SQLite file through the library's own calls: the few the preference store needs (open, run,
/// read rows), without a data-access layer whose connection strings and type conversions the game never uses.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    private SqliteFile(string path, sqlite3 handle)
    {
        Path = path;
        Handle = handle;
    }

    public string Path { get; }

    public sqlite3 Handle { get; }

    /// <summary>Opens <paramref name="path"/>, waiting up to <paramref name="busyMilliseconds"/> for another program's lock.</summary>
    public static SqliteFile Open(string path, bool readOnly, int busyMilliseconds)
    {
        Batteries_V2.Init();
        var flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        var result = raw.sqlite3_open_v2(path, out var handle, flags, null);
        if (result != raw.SQLITE_OK)
        {
            var failure = SqliteFailure.Of(result, handle);
            handle.Dispose();
            throw failure;
        }

        raw.sqlite3_busy_timeout(handle, busyMilliseconds);
        return new SqliteFile(path, handle);
    }

    /// <summary>Runs <paramref name="sql"/>, one statement or several.</summary>
    public void Execute(string sql) => Check(raw.sqlite3_exec(Handle, sql));

    /// <summary>The first column of the first row as text, or null when there is no row or it holds no text.</summary>
    public string? ScalarText(string sql)
    {
        using var statement = Prepare(sql);
        return Step(statement) && raw.sqlite3_column_type(statement, 0) == raw.SQLITE_TEXT
            ? raw.sqlite3_column_text(statement, 0).utf8_to_string()
            : null;
    }

    /// <summary>The first column of the first row as a whole number (0 when there is none).</summary>
    public long ScalarNumber(string sql)
    {
        using var statement = Prepare(sql);
        return Step(statement) ? raw.sqlite3_column_int64(statement, 0) : 0;
    }

    /// <summary>Calls <paramref name="row"/> with each row of <paramref name="sql"/>.</summary>
    public void ForEachRow(string sql, Action<sqlite3_stmt> row)
    {
        using var statement = Prepare(sql);
        while (Step(statement))
        {
            row(statement);
        }
    }

    public sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(Handle, sql, out var statement));
        return statement;
    }

    public void Check(int result)
    {
        if (result != raw.SQLITE_OK)
        {
            throw SqliteFailure.Of(result, Handle);
        }
    }

    public void Dispose() => Handle.Dispose();

    private bool Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        return result switch
        {
            raw.SQLITE_ROW => true,
            raw.SQLITE_DONE => false,
            _ => throw SqliteFailure.Of(result, Handle),
        };
    }
}

/// <summary>A SQLite call that failed: its result code and SQLite's own words for it.</summary>
internal sealed class SqliteFailure(int code, string message) : Exception(message)
{
    public int Code { get; } = code;

    public bool IsLock => Code is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    public static SqliteFailure Of(int code, sqlite3? handle)
    {
        var words = handle is null || handle.IsInvalid ? raw.sqlite3_errstr(code).utf8_to_string() : raw.sqlite3_errmsg(handle).utf8_to_string();
        return new SqliteFailure(code, $"SQLite Error {code}: '{words}'.");
    }
}
