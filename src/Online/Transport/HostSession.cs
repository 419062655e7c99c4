using System.Net.Sockets;
using TableFlick.Game;
using TableFlick.Game.Remote;
using TableFlick.Online.Protocol;

namespace TableFlick.Online.Transport;

/// <summary>
/// The host's end: listens, checks each joiner's version and code, gives it a free seat (side 2, or either side for a
/// server with no player of its own), keeps a lost joiner's seat for 30 s so it can come back, and answers discovery
/// calls on the local network. Everything happens inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed class HostSession : IDisposable
{
    /// <summary>How long a lost joiner's seat waits for it to come back.</summary>
    public const double RejoinSeconds = 30;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Log _log;
    private readonly Func<double> _now;
    private readonly Seat[] _seats;
    private readonly NetDataWriter _writer = new();
    private LossyRelay? _relay;

    public HostSession(string code, IReadOnlyList<int> sides, NetSettings settings, Log log, Func<double> now)
    {
        Code = code;
        _log = log;
        _now = now;
        _seats = [.. sides.Select(side => new Seat(side, new FlickGuard(side, log)))];
        _manager = NetSettings.Create(_listener);
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.PeerConnectedEvent += OnConnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        Settings = settings;
    }

    /// <summary>A joiner took a seat (or came back to its own).</summary>
    public event Action<Seat>? SeatTaken;

    /// <summary>A seated joiner went silent or left; its seat now waits <see cref="RejoinSeconds"/>.</summary>
    public event Action<Seat>? SeatLost;

    /// <summary>A lost joiner did not come back in time.</summary>
    public event Action<Seat>? SeatGivenUp;

    /// <summary>A checked flick message from a seat's joiner.</summary>
    public event Action<Seat, FlickMessage>? Flick;

    /// <summary>A seat's joiner asked to pause (true) or resume (false).</summary>
    public event Action<Seat, bool>? PauseAsked;

    public string Code { get; }

    public NetSettings Settings { get; }

    /// <summary>Where joiners knock: the simulation's relay when there is one, else the library's socket.</summary>
    public int Port => _relay?.Port ?? _manager.LocalPort;

    public IReadOnlyList<Seat> Seats => _seats;

    /// <summary>Whose turn it is, asked when a flick message arrives: side to move (1 or 2).</summary>
    public Func<int, bool> IsSideToMove { get; set; } = static _ => true;

    /// <summary>Bytes sent and received so far, for the benchmark.</summary>
    public NetStatistics Statistics => _manager.Statistics;

    public bool AllSeated => _seats.All(seat => seat.Peer is not null);

    public void Start(int port)
    {
        var simulated = Settings.Simulates;
        if (!_manager.Start(simulated ? IPAddress.Loopback : Settings.BindAddress, IPAddress.IPv6Any, simulated ? 0 : port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        if (simulated)
        {
            // Joiners knock at the relay, which passes their datagrams on to the socket on the loopback, late or never.
            try
            {
                _relay = new LossyRelay(new IPEndPoint(Settings.BindAddress, port), new IPEndPoint(IPAddress.Loopback, _manager.LocalPort), Settings);
            }
            catch (SocketException)
            {
                _manager.Stop();
                throw;
            }
        }

        _log.Info($"Hosting a match on port {Port}.");
    }

    public void Poll()
    {
        _manager.PollEvents();
        var now = _now();
        foreach (var seat in _seats)
        {
            if (seat.LostAt is { } lostAt && seat.Peer is null && now - lostAt >= RejoinSeconds && !seat.GivenUp)
            {
                seat.GivenUp = true;
                _log.Info($"The player on side {seat.Side} did not come back; the match ends for them.");
                SeatGivenUp?.Invoke(seat);
            }
        }
    }

    /// <summary>Sends <paramref name="payload"/> to every seated joiner: in order and for sure, or as the latest of its kind.</summary>
    public void SendToAll(ReadOnlySpan<byte> payload, bool ordered)
    {
        foreach (var seat in _seats)
        {
            seat.Send(payload, ordered);
        }
    }

    public void Dispose()
    {
        Farewell.Leave(_manager, _relay, Settings);
        _relay = null;
    }

    private void OnRequest(ConnectionRequest request)
    {
        var join = JoinRequest.TryRead(request.Data);
        var refusal = Check(join, out var seat);
        if (refusal != Refusal.None)
        {
            _log.Info($"Refused a joiner from {request.RemoteEndPoint}: {Describe(refusal)}.");
            _writer.Reset();
            new RefusalNote(refusal, GameVersion.Text).WriteTo(_writer);
            request.Reject(_writer);
            return;
        }

        var peer = request.Accept();
        seat!.Peer = peer;
        seat.Choice = join!.Choice;
        seat.Pending = true;
    }

    private Refusal Check(JoinRequest? join, out Seat? seat)
    {
        seat = null;
        if (join is null || !join.Choice.IsValid)
        {
            return Refusal.NotTableFlick;
        }

        if (join.Version != GameVersion.Text)
        {
            return Refusal.OtherVersion;
        }

        if (!MatchCode.Matches(Code, join.Code))
        {
            return Refusal.WrongCode;
        }

        // A lost joiner comes back to its own seat; a new one takes the first that was never taken.
        seat = _seats.FirstOrDefault(s => s.Peer is null && s.LostAt is not null && !s.GivenUp)
               ?? _seats.FirstOrDefault(s => s.Peer is null && s.LostAt is null);
        return seat is null ? Refusal.MatchFull : Refusal.None;
    }

    private void OnConnected(NetPeer peer)
    {
        var seat = SeatOf(peer);
        if (seat is null || !seat.Pending)
        {
            return;
        }

        seat.Pending = false;
        var rejoined = seat.LostAt is not null;
        seat.LostAt = null;
        seat.Guard.Restart();
        _log.Info(rejoined ? $"The player on side {seat.Side} is back." : $"A player joined on side {seat.Side} from {peer}.");
        SeatTaken?.Invoke(seat);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var seat = SeatOf(peer);
        if (seat is null)
        {
            return;
        }

        var wasSeated = !seat.Pending;
        seat.Peer = null;
        seat.Pending = false;
        if (!wasSeated || seat.GivenUp)
        {
            return;
        }

        seat.LostAt = _now();
        _log.Info($"Lost the player on side {seat.Side} ({info.Reason}); their seat waits {RejoinSeconds} s.");
        SeatLost?.Invoke(seat);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var seat = SeatOf(peer);
        if (seat is null || seat.Pending)
        {
            return;
        }

        var bytes = reader.GetRemainingBytesSpan();
        if (bytes.IsEmpty)
        {
            seat.Guard.Drop(Fault.Unreadable);
            return;
        }

        var kind = (MessageKind)bytes[0];
        if (FlickMessage.IsFlickKind(kind))
        {
            if (seat.Guard.Admit(bytes, IsSideToMove(seat.Side), out var message))
            {
                Flick?.Invoke(seat, message);
            }
        }
        else if (kind is MessageKind.Pause or MessageKind.Resume && bytes.Length == 1)
        {
            PauseAsked?.Invoke(seat, kind == MessageKind.Pause);
        }
        else
        {
            seat.Guard.Drop(Fault.Unreadable);
        }
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (!Announcement.IsCall(reader) || _seats.All(seat => seat.Peer is not null || seat.LostAt is not null))
        {
            return;
        }

        _writer.Reset();
        new Announcement(GameVersion.Text, Code, Port).WriteTo(_writer);
        _manager.SendUnconnectedMessage(_writer, from);
    }

    private Seat? SeatOf(NetPeer peer)
    {
        foreach (var seat in _seats)
        {
            if (ReferenceEquals(seat.Peer, peer))
            {
                return seat;
            }
        }

        return null;
    }

    internal static string Describe(Refusal refusal) => refusal switch
    {
        Refusal.OtherVersion => "another game version",
        Refusal.WrongCode => "a wrong match code",
        Refusal.MatchFull => "the match is full",
        _ => "not a TableFlick join request",
    };

    /// <summary>One side played by a joiner.</summary>
    public sealed class Seat(int side, FlickGuard guard)
    {
        public int Side { get; } = side;

        public FlickGuard Guard { get; } = guard;

        /// <summary>The joiner's team and formation, as it asked.</summary>
        public SideChoice Choice { get; internal set; }

        public bool IsSeated => Peer is not null && !Pending;

        /// <summary>When the seated joiner was lost; null while seated or never taken.</summary>
        public double? LostAt { get; internal set; }

        public bool GivenUp { get; internal set; }

        /// <summary>Round trip to the joiner in milliseconds.</summary>
        public int RoundTripMs => Peer?.RoundTripTime ?? 0;

        internal NetPeer? Peer { get; set; }

        internal bool Pending { get; set; }

        /// <summary>Sends <paramref name="payload"/> to this seat's joiner, if one sits here: in order and for sure, or as the latest of its kind.</summary>
        public void Send(ReadOnlySpan<byte> payload, bool ordered)
        {
            Peer?.Send(payload, ordered ? Channels.Ordered : Channels.Latest, ordered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
            SendNow();
        }

        public void Send(NetDataWriter writer)
        {
            Peer?.Send(writer, Channels.Ordered, DeliveryMethod.ReliableOrdered);
            SendNow();
        }

        // The library sends what is queued on its own tick, up to 15 ms later; a picture or a note goes out at once.
        private void SendNow() => Peer?.NetManager.TriggerUpdate();
    }
}
