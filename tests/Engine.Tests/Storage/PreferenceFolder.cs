/*
 * Gives preference tests a temporary folder, the file path inside it and a log whose lines can be
 * checked. With opens a store and closes it after use, so two calls in a row use separate stores
 * that share just the file.
 */
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

/// <summary>A scratch folder for one test's preference file, and a log that keeps its lines.</summary>
public sealed class PreferenceFolder : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public PreferenceFolder()
    {
        Folder = Directory.CreateTempSubdirectory("tableflick-prefs-").FullName;
        FilePath = Path.Combine(Folder, DataFolders.PreferenceFileName);
        Log = new Log();
        Log.AddSink(_sink);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public Log Log { get; }

    public IReadOnlyList<string> LogLines => _sink.Lines;

    public IPreferenceStore Open() => PreferenceStoreOpener.Open(FilePath, Log);

    public void With(Action<IPreferenceStore> use)
    {
        using var store = Open();
        use(store);
    }

    public void Dispose()
    {
        // A read-only file cannot be deleted on Windows, so its attributes are reset first.
        if (File.Exists(FilePath))
        {
            File.SetAttributes(FilePath, FileAttributes.Normal);
        }

        Directory.Delete(Folder, recursive: true);
    }
}
