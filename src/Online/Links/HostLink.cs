using System.Net.NetworkInformation;
using System.Net.Sockets;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Game;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;
using TableFlick.Online.Protocol;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Links;

/// <summary>
/// Ties a <see cref="HostSession"/> to this process's match: once every seat is taken the real match scene starts in its
/// two-player mode with the seats' sides played from afar; the joiners' checked flicks go to those sides, their pause
/// requests to the pause overlay; a lost joiner pauses the match until it comes back or its 30 s run out. It lives on an
/// object kept across loads and ends the session when its match is left.
/// </summary>
public sealed class HostLink : Component
{
    private const float LingerSeconds = 2f;

    private readonly NetDataWriter _writer = new();
    private readonly byte[] _picture = new byte[1 + SnapshotCodec.MaxMessageSize];
    private readonly Dictionary<int, SnapshotEncoder> _encoders = [];
    private readonly Action<MatchSnapshot> _onSnapshot;
    private MatchSnapshotSource? _source;
    private bool _started;
    private bool _pausedForLoss;
    private bool _seenPaused;
    private bool _matchShown;
    private bool _resultTold;
    private float _endedFor;
    private PauseManager? _pause;

    /// <summary>The session; it belongs to this link from now on.</summary>
    public required HostSession Session { get; init; }

    /// <summary>The host player's own side (side 1); null on a server, where both sides are joiners.</summary>
    public SideChoice? OwnChoice { get; init; }

    /// <summary>The match-length choice (0, 1, 2).</summary>
    public int GameTime { get; init; }

    /// <summary>Ends the program when the match is over (a server).</summary>
    public bool QuitAtEnd { get; init; }

    public HostLink() => _onSnapshot = SendPicture;

    public bool MatchStarted => _started;

    /// <summary>Starts hosting: the link object is kept across scene loads until its match is left.</summary>
    public static HostLink Open(Runtime runtime, HostLink link, int port)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(link);
        link.Session.Start(port);
        var holder = runtime.CreateObject("onlineHost");
        holder.KeepAcrossLoads();
        holder.AddComponent(link);
        SessionStatus.IsLive = true;
        SessionStatus.Code = link.Session.Code;
        SessionStatus.Port = link.Session.Port;
        SessionStatus.Addresses = LocalAddresses();
        return link;
    }

    /// <summary>This computer's IPv4 addresses on the networks that are up, loopback aside.</summary>
    public static IReadOnlyList<string> LocalAddresses()
    {
        var found = new List<string>();
        try
        {
            foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus != OperationalStatus.Up || network.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var address in network.GetIPProperties().UnicastAddresses)
                {
                    if (address.Address.AddressFamily == AddressFamily.InterNetwork)
                    {
                        found.Add(address.Address.ToString());
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No list of networks: the player can still read the address from the system.
        }

        return found;
    }

    protected override void OnCreate()
    {
        Session.IsSideToMove = static side => side == 1 ? GlobalGameManager.playersTurn : GlobalGameManager.opponentsTurn;
        Session.SeatTaken += OnSeatTaken;
        Session.SeatLost += OnSeatLost;
        Session.SeatGivenUp += OnSeatGivenUp;
        Session.Flick += OnFlick;
        Session.PauseAsked += OnPauseAsked;
    }

    protected override void OnUpdate()
    {
        Session.Poll();
        if (!_started)
        {
            // The host went back before anyone joined.
            if (Runtime.Scenes.ActiveSceneName is not (SceneNames.OnlineHost or ""))
            {
                Close();
            }

            return;
        }

        // The match scene opens the frame after the start; once it has, leaving it ends the session.
        var inMatch = Runtime.Scenes.ActiveSceneName == SceneNames.Game;
        if (!inMatch)
        {
            if (_matchShown)
            {
                Close();
            }

            return;
        }

        _matchShown = true;
        WatchSnapshots();

        // A server stays a moment after the result, so its joiners get the last pictures and the final whistle.
        if (QuitAtEnd && GlobalGameManager.gameIsFinished)
        {
            _endedFor += Runtime.Clock.UnscaledDeltaTime;
            if (_endedFor >= LingerSeconds)
            {
                Runtime.Scenes.Quit();
            }
        }
    }

    // After the frame's own steps, so a pause tells the clocks as this frame left them: they stand still from now on.
    protected override void OnLateUpdate()
    {
        if (_matchShown && Runtime.Scenes.ActiveSceneName == SceneNames.Game)
        {
            TellPause();
        }
    }

    protected override void OnDestroyed()
    {
        _source?.SnapshotTaken -= _onSnapshot;
        Session.Dispose();
        RemoteSides.Clear();
        MatchSetup.Clear();
        SessionStatus.Clear();
    }

    private void Close() => Runtime.Destroy(SceneObject);

    private void OnSeatTaken(HostSession.Seat seat)
    {
        if (_started)
        {
            SendStart(seat);
            SessionStatus.Notice = SessionNotice.None;
            if (_pausedForLoss && Session.AllSeated)
            {
                _pausedForLoss = false;
                SetPaused(false);
            }

            Session.SendToAll([(byte)MessageKind.PeerBack], ordered: true);
            return;
        }

        if (!Session.AllSeated)
        {
            return;
        }

        _started = true;
        var seats = Session.Seats;
        var sideOne = OwnChoice ?? seats.First(s => s.Side == 1).Choice;
        var sideTwo = seats.First(s => s.Side == 2).Choice;
        MatchSetup.Give(sideOne, sideTwo, GameTime, paysSideOneWin: OwnChoice is not null);
        foreach (var taken in seats)
        {
            RemoteSides.Take(taken.Side);
            SendStart(taken);
        }

        Runtime.Log.Info("Online match starting.");
        Runtime.Scenes.Load(SceneNames.Game);
    }

    // The match scene's snapshot source, found once it is up; each snapshot goes to every seat.
    private void WatchSnapshots()
    {
        if (_source is not null && !_source.IsDestroyed)
        {
            return;
        }

        var sources = Runtime.FindAllWith<MatchSnapshotSource>();
        _source = sources.Length > 0 ? sources[0] : null;
        _source?.SnapshotTaken += _onSnapshot;
    }

    private void SendPicture(MatchSnapshot snapshot)
    {
        if (!_resultTold && (snapshot.Panels & ShownPanels.Result) != 0)
        {
            _resultTold = true;
            Runtime.Log.Info(SnapshotText.Result(snapshot));
        }

        _picture[0] = (byte)MessageKind.Snapshot;
        foreach (var seat in Session.Seats)
        {
            if (!seat.IsSeated)
            {
                continue;
            }

            if (!_encoders.TryGetValue(seat.Side, out var encoder))
            {
                encoder = new SnapshotEncoder();
                _encoders[seat.Side] = encoder;
            }

            // In order and for sure: a delta needs its key, and the events it carries (a goal, a whistle) must not be lost.
            var length = encoder.Encode(snapshot, _picture.AsSpan(1));
            seat.Send(_picture.AsSpan(0, length + 1), ordered: true);
        }
    }

    private void SendStart(HostSession.Seat seat)
    {
        // A (re)joined seat starts from a full snapshot.
        if (_encoders.TryGetValue(seat.Side, out var encoder))
        {
            encoder.Reset();
        }

        var sideOne = MatchSetup.GetInt(Runtime.Preferences, PrefKeys.PlayerFlag);
        _writer.Reset();
        new StartNote(
            seat.Side,
            new SideChoice(sideOne, MatchSetup.GetInt(Runtime.Preferences, PrefKeys.PlayerFormation)),
            new SideChoice(MatchSetup.GetInt(Runtime.Preferences, PrefKeys.Player2Flag), MatchSetup.GetInt(Runtime.Preferences, PrefKeys.Player2Formation)),
            GameTime).WriteTo(_writer);
        seat.Send(_writer);
    }

    private void OnSeatLost(HostSession.Seat seat)
    {
        if (!_started)
        {
            return;
        }

        SessionStatus.Notice = SessionNotice.PeerWaiting;
        Session.SendToAll([(byte)MessageKind.PeerWaiting], ordered: true);
        if (Pause()?.currentPage == PauseManager.Page.PLAY)
        {
            _pausedForLoss = true;
            SetPaused(true);
        }
    }

    private void OnSeatGivenUp(HostSession.Seat seat)
    {
        if (_started)
        {
            SessionStatus.Notice = SessionNotice.PeerGone;
        }
    }

    private void OnFlick(HostSession.Seat seat, FlickMessage message)
    {
        var side = seat.Side == 1 ? RemoteSides.SideOne : RemoteSides.SideTwo;
        if (side is null || !_started)
        {
            return;
        }

        switch (message.Kind)
        {
            case MessageKind.Press:
                side.Press(message.Unit, message.Point);
                break;
            case MessageKind.Aim:
                side.Aim(message.Point);
                break;
            default:
                side.Release(message.Point);
                break;
        }
    }

    private void OnPauseAsked(HostSession.Seat seat, bool pause)
    {
        // While a seat is empty the match stays paused: it resumes when the player is back.
        if (_started && (pause || Session.AllSeated))
        {
            SetPaused(pause);
        }
    }

    private void SetPaused(bool pause)
    {
        var overlay = Pause();
        if (overlay is null || GlobalGameManager.gameIsFinished)
        {
            return;
        }

        if (pause && overlay.currentPage == PauseManager.Page.PLAY)
        {
            overlay.PauseGame();
        }
        else if (!pause && overlay.currentPage == PauseManager.Page.PAUSE)
        {
            overlay.UnPauseGame();
        }
    }

    // The pause is the host's to tell: whoever asked, every joiner hears the outcome.
    private void TellPause()
    {
        var paused = Pause()?.currentPage == PauseManager.Page.PAUSE;
        if (paused == _seenPaused)
        {
            return;
        }

        _seenPaused = paused;
        if (!paused || _source is not { IsDestroyed: false, Still: { } still })
        {
            Session.SendToAll([(byte)(paused ? MessageKind.Pause : MessageKind.Resume)], ordered: true);
            return;
        }

        _writer.Reset();
        new PauseNote(still).WriteTo(_writer);
        Session.SendToAll(_writer.Data.AsSpan(0, _writer.Length), ordered: true);
    }

    // Found once per match scene, so the steady frame does not search.
    private PauseManager? Pause()
    {
        if (_pause is null || _pause.IsDestroyed)
        {
            var overlays = Runtime.FindAllWith<PauseManager>();
            _pause = overlays.Length > 0 ? overlays[0] : null;
        }

        return _pause;
    }
}
