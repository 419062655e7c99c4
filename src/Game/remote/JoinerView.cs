using System.Globalization;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Remote;

/// <summary>
/// The joining player's match: it never simulates. The host's snapshots are shown on the match's own stage a fixed delay
/// behind, with the sounds of their events; this player's press on one of its glowing discs, its pointer while held (30
/// times a second) and its release go to the host, which plays them. Either player may pause and resume; the overlay
/// shows what the host decided. The result pays this machine's player as a win against the CPU would.
/// </summary>
public sealed class JoinerView : Component
{
    private const float AimInterval = 1f / 30f;
    private const float PressRadius = Scenes.MatchScene.UnitDiameter / 2f;
    private const float PointerDepth = 10f;

    public ReplayStage? stage;
    public SceneObject? pausePanel;

    /// <summary>Goes with the host's result: the host refuses a pause after the final whistle.</summary>
    public SceneObject? pauseButton;

    /// <summary>Shown with the host's result, under its banner, with the way back to the menu.</summary>
    public SceneObject? resultPanel;

    public ResultDetails? resultDetails;

    private readonly SnapshotDecoder _decoder = new();
    private readonly MatchSnapshot _scratch = new();
    private readonly SnapshotTimeline _timeline = new();
    private readonly Action<MatchSnapshot> _playEvents;
    private int _heldUnit;
    private Vector2 _heldFrom;
    private float _sinceAim;
    private bool _paid;
    private bool _loggedDamage;
    private bool _shownPaused;
    private bool _shownResult;

    // The overlay's buttons by keyboard too (Tab and Enter), with the ring and pointer glow the host's panels have.
    private MenuFocus? _focus;

    public JoinerView() => _playEvents = snapshot => stage?.PlayEvents(snapshot);

    /// <summary>The snapshots received, for the picture and for tests.</summary>
    public SnapshotTimeline Timeline => _timeline;

    /// <summary>One snapshot message from the host (without its kind byte). A damaged one is dropped, said once in the log.</summary>
    public void Receive(ReadOnlySpan<byte> message)
    {
        try
        {
            if (_decoder.Decode(message, _scratch))
            {
                _timeline.Push(_scratch);
                PayOnce(_scratch);
            }
        }
        catch (Exception error) when (error is SnapshotFormatException or ArgumentException or IndexOutOfRangeException)
        {
            if (!_loggedDamage)
            {
                _loggedDamage = true;
                Runtime.Log.Warning($"Dropped a picture of the match from the host: {error.Message}; more are dropped without a word.");
            }
        }
    }

    /// <summary>The host paused with its clocks at <paramref name="still"/>, which its last snapshot may not show yet.</summary>
    public void HoldStill(MatchStill still) => _timeline.Settle(still);

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        pausePanel?.SetActive(false);
        resultPanel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        _timeline.Advance(Runtime.Clock.UnscaledDeltaTime * 1000.0);
        if (_timeline.Sample(out var from, out var to, out var t))
        {
            stage?.Show(from, to, t);
            _timeline.PassedSince(_playEvents);
            ShowResult(t < 0.5f ? from : to);
        }

        ShowPause();
        var input = Runtime.Input;
        _focus ??= new MenuFocus(Runtime, arrowsAndSpace: false);
        if (_focus.ReadKeys(input) && _focus.Focused is { } focused)
        {
            PressNamed(focused.Name, SessionStatus.Outgoing);
        }

        _focus.FindHovered(Runtime.MainCamera, input.PointerPosition);
        TakeInput();
    }

    protected override void OnLateUpdate() => _focus?.Draw();

    protected override void OnDestroyed() => _focus?.Release();

    private void ShowPause()
    {
        var paused = SessionStatus.HostPaused;
        if (paused == _shownPaused)
        {
            return;
        }

        _shownPaused = paused;
        pausePanel?.SetActive(paused);
        PauseButtonFace.Show(pauseButton, paused);
        Runtime.Audio.ListenerVolume = paused ? 0f : 1f;
        Runtime.Log.Info(paused ? "The host paused the match." : "The host resumed the match.");
    }

    private void ShowResult(MatchSnapshot shown)
    {
        if (_shownResult || (shown.Panels & ShownPanels.Result) == 0)
        {
            return;
        }

        _shownResult = true;
        resultPanel?.SetActive(true);
        pauseButton?.SetActive(false);
        var (mine, theirs) = Goals(shown);
        resultDetails?.Show(shown.PlayerGoals, shown.OpponentGoals, paid: mine > theirs, TournamentOutcome.None);
    }

    private static (int Mine, int Theirs) Goals(MatchSnapshot snapshot) => SessionStatus.JoinedSide == 1
        ? (snapshot.PlayerGoals, snapshot.OpponentGoals)
        : (snapshot.OpponentGoals, snapshot.PlayerGoals);

    private void TakeInput()
    {
        var input = Runtime.Input;
        var outgoing = SessionStatus.Outgoing;
        if (input.KeyPressed(Key.P) || input.KeyReleased(Key.Escape))
        {
            outgoing?.AskPause(!SessionStatus.HostPaused);
        }

        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            return;
        }

        var screen = input.PointerPosition;
        if (input.PointerPressed && PressButton(camera, screen, outgoing))
        {
            return;
        }

        if (outgoing is null)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, PointerDepth));
        var point = new Vector2(world.X, world.Y);
        if (input.PointerPressed)
        {
            Press(point, outgoing);
        }
        else if (_heldUnit != 0 && input.PointerHeld)
        {
            _sinceAim += Runtime.Clock.UnscaledDeltaTime;
            if (_sinceAim >= AimInterval)
            {
                _sinceAim = 0f;
                outgoing.Aim(point);
            }
        }
        else if (_heldUnit != 0)
        {
            _heldUnit = 0;
            var power = FlickMath.Measure(new Vector3(_heldFrom, 0f), new Vector3(point, 0f), GlobalGameManager.maxDistance).Power;
            outgoing.Release(point, power);
        }
    }

    /// <summary>A press on one of the overlay's buttons; Menu leads out whether or not the host still answers.</summary>
    private bool PressButton(Camera camera, Vector2 screen, IPeerInput? outgoing)
    {
        return Runtime.Physics.Raycast(camera.ScreenPointToRay(screen), float.PositiveInfinity, Layers.DefaultRaycast, out var hit)
            && PressNamed(hit.SceneObject.Name, outgoing);
    }

    private bool PressNamed(string button, IPeerInput? outgoing)
    {
        switch (button)
        {
            case ButtonNames.Pause:
                outgoing?.AskPause(!SessionStatus.HostPaused);
                return true;
            case ButtonNames.Resume:
                outgoing?.AskPause(false);
                return true;
            case ButtonNames.Menu:
                Runtime.Scenes.Load(SceneNames.Menu);
                return true;
            default:
                return false;
        }
    }

    private void Press(Vector2 point, IPeerInput outgoing)
    {
        if (SessionStatus.HostPaused || _shownResult || _timeline.IsEmpty)
        {
            return;
        }

        // A disc of this player's side that glows (its turn, standing in formation) and lies under the pointer.
        var newest = _timeline.Newest;
        var first = SessionStatus.JoinedSide == 1 ? 0 : MatchSnapshot.UnitCount / 2;
        for (var i = first; i < first + (MatchSnapshot.UnitCount / 2); i++)
        {
            var pose = newest.Poses[i];
            var at = new Vector2(pose.X, pose.Y);
            if ((newest.GlowMask & (1 << i)) != 0 && Vector2.Distance(at, point) <= PressRadius)
            {
                _heldUnit = i - first + 1;
                _heldFrom = at;
                _sinceAim = 0f;
                outgoing.Press(_heldUnit, at);
                Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pressed unit {_heldUnit}."));
                return;
            }
        }
    }

    // The host's result, once: a win of this player's side pays as a win against the CPU would.
    private void PayOnce(MatchSnapshot snapshot)
    {
        if (_paid || (snapshot.Panels & ShownPanels.Result) == 0)
        {
            return;
        }

        _paid = true;
        var (mine, theirs) = Goals(snapshot);
        Runtime.Log.Info(SnapshotText.Result(snapshot));
        if (mine > theirs)
        {
            GlobalGameManager.PayWin(Runtime.Preferences);
        }
    }
}
