namespace TableFlick.Game.Content;

/// <summary>
/// All pictures and sounds of the game, made once per run and shared by every scene build. Each part is made when a
/// scene first asks for it, so a menu does not wait for the match's pictures and crowd; a part asked for on two
/// threads at once is made once, the later asker waiting for it.
/// </summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> SharedContent = new(() => new GameContent());

    private readonly Lazy<Texture[]> _flags = new(TeamFlags.DrawAll);
    private readonly Lazy<MatchArt> _art = new(() => new MatchArt());
    private readonly MatchSounds _sounds = new();

    private GameContent()
    {
    }

    public static GameContent Shared => SharedContent.Value;

    /// <summary>
    /// Keeps every picture painted from now on in <paramref name="cache"/>, and reads those an earlier launch kept from
    /// it instead of painting them; null paints every picture.
    /// </summary>
    public static void KeepPicturesIn(ContentCache? cache) => Canvas.Cache = cache;

    /// <summary>
    /// Starts making the pictures and sounds on a worker thread, those of the first screens first, so that they are
    /// ready by the time the window is open and the rest by the time a match starts.
    /// </summary>
    public static Task BuildInBackground() => Task.Run(static () =>
    {
        _ = MenuArt.Shared;
        var content = Shared;
        _ = content.Flags;
        _ = content.Art;
        content.Sounds.MakeAll();
    });

    /// <summary>
    /// Makes every part not made yet, side by side on the thread pool, and returns once all are made: for the match,
    /// which shows them all and would otherwise make them one after another while its scene loads.
    /// </summary>
    public void MakeAll()
    {
        if (_art.IsValueCreated && _flags.IsValueCreated && _sounds.AllMade && MenuArt.IsMade)
        {
            return;
        }

        Task[] making =
        [
            Task.Run(_sounds.MakeAll),
            Task.Run(() => _ = _flags.Value),
            Task.Run(static () => _ = MenuArt.Shared),

            // The face for the pictures' text (fontconfig reads its whole configuration first) is found while the pitch is
            // painted, unless an earlier launch with the same fonts kept the pictures and no text will be painted.
            Task.Run(static () =>
            {
                if (Canvas.Cache is not { } cache || !cache.Kept.GetAwaiter().GetResult())
                {
                    _ = PictureFonts.For("", bold: true);
                }
            }),
        ];
        _ = _art.Value;
        Task.WaitAll(making);
    }

    /// <summary>One flag per team index, 0 to 20.</summary>
    public Texture[] Flags => _flags.Value;

    public MatchArt Art => _art.Value;

    public MatchSounds Sounds => _sounds;
}
