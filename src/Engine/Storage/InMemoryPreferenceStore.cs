namespace TableFlick.Engine.Storage;

/// <summary>
/// A preference store that lives in memory only: for tests, and the fallback when the file cannot be used. It keeps
/// batches exactly as the file store does, so tests on it see what the game would.
/// </summary>
public sealed class InMemoryPreferenceStore : PreferenceStore
{
    public InMemoryPreferenceStore()
        : base(null, SavingProblem.None)
    {
    }

    /// <summary>A stand-in for a file that could not be used: what could be read from it, and why nothing is saved.</summary>
    internal InMemoryPreferenceStore(IReadOnlyDictionary<string, StoredValue>? values, SavingProblem savingProblem)
        : base(values is null ? null : new Dictionary<string, StoredValue>(values, StringComparer.Ordinal), savingProblem)
    {
    }

    private protected override bool Persist(IReadOnlyDictionary<string, StoredValue?> changes) => true;
}
