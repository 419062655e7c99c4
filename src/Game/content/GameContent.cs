namespace TableFlick.Game.Content;

/// <summary>All pictures and sounds of the game, made once per run and shared by every scene build.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> SharedContent = new(() => new GameContent());

    private GameContent()
    {
        Flags = TeamFlags.DrawAll();
        Art = new MatchArt();
        Sounds = new MatchSounds();
    }

    public static GameContent Shared => SharedContent.Value;

    /// <summary>
    /// Starts making the pictures and sounds the first screens need on a worker thread, so that they are ready by the
    /// time the window is open; a screen built sooner waits for the one making instead of making them twice.
    /// </summary>
    public static Task BuildInBackground() => Task.Run(static () =>
    {
        _ = MenuArt.Shared;
        _ = Shared;
    });

    /// <summary>One flag per team index, 0 to 20.</summary>
    public Texture[] Flags { get; }

    public MatchArt Art { get; }

    public MatchSounds Sounds { get; }
}
