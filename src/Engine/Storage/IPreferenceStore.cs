namespace TableFlick.Engine.Storage;

/// <summary>
/// The persistent key/value store of integers and strings. A missing key reads as the default (0, or the empty string).
/// Every write is committed at once; <see cref="WriteBatch"/> writes several keys in one transaction. A write the file
/// refuses changes nothing, in the file or in what the store reads back.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>Why this session's writes are not kept after the program ends; <see cref="SavingProblem.None"/> while they are.</summary>
    SavingProblem SavingProblem { get; }

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Makes sure everything written is on disk.</summary>
    void Save();

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: all of its writes land, or none (when it throws, or the file
    /// refuses them). A batch begun inside a batch lands with the outer one, and is dropped if it throws. Returns whether
    /// the writes were accepted.
    /// </summary>
    bool WriteBatch(Action<IPreferenceWriter> writes);
}

/// <summary>The writes of one batch; it reads its own writes back. It refuses to be used after its batch has ended.</summary>
public interface IPreferenceWriter
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);
}

/// <summary>Why a store keeps its writes only in memory.</summary>
public enum SavingProblem
{
    None,

    /// <summary>Another copy of the game holds the data folder; this one runs on what it could read.</summary>
    AnotherCopy,

    /// <summary>The file or its folder cannot be written (read-only, locked, or not a place a file can be).</summary>
    Unwritable,
}
