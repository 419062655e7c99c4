namespace TableFlick.Engine.Storage;

/// <summary>
/// A preference store opened on a worker thread, so that opening the file (loading SQLite, its check, reading every
/// value) runs beside the window opening instead of before it. The first use of the store, from any member, waits
/// until it is open; an open that throws throws there.
/// </summary>
public sealed class PendingPreferenceStore : IPreferenceStore
{
    private readonly Task<IPreferenceStore> _opening;
    private IPreferenceStore? _opened;

    private PendingPreferenceStore(Task<IPreferenceStore> opening) => _opening = opening;

    /// <summary>Starts <paramref name="open"/> on a worker thread and returns at once.</summary>
    public static PendingPreferenceStore Start(Func<IPreferenceStore> open) => new(Task.Run(open));

    /// <summary>The open store, waiting for it first.</summary>
    public IPreferenceStore Opened => _opened ??= _opening.GetAwaiter().GetResult();

    public SavingProblem SavingProblem => Opened.SavingProblem;

    public int GetInt(string key, int defaultValue = 0) => Opened.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Opened.GetString(key, defaultValue);

    public bool HasKey(string key) => Opened.HasKey(key);

    public void SetInt(string key, int value) => Opened.SetInt(key, value);

    public void SetString(string key, string value) => Opened.SetString(key, value);

    public void DeleteKey(string key) => Opened.DeleteKey(key);

    public void Save() => Opened.Save();

    public bool WriteBatch(Action<IPreferenceWriter> writes) => Opened.WriteBatch(writes);

    /// <summary>Waits for the open to end, then closes the store, so its file lock is never left behind.</summary>
    public void Dispose()
    {
        // An open that threw holds nothing to close; its error is thrown to whatever uses the store.
        ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne();
        if (_opening.IsCompletedSuccessfully)
        {
            _opening.Result.Dispose();
        }
    }
}
