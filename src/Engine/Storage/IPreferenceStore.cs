namespace TableFlick.Engine.Storage;

/// <summary>
/// The persistent key/value store of integers and strings. A missing key reads as the default (0, or the empty string).
/// Every write is committed at once; <see cref="WriteBatch"/> writes several keys in one transaction.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Makes sure everything written is on disk.</summary>
    void Save();

    /// <summary>Runs <paramref name="writes"/> as one transaction: all of its writes land, or none (when it throws).</summary>
    void WriteBatch(Action<IPreferenceWriter> writes);
}

/// <summary>The writes of one batch.</summary>
public interface IPreferenceWriter
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);
}
