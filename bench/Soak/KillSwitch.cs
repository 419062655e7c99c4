using System.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Soak;

/// <summary>
/// The real store, with a kill of the whole process at one chosen write boundary: before a write or a batch, between
/// the writes of a batch, or right after a commit. Counts the boundaries it passes, so a run can be replayed up to
/// each one in turn.
/// </summary>
internal sealed class KillSwitch(IPreferenceStore inner, long killAt) : IPreferenceStore
{
    private int _depth;

    public long Boundaries { get; private set; }

    public SavingProblem SavingProblem => inner.SavingProblem;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value) => Around(() => inner.SetInt(key, value));

    public void SetString(string key, string value) => Around(() => inner.SetString(key, value));

    public void DeleteKey(string key) => Around(() => inner.DeleteKey(key));

    public void Save() => inner.Save();

    public bool WriteBatch(Action<IPreferenceWriter> writes)
    {
        Boundary();
        _depth++;
        bool accepted;
        try
        {
            accepted = inner.WriteBatch(batch => writes(new Writer(batch, this)));
        }
        finally
        {
            _depth--;
        }

        Boundary();
        return accepted;
    }

    public void Dispose() => inner.Dispose();

    private void Around(Action write)
    {
        Boundary();
        write();
        if (_depth == 0)
        {
            Boundary();
        }
    }

    private void Boundary()
    {
        Boundaries++;
        if (Boundaries == killAt)
        {
            Process.GetCurrentProcess().Kill();
        }
    }

    private sealed class Writer(IPreferenceWriter inner, KillSwitch owner) : IPreferenceWriter
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            owner.Boundary();
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            owner.Boundary();
            inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            owner.Boundary();
            inner.DeleteKey(key);
        }
    }
}
