using System.Net.Sockets;
using TableFlick.Engine.Hosting;
using TableFlick.Game;
using TableFlick.Game.Remote;
using TableFlick.Online.Protocol;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Links;

/// <summary>The network side of the online screens: opens a host or a joiner link, and calls for the local network's matches.</summary>
public sealed class OnlineSessions(NetSettings settings) : IOnlineSessions, IDisposable
{
    private readonly List<FoundMatch> _found = [];
    private JoinSession? _discovery;

    public NetSettings Settings { get; } = settings;

    /// <summary>The port a host opens; 0 lets the system choose.</summary>
    public int HostPort { get; init; } = NetSettings.DefaultPort;

    /// <summary>The code a host gives out; null draws a fresh one.</summary>
    public string? HostCode { get; init; }

    public void Host(Runtime runtime, SideChoice own, int gameTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var session = new HostSession(HostCode ?? MatchCode.New(), [2], Settings, runtime.Log, () => runtime.Clock.RealTime);
        try
        {
            HostLink.Open(runtime, new HostLink { Session = session, OwnChoice = own, GameTime = gameTime }, HostPort);
        }
        catch (SocketException error)
        {
            session.Dispose();
            runtime.Log.Warning($"Could not open port {HostPort} to host: {error.Message}");
            SessionStatus.Notice = SessionNotice.NoAnswer;
        }
    }

    public void Join(Runtime runtime, string address, string code, SideChoice own)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Address.TryParse(address, NetSettings.DefaultPort, out var endpoint))
        {
            runtime.Log.Info($"No host at \"{address}\".");
            SessionStatus.Notice = SessionNotice.NoAnswer;
            return;
        }

        var session = new JoinSession(Settings, runtime.Log);
        JoinLink.Open(runtime, new JoinLink { Session = session }, endpoint, new JoinRequest(GameVersion.Text, MatchCode.Normalize(code), own));
    }

    public void Discover(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_discovery is null)
        {
            _discovery = new JoinSession(Settings, runtime.Log);
            _discovery.Found += OnFound;
        }

        _found.Clear();
        SessionStatus.Found = [];
        _discovery.Discover(NetSettings.DefaultPort);
    }

    /// <summary>Hears the answers to the last call; the online screen calls it every frame while it shows the list.</summary>
    public void PollDiscovery() => _discovery?.Poll();

    public void StopDiscovery()
    {
        _discovery?.Dispose();
        _discovery = null;
        _found.Clear();
        SessionStatus.Found = [];
    }

    public void Dispose() => StopDiscovery();

    private void OnFound(IPEndPoint from, Announcement announcement)
    {
        if (announcement.Version != GameVersion.Text || _found.Any(f => f.Address == from.Address.ToString() && f.Port == announcement.Port))
        {
            return;
        }

        _found.Add(new FoundMatch(from.Address.ToString(), announcement.Port, announcement.Code));
        SessionStatus.Found = [.. _found];
    }
}
