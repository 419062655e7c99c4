namespace TableFlick.Game.Remote;

/// <summary>What an online session tells the screens: where this host can be reached, and what went wrong, if anything.</summary>
public static class SessionStatus
{
    /// <summary>The code the host gives its friend; empty when not hosting.</summary>
    public static string Code { get; set; } = "";

    public static int Port { get; set; }

    /// <summary>This computer's addresses on its networks, for the friend to type.</summary>
    public static IReadOnlyList<string> Addresses { get; set; } = [];

    private static SessionNotice _notice;

    /// <summary>What the screens show about the session.</summary>
    public static SessionNotice Notice
    {
        get => _notice;
        set
        {
            if (_notice == value)
            {
                return;
            }

            _notice = value;
            NoticeChanged?.Invoke();
        }
    }

    /// <summary>Raised after <see cref="Notice"/> changed.</summary>
    public static event Action? NoticeChanged;

    /// <summary>The host's version when it refused us for another version.</summary>
    public static string OtherVersion { get; set; } = "";

    /// <summary>Matches that hosts on the local network announced: "address:port" and code.</summary>
    public static IReadOnlyList<FoundMatch> Found { get; set; } = [];

    /// <summary>Set by the joiner's session: how this machine's player flicks and pauses reach the host.</summary>
    public static IPeerInput? Outgoing { get; set; }

    /// <summary>The network side, set once by the program; null where the program has none (tests of other screens).</summary>
    public static IOnlineSessions? Sessions { get; set; }

    /// <summary>A host or joiner link is open: the match is played with another machine.</summary>
    public static bool IsLive { get; set; }

    /// <summary>The host paused the match (the joiner's view shows the pause overlay).</summary>
    public static bool HostPaused { get; set; }

    /// <summary>The side this joiner plays, as the host seated it.</summary>
    public static int JoinedSide { get; set; } = 2;

    public static void Clear()
    {
        Code = "";
        Port = 0;
        Addresses = [];
        Notice = SessionNotice.None;
        OtherVersion = "";
        Found = [];
        Outgoing = null;
        HostPaused = false;
        JoinedSide = 2;
        IsLive = false;
    }
}

/// <summary>A message the screens show about the session.</summary>
public enum SessionNotice
{
    None,

    /// <summary>Knocking at the host.</summary>
    Connecting,

    /// <summary>The other player went silent; the match waits for them to come back.</summary>
    PeerWaiting,

    /// <summary>The other player did not come back, or left.</summary>
    PeerGone,

    /// <summary>The host went silent or closed the match.</summary>
    HostLost,

    /// <summary>The host runs another version of the game.</summary>
    OtherVersion,

    WrongCode,

    MatchFull,

    /// <summary>Nobody answered at that address.</summary>
    NoAnswer,
}

/// <summary>A match a host on the local network announced.</summary>
public readonly record struct FoundMatch(string Address, int Port, string Code);

/// <summary>Where the joining player's own presses, aims, releases and pause requests go.</summary>
public interface IPeerInput
{
    void Press(int unitIndex, Vector2 point);

    void Aim(Vector2 point);

    /// <summary><paramref name="power"/> is the drag power this machine showed (0 to 36).</summary>
    void Release(Vector2 point, float power);

    void AskPause(bool pause);
}

/// <summary>What the online screens ask of the network side (which the program supplies; the game knows no sockets).</summary>
public interface IOnlineSessions
{
    /// <summary>Opens a match for a friend to join; this machine's player plays side 1 with <paramref name="own"/>.</summary>
    void Host(Runtime runtime, SideChoice own, int gameTime);

    /// <summary>Knocks at <paramref name="address"/> ("host" or "host:port") with <paramref name="code"/> and this player's choice.</summary>
    void Join(Runtime runtime, string address, string code, SideChoice own);

    /// <summary>Asks the hosts on the local network to announce their matches into <see cref="SessionStatus.Found"/>.</summary>
    void Discover(Runtime runtime);

    /// <summary>Hears the answers to the last call; the screen that shows the list calls it every frame.</summary>
    void PollDiscovery();

    /// <summary>Stops listening for announced matches (the screen that shows them is left) and forgets them.</summary>
    void StopDiscovery();
}
