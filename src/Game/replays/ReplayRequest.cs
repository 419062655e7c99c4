using TableFlick.Game.Persistence;

namespace TableFlick.Game.Replays;

/// <summary>
/// Which recording the viewer opens next and where Escape leads back: set by the screen that opens the viewer, read by
/// the viewer when it is built. It is no saved data, so it lives in memory like the match's state.
/// </summary>
public static class ReplayRequest
{
    /// <summary>Opens the recording's bytes; null when nothing was asked for.</summary>
    public static Func<Stream>? Open { get; private set; }

    /// <summary>The recording's name, for the log.</summary>
    public static string Title { get; private set; } = "";

    public static string ReturnScene { get; private set; } = SceneNames.Menu;

    public static void Watch(Func<Stream> open, string title, string returnScene)
    {
        Open = open;
        Title = title;
        ReturnScene = returnScene;
    }
}
