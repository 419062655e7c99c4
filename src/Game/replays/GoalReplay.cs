namespace TableFlick.Game.Replays;

/// <summary>
/// The replay of the last goal, from the pause overlay or the result panel: the last <see cref="Before"/> seconds before
/// the goal and <see cref="After"/> after it, at half speed, on a stage of its own, while the match behind stands still
/// exactly as it was. It keeps the snapshots of the last seconds in a ring made once, so keeping them allocates nothing.
/// Escape or Space ends it early; when it ends, the overlay or panel is there again.
/// </summary>
public sealed class GoalReplay : Component, IInputOverlay
{
    public const float Before = 6f;
    public const float After = 1f;

    private const int HalfSpeed = 1;
    private const int Kept = (int)((Before + After + 1f) / 0.02f);

    /// <summary>The stage the replay plays on; switched off between replays.</summary>
    public ReplayStage? stage;

    /// <summary>The REPLAY buttons: shown once a goal has been scored.</summary>
    public SceneObject[] buttons = [];

    /// <summary>What makes room for the buttons (a taller panel behind one): shown with them.</summary>
    public SceneObject[] shownWithButtons = [];

    /// <summary>What that room replaces (the panel's usual picture): hidden while the buttons show.</summary>
    public SceneObject[] hiddenWithButtons = [];

    /// <summary>The caption over the replay, English then Arabic.</summary>
    public SceneObject[] captions = [];

    private readonly MatchSnapshot[] _ring = NewSnapshots(Kept);
    private readonly MatchSnapshot[] _clip = NewSnapshots(Kept);
    private readonly Action<MatchSnapshot> _onSnapshot;
    private readonly Action<MatchSnapshot> _onPassed;
    private MatchSnapshotSource? _source;
    private SceneObject? _liveCamera;
    private int _ringStart;
    private int _ringCount;
    private int _clipCount;
    private int _goalMs = -1;
    private bool _clipDue;
    private bool _buttonsShown = true;
    private float _volumeBefore;
    private ReplayPlayback? _playback;

    public GoalReplay()
    {
        _onSnapshot = Keep;
        _onPassed = snapshot => stage?.PlayEvents(snapshot);
    }

    public bool HasGoal => _goalMs >= 0;

    public bool IsPlaying => _playback is not null;

    /// <summary>The playback under way, if any.</summary>
    public ReplayPlayback? Playback => _playback;

    public bool HoldsGame => IsPlaying;

    protected override void OnStart()
    {
        _source = Runtime.FindAllWith<MatchSnapshotSource>().FirstOrDefault();
        _source?.SnapshotTaken += _onSnapshot;
        _liveCamera = Runtime.MainCamera?.SceneObject;
        ShowButtons();
    }

    protected override void OnUpdate()
    {
        ShowButtons();
        var playback = _playback;
        if (playback is null || stage is null)
        {
            return;
        }

        playback.Advance(Runtime.Clock.UnscaledDeltaTime, _onPassed);
        var (from, to, t) = playback.Frame();
        stage.Show(from, to, t, playback.LastScorer());
        var english = Match.pubR.language_option == 0;
        for (var i = 0; i < captions.Length; i++)
        {
            captions[i].SetActive(english == (i == 0));
        }

        if (playback.AtEnd)
        {
            Stop();
        }
    }

    protected override void OnDestroyed()
    {
        _source?.SnapshotTaken -= _onSnapshot;
        Runtime.RemoveInputOverlay(this);
    }

    /// <summary>Plays the last goal; nothing happens before the first goal or while a replay plays.</summary>
    public void Play()
    {
        if (!HasGoal || IsPlaying || stage is null)
        {
            return;
        }

        if (_clipDue)
        {
            TakeClip();
        }

        if (_clipCount == 0)
        {
            return;
        }

        var goal = _goalMs / 1000f;
        _playback = new ReplayPlayback(new ArraySegment<MatchSnapshot>(_clip, 0, _clipCount), goal - Before, goal + After) { SpeedIndex = HalfSpeed };
        Runtime.Log.Info("Replaying the last goal.");
        _liveCamera?.SetActive(false);
        stage.SceneObject.SetActive(true);
        Runtime.AddInputOverlay(this);

        // A pause mutes the match; the replay has its sounds, and the pause gets its silence back afterwards.
        _volumeBefore = Runtime.Audio.ListenerVolume;
        Runtime.Audio.ListenerVolume = 1f;
    }

    /// <summary>Ends the replay: the stage goes, the match's own picture comes back as it stood.</summary>
    public void Stop()
    {
        if (_playback is null)
        {
            return;
        }

        _playback = null;
        stage?.SceneObject.SetActive(false);
        _liveCamera?.SetActive(true);
        Runtime.RemoveInputOverlay(this);
        Runtime.Audio.ListenerVolume = _volumeBefore;
    }

    public void TakeInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.KeyReleased(Key.Escape) || input.KeyPressed(Key.Space))
        {
            Stop();
        }

        // The overlay or panel behind must not take the key or the click that the replay answered.
        input.Capture();
    }

    private void Keep(MatchSnapshot snapshot)
    {
        var slot = _ring[(_ringStart + _ringCount) % Kept];
        slot.CopyFrom(snapshot);
        if (_ringCount < Kept)
        {
            _ringCount++;
        }
        else
        {
            _ringStart = (_ringStart + 1) % Kept;
        }

        foreach (var matchEvent in snapshot.FrameEvents)
        {
            if (matchEvent.Kind == MatchEventKind.Goal)
            {
                _goalMs = snapshot.TimeMs;
                _clipDue = true;
            }
        }

        if (_clipDue && snapshot.TimeMs >= _goalMs + (After * 1000f))
        {
            TakeClip();
        }
    }

    /// <summary>Copies the kept seconds around the last goal out of the ring, before the ring moves on past them.</summary>
    private void TakeClip()
    {
        _clipDue = false;
        _clipCount = 0;
        var from = _goalMs - (int)(Before * 1000f);
        for (var i = 0; i < _ringCount; i++)
        {
            var snapshot = _ring[(_ringStart + i) % Kept];
            if (snapshot.TimeMs >= from)
            {
                _clip[_clipCount++].CopyFrom(snapshot);
            }
        }
    }

    private void ShowButtons()
    {
        if (_buttonsShown == HasGoal)
        {
            return;
        }

        _buttonsShown = HasGoal;
        foreach (var shown in buttons.Concat(shownWithButtons))
        {
            shown.SetActive(HasGoal);
        }

        foreach (var hidden in hiddenWithButtons)
        {
            hidden.SetActive(!HasGoal);
        }
    }

    private static MatchSnapshot[] NewSnapshots(int count)
    {
        var snapshots = new MatchSnapshot[count];
        for (var i = 0; i < count; i++)
        {
            snapshots[i] = new MatchSnapshot();
        }

        return snapshots;
    }
}

/// <summary>A REPLAY button: the press, by pointer or by Enter on the focus ring, plays the last goal.</summary>
public sealed class GoalReplayButton : Component
{
    public GoalReplay? replay;

    public void Press() => replay?.Play();

    protected override void OnPointerPress() => Press();
}
