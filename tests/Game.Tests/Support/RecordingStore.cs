using TableFlick.Engine.Storage;

namespace TableFlick.Game.Tests.Support;

/// <summary>
/// An in-memory store that notes the keys of every transaction it commits (a write alone, or a whole batch), and can
/// stand for a store that does not save.
/// </summary>
internal sealed class RecordingStore : IPreferenceStore
{
    private readonly InMemoryPreferenceStore _inner = new();
    private SortedSet<string>? _open;

    public List<string[]> Transactions { get; } = [];

    public SavingProblem SavingProblem { get; init; }

    /// <summary>While set, every batch is refused, as a full disk or a lock would refuse it.</summary>
    public bool Refusing { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value) => Note(key, () => _inner.SetInt(key, value));

    public void SetString(string key, string value) => Note(key, () => _inner.SetString(key, value));

    public void DeleteKey(string key) => Note(key, () => _inner.DeleteKey(key));

    public void Save() => _inner.Save();

    public bool WriteBatch(Action<IPreferenceWriter> writes)
    {
        if (Refusing)
        {
            // Run the batch against a scratch store, so its writer behaves, and keep none of it.
            using var scratch = new InMemoryPreferenceStore();
            scratch.WriteBatch(writes);
            return false;
        }

        if (_open is not null)
        {
            return _inner.WriteBatch(batch => writes(new Writer(batch, _open)));
        }

        var keys = new SortedSet<string>(StringComparer.Ordinal);
        _open = keys;
        try
        {
            var accepted = _inner.WriteBatch(batch => writes(new Writer(batch, keys)));
            if (keys.Count > 0)
            {
                Transactions.Add([.. keys]);
            }

            return accepted;
        }
        finally
        {
            _open = null;
        }
    }

    public void Dispose() => _inner.Dispose();

    private void Note(string key, Action write)
    {
        if (_open is not null)
        {
            _open.Add(key);
        }
        else
        {
            Transactions.Add([key]);
        }

        write();
    }

    private sealed class Writer(IPreferenceWriter inner, SortedSet<string> keys) : IPreferenceWriter
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            keys.Add(key);
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            keys.Add(key);
            inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            keys.Add(key);
            inner.DeleteKey(key);
        }
    }
}
