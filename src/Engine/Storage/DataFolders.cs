namespace TableFlick.Engine.Storage;

/// <summary>
/// Where the game keeps its files: save data in the user's data folder, the log in the state folder.
/// On Linux these follow the XDG base directories; elsewhere the platform's local application data folder.
/// </summary>
public static class DataFolders
{
    public const string PreferenceFileName = "preferences.db";

    public const string LogFileName = "tableflick.log";

    private const string LinuxFolderName = "tableflick";
    private const string FolderName = "TableFlick";

    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsLinux());

    public static string StateFolder() => StateFolder(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsLinux());

    /// <summary>Where the player's settings file lives.</summary>
    public static string ConfigFolder() => ConfigFolder(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsLinux());

    /// <summary>Where files the game can make again (pictures kept between launches) live.</summary>
    public static string CacheFolder() => CacheFolder(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsLinux());

    public static string DefaultPreferencePath() => Path.Combine(DataFolder(), PreferenceFileName);

    public static string DefaultLogPath() => Path.Combine(StateFolder(), LogFileName);

    internal static string DataFolder(Func<string, string?> environment, string home, bool linux) =>
        linux
            ? Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local", "share"), LinuxFolderName)
            : Path.Combine(LocalApplicationData(), FolderName);

    internal static string StateFolder(Func<string, string?> environment, string home, bool linux) =>
        linux
            ? Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local", "state"), LinuxFolderName)
            : Path.Combine(LocalApplicationData(), FolderName, "logs");

    internal static string CacheFolder(Func<string, string?> environment, string home, bool linux) =>
        linux
            ? Path.Combine(XdgBase(environment, "XDG_CACHE_HOME", home, ".cache", ""), LinuxFolderName)
            : Path.Combine(LocalApplicationData(), FolderName, "cache");

    internal static string ConfigFolder(Func<string, string?> environment, string home, bool linux) =>
        linux
            ? Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", home, ".config", ""), LinuxFolderName)
            : Path.Combine(LocalApplicationData(), FolderName);

    // The XDG rules ignore a variable that is unset, empty or not an absolute path.
    private static string XdgBase(Func<string, string?> environment, string variable, string home, string first, string second)
    {
        var value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, first, second);
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string LocalApplicationData() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
}
