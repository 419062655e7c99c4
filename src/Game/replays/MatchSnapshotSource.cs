using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Replays;

/// <summary>
/// The match scene's snapshot source: after every physics step it takes a <see cref="MatchSnapshot"/> of the match and
/// hands it to <see cref="SnapshotTaken"/>. It only reads the match; what it sees of a frame's events (sounds, a shot,
/// a goal, a pause, the result) goes with the next snapshot. The snapshot passed is reused: a listener copies what it keeps,
/// and never writes to it. A match is mostly at rest between shots: the pieces, markers, circles and panels are watched
/// (<see cref="Runtime.WatchedChanges"/>), so a step in which none of them changed reads none of them, and otherwise a
/// piece or marker is read again only when its transform has changed. The snapshot says which of its fields changed,
/// so that its readers look at those only.
/// </summary>
public sealed class MatchSnapshotSource : Component
{
    private readonly MatchSnapshot _snapshot = new();
    private readonly MatchEvent[] _pending = new MatchEvent[MatchSnapshot.MaxEvents];
    private readonly Action _onStepped;
    private readonly Action<int> _onTimeUp;
    private Dictionary<AudioClip, MatchSound> _sounds = [];
    private int _pendingCount;
    private long _steps;
    private GlobalGameManager? _manager;
    private PauseManager? _pause;
    private readonly SceneObject?[] _pieces = new SceneObject?[MatchSnapshot.PoseCount];
    private readonly Rigidbody?[] _bodies = new Rigidbody?[MatchSnapshot.UnitCount];
    private readonly Renderer?[] _glows = new Renderer?[MatchSnapshot.UnitCount];
    private SceneObject? _resultPanel;
    private SceneObject? _pausePanel;
    private long _seenWatchedChanges = -1;
    private readonly WatchedPose[] _poses = new WatchedPose[MatchSnapshot.PoseCount];
    private WatchedMarker _arrow;
    private WatchedMarker _circle;
    private WatchedMarker _banner;
    private SceneObject? _bannerCopy;
    private bool _bannerGone;
    private SceneObject? _resultObject;
    private Renderer? _resultRenderer;
    private Texture? _shownResult;
    private int _shownResultPicture;
    private bool _resultRead;
    private OpponentAI? _cpu;
    private int _cpuTeam;
    private int _seenPlayerGoals;
    private int _seenOpponentGoals;
    private bool _seenShot;
    private bool _seenFinished;
    private bool _seenPaused;
    private bool _shotToMeasure;
    private bool _listening;
    private SnapshotLog? _log;

    public MatchSnapshotSource()
    {
        _onStepped = OnStepped;
        _onTimeUp = side => Add(MatchEvent.TimeUp(side));
    }

    /// <summary>Raised after every physics step of the match with the snapshot of that moment.</summary>
    public event Action<MatchSnapshot>? SnapshotTaken;

    /// <summary>The latest snapshot taken (before the first step: an empty one).</summary>
    public MatchSnapshot Latest => _snapshot;

    /// <summary>The records of the last seconds of snapshots, written once for the recorder and the goal replay; made for the first that asks.</summary>
    internal SnapshotLog Log => _log ??= new SnapshotLog(SnapshotLog.MatchBatches);

    /// <summary>The clock and bars as the match shows them now; null before the scene has a manager.</summary>
    public MatchStill? Still => _manager is null ? null : MatchStill.Of(_manager);

    /// <summary>The two sides as the next snapshot will show them (known once the scene has been started).</summary>
    public void ReadSides(out SideInfo side1, out SideInfo side2)
    {
        side1 = new SideInfo(PlayerAI.playerFlag, PlayerAI.playerFormation, GlobalGameManager.player1Name);
        side2 = GlobalGameManager.gameMode == 1
            ? new SideInfo(PlayerAI.player2Flag, PlayerAI.player2Formation, GlobalGameManager.player2Name)
            : new SideInfo(_cpuTeam, _cpu?.opponentFormation ?? 0, GlobalGameManager.cpuName);
    }

    protected override void OnCreate() => Listen(true);

    // Switched off, the source takes no snapshots at all: the match then runs as it would with no recorder.
    protected override void OnActivationChanged(bool active) => Listen(active);

    // Every component has been created by now: the squads hold their units and the manager its objects.
    protected override void OnStart()
    {
        _manager = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        _manager?.TurnLostToClock += _onTimeUp;
        _pause = Runtime.FindAllWith<PauseManager>().FirstOrDefault();
        _pieces[MatchSnapshot.BallIndex] = Runtime.FindWithTag(Tags.Ball);
        _arrow = new WatchedMarker(Runtime.FindWithTag(Tags.HelperArrow));
        _circle = new WatchedMarker(Runtime.FindWithTag(Tags.ShootCircle));
        _cpu = Runtime.FindWithTag(Tags.OpponentAI)?.GetComponent<OpponentAI>();
        _cpuTeam = Runtime.Preferences.GetInt(PrefKeys.OpponentFlag);
        _sounds = SoundNames(GameContent.Shared.Sounds);
        var sideTwo = GlobalGameManager.gameMode == 1 ? PlayerAI.player2Team : OpponentAI.myTeam;
        for (var i = 0; i < MatchSnapshot.UnitCount; i++)
        {
            var team = i < 5 ? PlayerAI.playerTeam : sideTwo;
            var unit = i % 5 < team.Length ? team[i % 5] : null;
            _pieces[i] = unit;
            _bodies[i] = unit?.GetComponent<Rigidbody>();
            _glows[i] = Markers.RendererOf(unit?.GetComponent<playerController>()?.selectionCircle ?? unit?.GetComponent<OpponentUnitController>()?.selectionCircle);
        }

        foreach (var piece in _pieces)
        {
            piece?.Transform.Watch();
            piece?.WatchVisibility();
        }

        foreach (var glow in _glows)
        {
            glow?.SceneObject.WatchVisibility();
        }

        _arrow.Watch();
        _circle.Watch();
        _resultPanel = _manager?.gameStatusPlane;
        _pausePanel = _pause?.pausePlane;
        _resultPanel?.WatchVisibility();
        _pausePanel?.WatchVisibility();
    }

    // Sounds are asked for during the frame; by now all of them are.
    protected override void OnLateUpdate()
    {
        var requests = Runtime.Audio.Pending;
        for (var i = 0; i < requests.Count; i++)
        {
            if (_sounds.TryGetValue(requests[i].Clip, out var sound))
            {
                Add(sound is MatchSound.BallHit or MatchSound.UnitHit or MatchSound.PostHit ? MatchEvent.Hit(sound) : MatchEvent.Sound(sound));
            }
        }

        if (GlobalGameManager.shootHappened && !_seenShot)
        {
            _shotToMeasure = true;
        }

        _seenShot = GlobalGameManager.shootHappened;
        WatchScore();
        var paused = _pause?.currentPage == PauseManager.Page.PAUSE;
        if (paused != _seenPaused)
        {
            _seenPaused = paused;
            Add(MatchEvent.Pause(paused));
        }

        if (GlobalGameManager.gameIsFinished && !_seenFinished)
        {
            _seenFinished = true;
            Add(MatchEvent.Result(ResultPicture()));
        }
    }

    protected override void OnDestroyed()
    {
        Listen(false);
        _manager?.TurnLostToClock -= _onTimeUp;
    }

    private void Listen(bool on)
    {
        if (on == _listening)
        {
            return;
        }

        _listening = on;
        if (on)
        {
            Runtime.Physics.Stepped += _onStepped;
        }
        else
        {
            Runtime.Physics.Stepped -= _onStepped;
        }
    }

    private void WatchScore()
    {
        if (GlobalGameManager.playerGoals > _seenPlayerGoals)
        {
            Add(MatchEvent.Goal(1));
        }

        if (GlobalGameManager.opponentGoals > _seenOpponentGoals)
        {
            Add(MatchEvent.Goal(2));
        }

        _seenPlayerGoals = GlobalGameManager.playerGoals;
        _seenOpponentGoals = GlobalGameManager.opponentGoals;
    }

    private void OnStepped()
    {
        if (_manager is null)
        {
            return;
        }

        _steps++;
        Take(_snapshot);
        _log?.Add(_snapshot);
        SnapshotTaken?.Invoke(_snapshot);
    }

    // Only what differs from the snapshot before is written into it, and its bit set: the readers then look at no more.
    private void Take(MatchSnapshot s)
    {
        var manager = _manager!;
        var changes = 0;
        s.TimeMs = (int)Math.Round(_steps * Runtime.Clock.FixedDeltaTime * 1000.0);
        var mode = GlobalGameManager.gameMode;
        ReadSides(out var side1, out var side2);
        if (mode != s.Mode || side1 != s.Side1 || side2 != s.Side2)
        {
            s.Mode = mode;
            s.Side1 = side1;
            s.Side2 = side2;
            changes |= SnapshotCodec.SidesBit;
        }

        changes |= TakeWatched(s, manager);
        if (GlobalGameManager.playerGoals != s.PlayerGoals || GlobalGameManager.opponentGoals != s.OpponentGoals)
        {
            s.PlayerGoals = GlobalGameManager.playerGoals;
            s.OpponentGoals = GlobalGameManager.opponentGoals;
            changes |= SnapshotCodec.ScoreBit;
        }

        var still = MatchStill.Of(manager);
        if (still.ClockSeconds != s.ClockSeconds)
        {
            s.ClockSeconds = still.ClockSeconds;
            changes |= SnapshotCodec.ClockBit;
        }

        if (!still.Bar1.Equals(s.Bar1) || !still.Bar2.Equals(s.Bar2))
        {
            s.Bar1 = still.Bar1;
            s.Bar2 = still.Bar2;
            changes |= SnapshotCodec.BarsBit;
        }

        var turn = GlobalGameManager.playersTurn ? 1 : GlobalGameManager.opponentsTurn ? 2 : 0;
        if (turn != s.Turn)
        {
            s.Turn = turn;
            changes |= SnapshotCodec.TurnBit;
        }

        var picture = ResultPicture();
        if (picture != s.ResultPicture)
        {
            s.ResultPicture = picture;
            changes |= SnapshotCodec.PanelsBit;
        }

        s.EventCount = 0;

        // A goal counts inside the step that carried the ball in: its event goes with that step's snapshot.
        WatchScore();
        if (_shotToMeasure)
        {
            _shotToMeasure = false;
            s.AddEvent(MatchEvent.Shot(FastestUnitSpeed()));
        }

        for (var i = 0; i < _pendingCount; i++)
        {
            s.AddEvent(_pending[i]);
        }

        _pendingCount = 0;
        s.MarkTaken(this, _steps, changes);
    }

    /// <summary>The watched part of a snapshot: the pieces, the circles, the markers and the panels, read only after one of them changed.</summary>
    private int TakeWatched(MatchSnapshot s, GlobalGameManager manager)
    {
        var banner = GoalBannerCopy(manager);
        if (!ReferenceEquals(banner, _banner.Marker))
        {
            // Another banner, or none: a change no count could show, so this step looks.
            _banner = new WatchedMarker(banner);
            _banner.Watch();
            _seenWatchedChanges = -1;
        }

        var watched = Runtime.WatchedChanges;
        if (watched == _seenWatchedChanges)
        {
            return 0;
        }

        _seenWatchedChanges = watched;
        var changes = 0;
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            if (_poses[i].Moved(_pieces[i], out var pose))
            {
                s.Poses[i] = pose;
                changes |= 1 << i;
            }
        }

        var glow = GlowMask();
        if (glow != s.GlowMask)
        {
            s.GlowMask = glow;
            changes |= SnapshotCodec.TurnBit;
        }

        if (_arrow.Moved(out var arrow))
        {
            s.Arrow = arrow;
            changes |= SnapshotCodec.ArrowBit;
        }

        if (_circle.Moved(out var circle))
        {
            s.PowerCircle = circle;
            changes |= SnapshotCodec.CircleBit;
        }

        if (_banner.Moved(out var bannerPose))
        {
            s.GoalBanner = bannerPose;
            changes |= SnapshotCodec.BannerBit;
        }

        var panels = (_resultPanel?.ActiveSelf == true ? ShownPanels.Result : ShownPanels.None)
                     | (_pausePanel?.ActiveSelf == true ? ShownPanels.Pause : ShownPanels.None);
        if (panels != s.Panels)
        {
            s.Panels = panels;
            changes |= SnapshotCodec.PanelsBit;
        }

        return changes;
    }

    private void Add(MatchEvent matchEvent)
    {
        if (_pendingCount < _pending.Length)
        {
            _pending[_pendingCount++] = matchEvent;
        }
    }

    private int GlowMask()
    {
        var mask = 0;
        for (var i = 0; i < MatchSnapshot.UnitCount; i++)
        {
            if (_glows[i]?.IsVisible == true)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>The launch speed of the shot: the fastest unit right after the step that moved it.</summary>
    private float FastestUnitSpeed()
    {
        var fastest = 0f;
        for (var i = 0; i < MatchSnapshot.UnitCount; i++)
        {
            var body = _bodies[i];
            if (body is not null)
            {
                fastest = MathF.Max(fastest, body.Velocity.Length());
            }
        }

        return fastest;
    }

    private int ResultPicture()
    {
        var shownOn = _manager?.statusTextureObject;
        if (!ReferenceEquals(shownOn, _resultObject))
        {
            _resultObject = shownOn;
            _resultRenderer = shownOn?.GetComponent<Renderer>();
        }

        var shown = _resultRenderer?.Material.MainTexture;
        if (_resultRead && ReferenceEquals(shown, _shownResult))
        {
            return _shownResultPicture;
        }

        _resultRead = true;
        _shownResult = shown;
        _shownResultPicture = 0;
        var pictures = _manager?.statusModes ?? [];
        for (var i = 0; i < pictures.Length; i++)
        {
            if (ReferenceEquals(pictures[i], shown))
            {
                _shownResultPicture = i;
                break;
            }
        }

        return _shownResultPicture;
    }

    /// <summary>
    /// The goal banner that slides across after a goal: a copy of the template, which itself waits off screen. Each goal
    /// makes one copy; it is looked for until found, and once it has gone no other is looked for until the next goal.
    /// </summary>
    private SceneObject? GoalBannerCopy(GlobalGameManager manager)
    {
        var template = manager.goalPlane;
        if (template is null || !GlobalGameManager.goalHappened)
        {
            _bannerCopy = null;
            _bannerGone = false;
            return null;
        }

        if (_bannerCopy is not null)
        {
            if (!_bannerCopy.IsDestroyed)
            {
                return _bannerCopy;
            }

            _bannerCopy = null;
            _bannerGone = true;
        }

        if (_bannerGone)
        {
            return null;
        }

        var objects = Runtime.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (candidate != template && !candidate.IsDestroyed && candidate.Name == template.Name)
            {
                _bannerCopy = candidate;
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A unit's or the ball's pose, read again only after its transform changed.</summary>
    private struct WatchedPose
    {
        private LastSeen _seen;
        private Pose _pose;

        /// <summary>The pose now; false when it is surely the one given last time.</summary>
        public bool Moved(SceneObject? unit, out Pose pose)
        {
            if (unit is null || !unit.ActiveInHierarchy)
            {
                pose = default;
                return _seen.Hide();
            }

            var stamp = unit.Transform.ChangeStamp;
            if (!_seen.Still(stamp))
            {
                // The physics turns a piece about world z on top of its standing pose, and that turn carries its local x axis round.
                var position = unit.Transform.Position;
                var right = unit.Transform.Right;
                _pose = new Pose(position.X, position.Y, MathF.Atan2(right.Y, right.X) * (180f / MathF.PI));
                _seen.Show(stamp);
                pose = _pose;
                return true;
            }

            pose = _pose;
            return false;
        }
    }

    /// <summary>A flat marker's pose while its renderer shows, read again only after its transform changed.</summary>
    private struct WatchedMarker(SceneObject? marker)
    {
        private readonly Renderer? _renderer = marker?.GetComponent<Renderer>();
        private LastSeen _seen;
        private MarkerPose _pose;

        public readonly SceneObject? Marker => marker;

        /// <summary>Has its moves and its showing counted among the runtime's watched changes.</summary>
        public readonly void Watch()
        {
            marker?.Transform.Watch();
            marker?.WatchVisibility();
        }

        /// <summary>The marker's pose now (default while hidden); false when it is surely the one given last time.</summary>
        public bool Moved(out MarkerPose pose)
        {
            if (marker is null || _renderer?.IsVisible != true)
            {
                pose = default;
                return _seen.Hide();
            }

            var transform = marker.Transform;
            var stamp = transform.ChangeStamp;
            if (!_seen.Still(stamp))
            {
                var position = transform.Position;
                _pose = new MarkerPose(true, position.X, position.Y, transform.EulerAngles.Z, transform.LocalScale.X);
                _seen.Show(stamp);
                pose = _pose;
                return true;
            }

            pose = _pose;
            return false;
        }
    }

    /// <summary>What a watched piece or marker was last time: not looked at yet, hidden, or shown as read at a transform stamp.</summary>
    private struct LastSeen
    {
        private long _stamp;
        private bool _read;
        private bool _shown;

        /// <summary>Notes it hidden; false when it already was.</summary>
        public bool Hide()
        {
            if (_read && !_shown)
            {
                return false;
            }

            _read = true;
            _shown = false;
            return true;
        }

        /// <summary>True when it was shown as read at this very stamp.</summary>
        public readonly bool Still(long stamp) => _read && _shown && stamp == _stamp;

        public void Show(long stamp)
        {
            _stamp = stamp;
            _read = true;
            _shown = true;
        }
    }

    private static Dictionary<AudioClip, MatchSound> SoundNames(MatchSounds sounds)
    {
        var names = new Dictionary<AudioClip, MatchSound>
        {
            [sounds.BallHit] = MatchSound.BallHit,
            [sounds.UnitHit] = MatchSound.UnitHit,
            [sounds.PostHit] = MatchSound.PostHit,
            [sounds.StartWhistle] = MatchSound.StartWhistle,
            [sounds.FinalWhistle] = MatchSound.FinalWhistle,
        };
        foreach (var clip in sounds.GoalSounds)
        {
            names[clip] = MatchSound.Goal;
        }

        foreach (var clip in sounds.GoalCheers)
        {
            names[clip] = MatchSound.Cheer;
        }

        foreach (var clip in sounds.CrowdChants)
        {
            names[clip] = MatchSound.Chant;
        }

        return names;
    }
}
