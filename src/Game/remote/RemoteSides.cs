namespace TableFlick.Game.Remote;

/// <summary>Which human sides of this process's match are played from elsewhere. One match per process, so one registry.</summary>
public static class RemoteSides
{
    private static RemoteSide? _sideOne;
    private static RemoteSide? _sideTwo;

    public static RemoteSide? SideOne => _sideOne;

    public static RemoteSide? SideTwo => _sideTwo;

    /// <summary>Raised, on the thread that queued it, after a command was queued for a remote side.</summary>
    public static event Action? CommandQueued;

    /// <summary>True when a side of this process's match is played from another machine.</summary>
    public static bool AnyTaken => _sideOne is not null || _sideTwo is not null;

    /// <summary>Side <paramref name="side"/> (1 or 2) now takes its input from a peer; the local pointer no longer moves it.</summary>
    public static RemoteSide Take(int side) => side switch
    {
        1 => _sideOne ??= new RemoteSide(Tags.Player),
        2 => _sideTwo ??= new RemoteSide(Tags.Player2),
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "A match has sides 1 and 2."),
    };

    /// <summary>Every side back to this machine's pointer.</summary>
    public static void Clear()
    {
        _sideOne = null;
        _sideTwo = null;
    }

    internal static void NoteQueued() => CommandQueued?.Invoke();

    /// <summary>The remote side whose units carry <paramref name="tag"/>, or null when that side is played here.</summary>
    public static RemoteSide? ByTag(string tag) =>
        _sideOne?.Tag == tag ? _sideOne : _sideTwo?.Tag == tag ? _sideTwo : null;
}
