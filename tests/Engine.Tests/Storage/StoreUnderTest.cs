using Microsoft.Data.Sqlite;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public enum StoreKind
{
    InMemory,
    Sqlite,
}

/// <summary>
/// One store of either kind, with what a contract test needs: reopening it (the file store from its file, the in-memory
/// store as it is) and making it refuse writes (the file locked by another program; the in-memory store told to).
/// </summary>
public sealed class StoreUnderTest : IDisposable
{
    private readonly PreferenceFolder _folder = new();
    private readonly RefusableInMemoryStore? _inMemory;
    private SqliteConnection? _blocker;

    public StoreUnderTest(StoreKind kind)
    {
        Kind = kind;
        if (kind == StoreKind.InMemory)
        {
            _inMemory = new RefusableInMemoryStore();
        }

        Store = _inMemory ?? _folder.Open();
    }

    public StoreKind Kind { get; }

    public IPreferenceStore Store { get; private set; }

    public IReadOnlyList<string> LogLines => _folder.LogLines;

    /// <summary>The store as the next run of the program would see it.</summary>
    public IPreferenceStore Reopen()
    {
        if (_inMemory is null)
        {
            Store.Dispose();
            Store = _folder.Open();
        }

        return Store;
    }

    /// <summary>From now on every write is refused, until <see cref="Accept"/>.</summary>
    public void Refuse()
    {
        if (_inMemory is not null)
        {
            _inMemory.Refusing = true;
            return;
        }

        _blocker = new SqliteConnection($"Data Source={_folder.FilePath};Pooling=False");
        _blocker.Open();
        using var command = _blocker.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE";
        command.ExecuteNonQuery();
    }

    public void Accept()
    {
        if (_inMemory is not null)
        {
            _inMemory.Refusing = false;
        }

        _blocker?.Dispose();
        _blocker = null;
    }

    public void Dispose()
    {
        _blocker?.Dispose();
        Store.Dispose();
        _folder.Dispose();
    }

    private sealed class RefusableInMemoryStore : PreferenceStore
    {
        public RefusableInMemoryStore()
            : base(null, SavingProblem.None)
        {
        }

        public bool Refusing { get; set; }

        private protected override bool Persist(IReadOnlyDictionary<string, StoredValue?> changes) => !Refusing;
    }
}
