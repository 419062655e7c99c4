using TableFlick.Game;
using TableFlick.Online.Protocol;

namespace TableFlick.Online.Transport;

/// <summary>
/// The joiner's end: knocks with its version, the code and its choice, then carries its flicks to the host and the
/// host's notes and pictures back. Everything happens inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed class JoinSession : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Log _log;
    private readonly NetDataWriter _writer = new();
    private readonly HashSet<MessageKind> _loggedOdd = [];
    private readonly NetSettings _settings;
    private NetPeer? _host;
    private LossyRelay? _relay;

    public JoinSession(NetSettings settings, Log log)
    {
        _log = log;
        _settings = settings;
        _manager = NetSettings.Create(_listener);
        _listener.PeerConnectedEvent += peer => _host = peer;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        if (!_manager.Start(settings.BindAddress, IPAddress.IPv6Any, 0))
        {
            throw new InvalidOperationException("Could not open a network socket.");
        }
    }

    /// <summary>The host seated this joiner and told it the match's set-up (again after a rejoin).</summary>
    public event Action<StartNote>? Started;

    /// <summary>The host turned this joiner away.</summary>
    public event Action<RefusalNote>? Refused;

    /// <summary>The host went silent or closed the match (true), or never answered (false).</summary>
    public event Action<bool>? Lost;

    /// <summary>A message from the host other than the start note, whole; the bytes live only for the call.</summary>
    public event HostMessageHandler? Received;

    /// <summary>A host on the local network answered a discovery call.</summary>
    public event Action<IPEndPoint, Announcement>? Found;

    public bool IsConnected => _host is not null;

    /// <summary>Round trip to the host in milliseconds.</summary>
    public int RoundTripMs => _host?.RoundTripTime ?? 0;

    public NetStatistics Statistics => _manager.Statistics;

    public void Connect(IPEndPoint host, JoinRequest request)
    {
        _writer.Reset();
        request.WriteTo(_writer);
        if (_settings.Simulates)
        {
            // The joiner knocks at a relay of its own on the loopback, which passes everything on to the host, late or never.
            _relay?.Dispose();
            _relay = new LossyRelay(new IPEndPoint(IPAddress.Loopback, 0), host, _settings);
            host = new IPEndPoint(IPAddress.Loopback, _relay.Port);
        }

        _manager.Connect(host, _writer);
    }

    /// <summary>Asks every host on the local network (and any <paramref name="alsoAsk"/>) to announce its match.</summary>
    public void Discover(int port, params IPEndPoint[] alsoAsk)
    {
        _writer.Reset();
        Announcement.WriteCall(_writer);
        if (alsoAsk.Length == 0)
        {
            _manager.SendBroadcast(_writer, port);
        }

        foreach (var endpoint in alsoAsk)
        {
            _manager.SendUnconnectedMessage(_writer, endpoint);
        }
    }

    public void Poll() => _manager.PollEvents();

    public void Send(FlickMessage message)
    {
        if (_host is null)
        {
            return;
        }

        _writer.Reset();
        message.WriteTo(_writer);
        // Aims may be lost or overtaken: only the latest matters. A press and a release must arrive, in order.
        if (message.Kind == MessageKind.Aim)
        {
            _host.Send(_writer, Channels.Latest, DeliveryMethod.Sequenced);
        }
        else
        {
            _host.Send(_writer, Channels.Ordered, DeliveryMethod.ReliableOrdered);
        }

        SendNow();
    }

    public void SendPause(bool pause)
    {
        _writer.Reset();
        _writer.Put((byte)(pause ? MessageKind.Pause : MessageKind.Resume));
        _host?.Send(_writer, Channels.Ordered, DeliveryMethod.ReliableOrdered);
        SendNow();
    }

    /// <summary>Sends raw bytes as they are: for tests that play a hostile joiner.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes, bool ordered)
    {
        _host?.Send(bytes, ordered ? Channels.Ordered : Channels.Latest, ordered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        SendNow();
    }

    // The library sends what is queued on its own tick, up to 15 ms later; a flick goes out at once.
    private void SendNow() => _manager.TriggerUpdate();

    public void Dispose()
    {
        Farewell.Leave(_manager, _relay, _settings);
        _relay = null;
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        _host = null;
        if (info.Reason == DisconnectReason.ConnectionRejected)
        {
            var note = RefusalNote.TryRead(info.AdditionalData) ?? new RefusalNote(Refusal.NotTableFlick, "?");
            _log.Info($"The host refused to let us join: {HostSession.Describe(note.Reason)} (host {note.HostVersion}, ours {GameVersion.Text}).");
            Refused?.Invoke(note);
            return;
        }

        _log.Info($"Lost the host ({info.Reason}).");
        Lost?.Invoke(info.Reason != DisconnectReason.ConnectionFailed);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var bytes = reader.GetRemainingBytesSpan();
        if (bytes.IsEmpty)
        {
            return;
        }

        var kind = (MessageKind)bytes[0];
        if (kind == MessageKind.Start)
        {
            if (StartNote.TryRead(bytes) is { } start)
            {
                Started?.Invoke(start);
            }
            else
            {
                NoteOdd(kind);
            }

            return;
        }

        if (kind is < MessageKind.Start or > MessageKind.PeerBack)
        {
            NoteOdd(kind);
            return;
        }

        Received?.Invoke(kind, bytes);
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (Announcement.TryRead(reader) is { } announcement)
        {
            Found?.Invoke(from, announcement);
        }
    }

    private void NoteOdd(MessageKind kind)
    {
        if (_loggedOdd.Add(kind))
        {
            _log.Warning($"Dropped a message from the host that does not parse (kind {(byte)kind}); more of this kind are dropped without a word.");
        }
    }
}

/// <summary>Takes one message from the host; <paramref name="bytes"/> is the whole message, kind byte first.</summary>
public delegate void HostMessageHandler(MessageKind kind, ReadOnlySpan<byte> bytes);
