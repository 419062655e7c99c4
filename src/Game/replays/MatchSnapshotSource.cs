using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Replays;

/// <summary>
/// The match scene's snapshot source: after every physics step it takes a <see cref="MatchSnapshot"/> of the match and
/// hands it to <see cref="SnapshotTaken"/>. It only reads the match; what it sees of a frame's events (sounds, a shot,
/// a goal, a pause, the result) goes with the next snapshot. The snapshot passed is reused: a listener copies what it keeps.
/// A match is mostly at rest between shots, so a piece or marker is read again only when its transform has changed.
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
    private readonly SceneObject?[] _units = new SceneObject?[MatchSnapshot.UnitCount];
    private readonly Rigidbody?[] _bodies = new Rigidbody?[MatchSnapshot.UnitCount];
    private readonly Renderer?[] _glows = new Renderer?[MatchSnapshot.UnitCount];
    private readonly WatchedPose[] _poses = new WatchedPose[MatchSnapshot.PoseCount];
    private WatchedMarker _arrow;
    private WatchedMarker _circle;
    private WatchedMarker _banner;
    private SceneObject? _ball;
    private SceneObject? _bannerCopy;
    private bool _bannerGone;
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

    public MatchSnapshotSource()
    {
        _onStepped = OnStepped;
        _onTimeUp = side => Add(MatchEvent.TimeUp(side));
    }

    /// <summary>Raised after every physics step of the match with the snapshot of that moment.</summary>
    public event Action<MatchSnapshot>? SnapshotTaken;

    /// <summary>The latest snapshot taken (before the first step: an empty one).</summary>
    public MatchSnapshot Latest => _snapshot;

    protected override void OnCreate() => Listen(true);

    // Switched off, the source takes no snapshots at all: the match then runs as it would with no recorder.
    protected override void OnActivationChanged(bool active) => Listen(active);

    // Every component has been created by now: the squads hold their units and the manager its objects.
    protected override void OnStart()
    {
        _manager = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        _manager?.TurnLostToClock += _onTimeUp;
        _pause = Runtime.FindAllWith<PauseManager>().FirstOrDefault();
        _ball = Runtime.FindWithTag(Tags.Ball);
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
            _units[i] = unit;
            _bodies[i] = unit?.GetComponent<Rigidbody>();
            _glows[i] = Markers.RendererOf(unit?.GetComponent<playerController>()?.selectionCircle ?? unit?.GetComponent<OpponentUnitController>()?.selectionCircle);
        }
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
        SnapshotTaken?.Invoke(_snapshot);
    }

    private void Take(MatchSnapshot s)
    {
        var manager = _manager!;
        s.TimeMs = (int)Math.Round(_steps * Runtime.Clock.FixedDeltaTime * 1000.0);
        s.Mode = GlobalGameManager.gameMode;
        s.Side1 = new SideInfo(PlayerAI.playerFlag, PlayerAI.playerFormation, GlobalGameManager.player1Name);
        s.Side2 = GlobalGameManager.gameMode == 1
            ? new SideInfo(PlayerAI.player2Flag, PlayerAI.player2Formation, GlobalGameManager.player2Name)
            : new SideInfo(_cpuTeam, _cpu?.opponentFormation ?? 0, GlobalGameManager.cpuName);
        for (var i = 0; i < MatchSnapshot.UnitCount; i++)
        {
            s.Poses[i] = _poses[i].Of(_units[i]);
        }

        s.Poses[MatchSnapshot.BallIndex] = _poses[MatchSnapshot.BallIndex].Of(_ball);
        s.PlayerGoals = GlobalGameManager.playerGoals;
        s.OpponentGoals = GlobalGameManager.opponentGoals;
        s.ClockSeconds = (manager.minutes * 60) + manager.seconds;
        s.Bar1 = manager.p1TimeBarCurrentScale / NonZero(manager.p1TimeBarInitScale);
        s.Bar2 = manager.p2TimeBarCurrentScale / NonZero(manager.p2TimeBarInitScale);
        s.Turn = GlobalGameManager.playersTurn ? 1 : GlobalGameManager.opponentsTurn ? 2 : 0;
        s.GlowMask = GlowMask();
        s.Arrow = _arrow.Pose();
        s.PowerCircle = _circle.Pose();
        var banner = GoalBannerCopy(manager);
        if (!ReferenceEquals(banner, _banner.Marker))
        {
            _banner = new WatchedMarker(banner);
        }

        s.GoalBanner = _banner.Pose();
        s.Panels = (manager.gameStatusPlane?.ActiveSelf == true ? ShownPanels.Result : ShownPanels.None)
                   | (_pause?.pausePlane?.ActiveSelf == true ? ShownPanels.Pause : ShownPanels.None);
        s.ResultPicture = ResultPicture();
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
        var shown = _manager?.statusTextureObject?.GetComponent<Renderer>()?.Material.MainTexture;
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
        private long _stamp;
        private bool _read;
        private Pose _pose;

        public Pose Of(SceneObject? unit)
        {
            if (unit is null || !unit.ActiveInHierarchy)
            {
                return default;
            }

            var stamp = unit.Transform.ChangeStamp;
            if (!_read || stamp != _stamp)
            {
                // The physics turns a piece about world z on top of its standing pose, and that turn carries its local x axis round.
                var position = unit.Transform.Position;
                var right = unit.Transform.Right;
                _pose = new Pose(position.X, position.Y, MathF.Atan2(right.Y, right.X) * (180f / MathF.PI));
                _stamp = stamp;
                _read = true;
            }

            return _pose;
        }
    }

    /// <summary>A flat marker's pose while its renderer shows, read again only after its transform changed.</summary>
    private struct WatchedMarker(SceneObject? marker)
    {
        private readonly Renderer? _renderer = marker?.GetComponent<Renderer>();
        private long _stamp;
        private bool _read;
        private MarkerPose _pose;

        public readonly SceneObject? Marker => marker;

        public MarkerPose Pose()
        {
            if (marker is null || _renderer?.IsVisible != true)
            {
                return default;
            }

            var transform = marker.Transform;
            var stamp = transform.ChangeStamp;
            if (!_read || stamp != _stamp)
            {
                var position = transform.Position;
                _pose = new MarkerPose(true, position.X, position.Y, transform.EulerAngles.Z, transform.LocalScale.X);
                _stamp = stamp;
                _read = true;
            }

            return _pose;
        }
    }

    private static float NonZero(float value) => value == 0f ? 1f : value;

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
