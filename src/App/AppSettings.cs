namespace TableFlick.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppSettings
{
    public bool Help { get; init; }

    public bool ShowVersion { get; init; }

    public bool Fullscreen { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Folder of the preference store; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    public bool DevView { get; init; }

    public bool LogToConsole { get; init; }

    public string? FontFile { get; init; }

    /// <summary>Scene to start on instead of the first screen.</summary>
    public string? Scene { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }
}
