namespace TableFlick.Engine.Storage;

/// <summary>
/// What every preference store does the same way: the values in memory, reads, and batches that land whole or not at all.
/// A kind of store says only how a set of changes is saved; the values in memory change only once it has been.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, StoredValue> _values;
    private Batch? _openBatch;

    private protected PreferenceStore(Dictionary<string, StoredValue>? values, SavingProblem savingProblem)
    {
        _values = values ?? new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        SavingProblem = savingProblem;
    }

    public SavingProblem SavingProblem { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) ? value.AsInt(defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) ? value.Text ?? defaultValue : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    public void DeleteKey(string key) => Write(key, null);

    public virtual void Save()
    {
    }

    public bool WriteBatch(Action<IPreferenceWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var batch = new Batch(this, _openBatch);
        _openBatch = batch;
        try
        {
            writes(batch);
        }
        finally
        {
            _openBatch = batch.Outer;
            batch.Close();
        }

        // An inner batch that returned joins the outer one; one that threw never gets here, so its writes are dropped.
        if (batch.Outer is { } outer)
        {
            outer.Absorb(batch.Changes);
            return true;
        }

        return Commit(batch.Changes);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Saves <paramref name="changes"/> (a null value deletes its key) as one transaction; false when refused.</summary>
    private protected abstract bool Persist(IReadOnlyDictionary<string, StoredValue?> changes);

    /// <summary>A write outside a batch is a batch of one; inside a batch it joins the batch.</summary>
    private void Write(string key, StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_openBatch is { } batch)
        {
            batch.Stage(key, value);
            return;
        }

        Commit(new Dictionary<string, StoredValue?>(1, StringComparer.Ordinal) { [key] = value });
    }

    private bool Commit(Dictionary<string, StoredValue?> changes)
    {
        if (changes.Count == 0)
        {
            return true;
        }

        if (!Persist(changes))
        {
            return false;
        }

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

        return true;
    }

    /// <summary>The writes of one batch, held back until the batch returns.</summary>
    private sealed class Batch(PreferenceStore store, Batch? outer) : IPreferenceWriter
    {
        private bool _closed;

        public Batch? Outer { get; } = outer;

        public Dictionary<string, StoredValue?> Changes { get; } = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue = 0)
        {
            EnsureOpen();
            return Read(key, defaultValue);
        }

        public void SetInt(string key, int value) => Stage(key, StoredValue.Of(value));

        public void SetString(string key, string value) => Stage(key, StoredValue.Of(value ?? ""));

        public void DeleteKey(string key) => Stage(key, null);

        public void Stage(string key, StoredValue? value)
        {
            ArgumentNullException.ThrowIfNull(key);
            EnsureOpen();
            Changes[key] = value;
        }

        public void Absorb(Dictionary<string, StoredValue?> changes)
        {
            foreach (var (key, value) in changes)
            {
                Changes[key] = value;
            }
        }

        public void Close() => _closed = true;

        private int Read(string key, int defaultValue)
        {
            if (Changes.TryGetValue(key, out var staged))
            {
                return staged is { } value ? value.AsInt(defaultValue) : defaultValue;
            }

            return Outer is { } outer ? outer.Read(key, defaultValue) : store.GetInt(key, defaultValue);
        }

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
