using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>The App's preference store in a window's home, opened by the test while the App is closed.</summary>
public static class SavedData
{
    public static IPreferenceStore Open(string home) =>
        PreferenceStoreOpener.Open(Path.Combine(home, "data", "tableflick", DataFolders.PreferenceFileName), new Log());
}
