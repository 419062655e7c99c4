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
    private SceneObject? _ball;
    private SceneObject? _arrow;
    private SceneObject? _circle;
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
        _arrow = Runtime.FindWithTag(Tags.HelperArrow);
        _circle = Runtime.FindWithTag(Tags.ShootCircle);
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
            s.Poses[i] = PoseOf(_units[i]);
        }

        s.Poses[MatchSnapshot.BallIndex] = PoseOf(_ball);
        s.PlayerGoals = GlobalGameManager.playerGoals;
        s.OpponentGoals = GlobalGameManager.opponentGoals;
        s.ClockSeconds = (manager.minutes * 60) + manager.seconds;
        s.Bar1 = manager.p1TimeBarCurrentScale / NonZero(manager.p1TimeBarInitScale);
        s.Bar2 = manager.p2TimeBarCurrentScale / NonZero(manager.p2TimeBarInitScale);
        s.Turn = GlobalGameManager.playersTurn ? 1 : GlobalGameManager.opponentsTurn ? 2 : 0;
        s.GlowMask = GlowMask();
        s.Arrow = MarkerOf(_arrow);
        s.PowerCircle = MarkerOf(_circle);
        s.GoalBanner = MarkerOf(GoalBannerCopy(manager));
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
        var pictures = _manager?.statusModes ?? [];
        for (var i = 0; i < pictures.Length; i++)
        {
            if (ReferenceEquals(pictures[i], shown))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The goal banner that slides across after a goal: a copy of the template, which itself waits off screen.</summary>
    private SceneObject? GoalBannerCopy(GlobalGameManager manager)
    {
        var template = manager.goalPlane;
        if (template is null || !GlobalGameManager.goalHappened)
        {
            return null;
        }

        var objects = Runtime.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (candidate != template && !candidate.IsDestroyed && candidate.Name == template.Name)
            {
                return candidate;
            }
        }

        return null;
    }

    private static Pose PoseOf(SceneObject? unit)
    {
        if (unit is null || !unit.ActiveInHierarchy)
        {
            return default;
        }

        // The physics turns a piece about world z on top of its standing pose, and that turn carries its local x axis round.
        var position = unit.Transform.Position;
        var right = unit.Transform.Right;
        return new Pose(position.X, position.Y, MathF.Atan2(right.Y, right.X) * (180f / MathF.PI));
    }

    private static MarkerPose MarkerOf(SceneObject? marker)
    {
        var renderer = marker?.GetComponent<Renderer>();
        if (marker is null || renderer?.IsVisible != true)
        {
            return default;
        }

        var position = marker.Transform.Position;
        return new MarkerPose(true, position.X, position.Y, marker.Transform.EulerAngles.Z, marker.Transform.LocalScale.X);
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
