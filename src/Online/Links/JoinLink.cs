using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Online.Protocol;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Links;

/// <summary>
/// Ties a <see cref="JoinSession"/> to this process: once the host seats us, the joiner's view of the match opens with
/// the host's set-up; this player's presses, aims and releases go to the host as flick messages; the host's notes and
/// pictures come back to the screens. It lives on an object kept across loads and ends when the online screens are left.
/// </summary>
public sealed class JoinLink : Component, IPeerInput
{
    private ushort _flick;
    private ushort _step;
    private int _side = 2;
    private bool _seated;
    private JoinerView? _view;

    public required JoinSession Session { get; init; }

    public int Side => _side;

    public static JoinLink Open(Runtime runtime, JoinLink link, IPEndPoint host, JoinRequest request)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(link);
        var holder = runtime.CreateObject("onlineJoin");
        holder.KeepAcrossLoads();
        holder.AddComponent(link);
        SessionStatus.Notice = SessionNotice.Connecting;
        SessionStatus.IsLive = true;
        link.Session.Connect(host, request);
        return link;
    }

    public void Press(int unitIndex, Vector2 point)
    {
        _flick++;
        _step = 0;
        Session.Send(FlickMessage.Press(_flick, _side, unitIndex, point));
    }

    public void Aim(Vector2 point) => Session.Send(FlickMessage.Aim(_flick, _step++, point));

    public void Release(Vector2 point, float power) => Session.Send(FlickMessage.Release(_flick, point, power));

    public void AskPause(bool pause) => Session.SendPause(pause);

    protected override void OnCreate()
    {
        Session.Started += OnStarted;
        Session.Refused += OnRefused;
        Session.Lost += OnLost;
        Session.Received += OnReceived;
        SessionStatus.Outgoing = this;
    }

    protected override void OnUpdate()
    {
        Session.Poll();
        if (Runtime.Scenes.ActiveSceneName is not (SceneNames.OnlineJoin or SceneNames.OnlineMatch or ""))
        {
            Runtime.Destroy(SceneObject);
        }
    }

    protected override void OnDestroyed()
    {
        Session.Dispose();
        MatchSetup.Clear();
        SessionStatus.Outgoing = null;
        SessionStatus.HostPaused = false;
        SessionStatus.IsLive = false;
    }

    private void OnStarted(StartNote note)
    {
        _side = note.Side;
        SessionStatus.JoinedSide = note.Side;
        SessionStatus.Notice = SessionNotice.None;
        if (_seated)
        {
            return;
        }

        _seated = true;
        MatchSetup.Give(note.SideOne, note.SideTwo, note.GameTime, paysSideOneWin: false);
        Runtime.Log.Info($"Joined the match on side {note.Side}.");
        Runtime.Scenes.Load(SceneNames.OnlineMatch);
    }

    // Found once the joiner's match scene is up, so the steady frame does not search.
    private JoinerView? View()
    {
        if (_view is null || _view.IsDestroyed)
        {
            var views = Runtime.FindAllWith<JoinerView>();
            _view = views.Length > 0 ? views[0] : null;
        }

        return _view;
    }

    private void OnRefused(RefusalNote note)
    {
        SessionStatus.OtherVersion = note.HostVersion;
        SessionStatus.Notice = note.Reason switch
        {
            Refusal.OtherVersion => SessionNotice.OtherVersion,
            Refusal.WrongCode => SessionNotice.WrongCode,
            Refusal.MatchFull => SessionNotice.MatchFull,
            _ => SessionNotice.NoAnswer,
        };
        Runtime.Destroy(SceneObject);
    }

    private void OnLost(bool wasConnected)
    {
        SessionStatus.Notice = wasConnected || _seated ? SessionNotice.HostLost : SessionNotice.NoAnswer;
        // Turned away before a seat: the join screen may knock again. A lost match stays on screen with its message.
        if (!_seated)
        {
            Runtime.Destroy(SceneObject);
        }
    }

    private void OnReceived(MessageKind kind, ReadOnlySpan<byte> bytes)
    {
        switch (kind)
        {
            case MessageKind.Snapshot:
                View()?.Receive(bytes[1..]);
                break;
            case MessageKind.Pause:
                SessionStatus.HostPaused = true;
                if (PauseNote.TryRead(bytes) is { } pause)
                {
                    View()?.HoldStill(pause.Still);
                }

                break;
            case MessageKind.Resume:
                SessionStatus.HostPaused = false;
                break;
            case MessageKind.PeerWaiting:
                SessionStatus.Notice = SessionNotice.PeerWaiting;
                break;
            case MessageKind.PeerBack:
                SessionStatus.Notice = SessionNotice.None;
                break;
        }
    }
}
