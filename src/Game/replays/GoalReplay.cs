namespace TableFlick.Game.Replays;

/// <summary>
/// The replay of the last goal, from the pause overlay or the result panel: the last <see cref="Before"/> seconds before
/// the goal and <see cref="After"/> after it, at half speed, on a stage of its own, while the match behind stands still
/// exactly as it was. The snapshots of the last seconds are the source's <see cref="SnapshotLog"/>, the records the
/// recorder packs too, so keeping them costs this replay nothing a step; the clip is read out of them after a goal.
/// Between goals and replays it sleeps, woken by the log's goal. Escape or Space ends it early; when it ends, the
/// overlay or panel is there again.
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

    private readonly MatchSnapshot[] _clip = Made<MatchSnapshot>(Kept);
    private readonly MatchSnapshot _read = new();
    private readonly Action<MatchSnapshot> _onPassed;
    private readonly Action _onGoal;
    private SnapshotLog? _log;
    private SceneObject? _liveCamera;
    private int _clipCount;
    private int _goalMs = -1;
    private bool _clipDue;
    private bool _buttonsShown = true;
    private float _volumeBefore;
    private ReplayPlayback? _playback;

    public GoalReplay()
    {
        _onPassed = snapshot => stage?.PlayEvents(snapshot);
        _onGoal = Wake;
    }

    public bool HasGoal => _log is not null && _log.LastGoalMs >= 0;

    public bool IsPlaying => _playback is not null;

    /// <summary>The playback under way, if any.</summary>
    public ReplayPlayback? Playback => _playback;

    public bool HoldsGame => IsPlaying;

    /// <summary>The snapshots the last replay played, or the next will.</summary>
    internal IReadOnlyList<MatchSnapshot> Clip => new ArraySegment<MatchSnapshot>(_clip, 0, _clipCount);

    protected override void OnStart()
    {
        _log = Runtime.FindAllWith<MatchSnapshotSource>().FirstOrDefault()?.Log;
        _log?.GoalLogged += _onGoal;
        _liveCamera = Runtime.MainCamera?.SceneObject;
        ShowButtons();
    }

    protected override void OnUpdate()
    {
        CatchUp();
        ShowButtons();
        var playback = _playback;
        if (playback is null || stage is null)
        {
            // Nothing to play and no clip to take until the next goal wakes it.
            if (!_clipDue)
            {
                Sleep();
            }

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
        _log?.GoalLogged -= _onGoal;
        Runtime.RemoveInputOverlay(this);
    }

    /// <summary>Plays the last goal; nothing happens before the first goal or while a replay plays.</summary>
    public void Play()
    {
        if (!HasGoal || IsPlaying || stage is null)
        {
            return;
        }

        CatchUp();
        if (_clipDue)
        {
            TakeClip();
        }

        if (_clipCount == 0)
        {
            return;
        }

        var goal = _goalMs / 1000f;
        _playback = new ReplayPlayback(Clip, goal - Before, goal + After) { SpeedIndex = HalfSpeed };
        Wake();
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

    // The log's steps ran before this frame's updates: a goal among them is seen in the frame it was scored in.
    private void CatchUp()
    {
        var log = _log;
        if (log is null)
        {
            return;
        }

        if (log.LastGoalMs != _goalMs)
        {
            _goalMs = log.LastGoalMs;
            _clipDue = true;
        }

        if (_clipDue && log.NewestMs >= _goalMs + (After * 1000f))
        {
            TakeClip();
        }
    }

    /// <summary>
    /// Reads the kept seconds around the last goal out of the log, up to the first snapshot <see cref="After"/> the goal
    /// or the newest, before the log moves on past them.
    /// </summary>
    private void TakeClip()
    {
        _clipDue = false;
        _clipCount = 0;
        var log = _log!;
        var from = _goalMs - (int)(Before * 1000f);
        for (var b = 0; b < log.KeptBatches; b++)
        {
            var batch = log.Kept(b);
            var cursor = default(SnapshotBatch.Cursor);
            for (var i = 0; i < batch.Count; i++)
            {
                batch.ReadNext(ref cursor, _read, out _);
                if (_read.TimeMs >= from && _clipCount < Kept)
                {
                    _clip[_clipCount++].CopyFrom(_read);
                }

                if (_read.TimeMs >= _goalMs + (After * 1000f))
                {
                    return;
                }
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

    private static T[] Made<T>(int count)
        where T : new()
    {
        var made = new T[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = new T();
        }

        return made;
    }
}

/// <summary>A REPLAY button: the press, by pointer or by Enter on the focus ring, plays the last goal.</summary>
public sealed class GoalReplayButton : Component
{
    public GoalReplay? replay;

    public void Press() => replay?.Play();

    protected override void OnPointerPress() => Press();
}
