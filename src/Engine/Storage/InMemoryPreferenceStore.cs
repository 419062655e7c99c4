namespace TableFlick.Engine.Storage;

/// <summary>A preference store that lives in memory only: for tests, and the fallback when the file cannot be used.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
    }

    public void WriteBatch(Action<IPreferenceWriter> writes)
    {
        var batch = new StagedWrites(this);
        writes(batch);
        foreach (var (key, value) in batch.Changes)
        {
            if (value is null)
            {
                _values.Remove(key);
            }
            else
            {
                _values[key] = value;
            }
        }
    }

    public void Dispose()
    {
    }

    private sealed class StagedWrites(InMemoryPreferenceStore store) : IPreferenceWriter
    {
        public List<(string Key, object? Value)> Changes { get; } = [];

        public int GetInt(string key, int defaultValue = 0)
        {
            for (var i = Changes.Count - 1; i >= 0; i--)
            {
                if (Changes[i].Key == key)
                {
                    return Changes[i].Value is int number ? number : defaultValue;
                }
            }

            return store.GetInt(key, defaultValue);
        }

        public void SetInt(string key, int value) => Changes.Add((key, value));

        public void SetString(string key, string value) => Changes.Add((key, value));

        public void DeleteKey(string key) => Changes.Add((key, null));
    }
}
