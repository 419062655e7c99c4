namespace TableFlick.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppSettings
{
    public bool Help { get; init; }

    public bool ShowVersion { get; init; }

    // The options below override the settings file for this run only; null leaves the file's value.
    public bool? Fullscreen { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>Master volume from 0 to 1.</summary>
    public float? Volume { get; init; }

    public bool? Muted { get; init; }

    /// <summary>Folder of the preference store; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    public bool? DevView { get; init; }

    public bool LogToConsole { get; init; }

    public string? FontFile { get; init; }

    /// <summary>Scene to start on instead of the first screen.</summary>
    public string? Scene { get; init; }

    /// <summary>A match recording to watch at start.</summary>
    public string? Replay { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Arabic { get; init; }

    /// <summary>Folder for a picture of every screen; the App walks the screens by itself and exits.</summary>
    public string? Tour { get; init; }

    /// <summary>With <see cref="Tour"/>: the rewarded video instead of the screens.</summary>
    public bool TourVideo { get; init; }

    /// <summary>--host, --join or --serve; null plays offline.</summary>
    public OnlineRole? Online { get; init; }

    /// <summary>Port of --host or --serve (0: the system picks); the port part of --join's address.</summary>
    public int? OnlinePort { get; init; }

    /// <summary>Address of --join: a name or an IPv4 address, with ":PORT" or without.</summary>
    public string? JoinAddress { get; init; }

    /// <summary>The match code: the one to join with, or the one a host gives out instead of a fresh one.</summary>
    public string? Code { get; init; }

    /// <summary>Plays this machine's side by itself (tests, demonstrations).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Simulated delay of each datagram, each way, and loss, for tests: "MIN-MAX[,LOSS]" in ms and per cent.</summary>
    public (int MinMs, int MaxMs, int LossPercent)? NetSimulation { get; init; }

    /// <summary>Runs with no window (a server; tests).</summary>
    public bool Headless { get; init; }

    /// <summary>With no window: game seconds per second of wall time (tests run a whole match quicker).</summary>
    public int Speed { get; init; } = 1;
}

public enum OnlineRole
{
    Host,
    Join,
    Serve,
}
