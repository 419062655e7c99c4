using System.Globalization;
using TableFlick.Game.Match;

namespace TableFlick.Game.Replays;

/// <summary>
/// The replay viewer: reads the asked-for recording and plays it on the stage. Space plays and pauses, Left and Right
/// seek 5 s, Up and Down jump to the previous or next goal, 1 to 4 (or the speed buttons) pick 0.25×, 0.5×, 1× or 2×,
/// the bar can be dragged, Escape goes back. A damaged recording plays up to its damage and says so once. A pause in the
/// match takes no time in its recording (the match time stood still) and plays straight through: a viewer wants the play,
/// and pauses here with Space when they want a still.
/// </summary>
public sealed class ReplayViewer : Component
{
    /// <summary>How long the notice of a damaged recording stays up.</summary>
    private const float NoticeSeconds = 6f;

    public ReplayStage? stage;
    public SceneObject? seekBar;
    public SceneObject? seekKnob;
    public TextLabel? timeText;
    public SceneObject[] playingTexts = [];
    public SceneObject[] pausedTexts = [];
    public SceneObject[] damagedTexts = [];
    public SceneObject[] unreadableTexts = [];
    public SceneObject[] speedButtons = [];

    /// <summary>The picture on the stage's pause button, which shows what a press does: pause while playing, play while not.</summary>
    public PauseButtonFace? pauseFace;
    public SceneObject[] eng_text = [];
    public SceneObject[] arab_text = [];

    private readonly Action<MatchSnapshot> _onPassed;
    private ReplayPlayback? _playback;
    private float _noticeLeft;
    private int _shownSecond = -1;

    public ReplayViewer() => _onPassed = snapshot => stage?.PlayEvents(snapshot);

    /// <summary>The playback under way; null when the recording could not be read.</summary>
    public ReplayPlayback? Playback => _playback;

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        var recording = Load();
        if (recording is null)
        {
            return;
        }

        _playback = new ReplayPlayback(recording.Snapshots);
        if (recording.Damage is not null)
        {
            _noticeLeft = NoticeSeconds;
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Replay \"{ReplayRequest.Title}\" is damaged ({recording.Damage}); it plays its first {recording.Length:0.0} s."));
        }
    }

    protected override void OnUpdate()
    {
        language();
        var input = Runtime.Input;
        if (input.KeyReleased(Key.Escape))
        {
            Runtime.Scenes.Load(ReplayRequest.ReturnScene);
            return;
        }

        var playback = _playback;
        if (playback is null)
        {
            return;
        }

        ReadKeys(input, playback);
        ReadClicks(input, playback);
        playback.Advance(Runtime.Clock.UnscaledDeltaTime, _onPassed);
        _noticeLeft -= Runtime.Clock.UnscaledDeltaTime;
        ShowPlayback(playback);
    }

    /// <summary>Seeks to where the pointer stands along the bar (the bar's pointer events call this).</summary>
    public void SeekToPointer()
    {
        var camera = Runtime.MainCamera;
        if (_playback is null || seekBar is null || camera is null)
        {
            return;
        }

        var pointer = Runtime.Input.PointerPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        var width = seekBar.Transform.LossyScale.X;
        var left = seekBar.Transform.Position.X - (width / 2f);
        _playback.SeekToFraction(width > 0f ? (world.X - left) / width : 0f);
    }

    private Recording? Load()
    {
        var open = ReplayRequest.Open;
        if (open is null)
        {
            Runtime.Log.Warning("The replay viewer opened with no recording to play.");
            return null;
        }

        try
        {
            using var stream = open();
            var recording = RecordingReader.Read(stream);
            if (recording.Snapshots.Count > 0)
            {
                Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replaying \"{ReplayRequest.Title}\": {recording.Length:0.0} s."));
                return recording;
            }

            Runtime.Log.Warning($"Replay \"{ReplayRequest.Title}\" holds no whole snapshot ({recording.Damage ?? "empty"}).");
        }
        catch (RecordingFormatException error)
        {
            Runtime.Log.Warning($"Replay \"{ReplayRequest.Title}\" cannot be played: {error.Message}.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Replay \"{ReplayRequest.Title}\" cannot be read: {error.Message}");
        }

        return null;
    }

    private void ReadKeys(InputState input, ReplayPlayback playback)
    {
        if (input.KeyPressed(Key.Space))
        {
            Toggle(playback);
        }

        if (input.KeyPressed(Key.Left))
        {
            playback.SeekBy(-ReplayPlayback.SeekStep);
        }

        if (input.KeyPressed(Key.Right))
        {
            playback.SeekBy(ReplayPlayback.SeekStep);
        }

        if (input.KeyPressed(Key.Up))
        {
            playback.PreviousGoal();
        }

        if (input.KeyPressed(Key.Down))
        {
            playback.NextGoal();
        }

        for (var i = 0; i < ReplayPlayback.Speeds.Count; i++)
        {
            if (input.KeyPressed(Key.Digit1 + i))
            {
                SetSpeed(playback, i);
            }
        }
    }

    private void ReadClicks(InputState input, ReplayPlayback playback)
    {
        var camera = Runtime.MainCamera;
        if (!input.PointerPressed || camera is null
            || !Runtime.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), float.PositiveInfinity, Layers.DefaultRaycast, out var hit))
        {
            return;
        }

        if (hit.SceneObject.Name == ButtonNames.Pause)
        {
            Toggle(playback);
            return;
        }

        var speed = Array.IndexOf(speedButtons, hit.SceneObject);
        if (speed >= 0)
        {
            SetSpeed(playback, speed);
        }
    }

    // Play at the end starts again from the beginning.
    private void Toggle(ReplayPlayback playback)
    {
        if (!playback.Playing && playback.AtEnd)
        {
            playback.Seek(playback.Start);
        }

        playback.Playing = !playback.Playing;
        Runtime.Log.Info(playback.Playing ? "Replay playing." : "Replay paused.");
    }

    private void SetSpeed(ReplayPlayback playback, int index)
    {
        playback.SpeedIndex = index;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay speed {playback.Speed}×."));
    }

    private void ShowPlayback(ReplayPlayback playback)
    {
        var (from, to, t) = playback.Frame();
        stage?.Show(from, to, t, playback.LastScorer());
        seekKnob?.Transform.LocalPosition = new Vector3(playback.Fraction - 0.5f, 0f, seekKnob.Transform.LocalPosition.Z);
        var second = (int)playback.Position;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            timeText?.Text = $"{Clock(playback.Position - playback.Start)} / {Clock(playback.End - playback.Start)}";
        }

        pauseFace?.Show(paused: !playback.Playing);
        for (var i = 0; i < speedButtons.Length; i++)
        {
            var art = speedButtons[i].Transform.Children.Count > 0 ? speedButtons[i].Transform.Children[0].SceneObject.GetComponent<Renderer>() : null;
            art?.Material.Color = i == playback.SpeedIndex ? Color.White : new Color(1f, 1f, 1f, 0.45f);
        }
    }

    private void language()
    {
        var english = pubR.language_option == 0;
        var playing = _playback?.Playing == true;
        ShowAll(eng_text, english);
        ShowAll(arab_text, !english);
        Narrow(playingTexts, _playback is not null && playing);
        Narrow(pausedTexts, _playback is not null && !playing);
        Narrow(damagedTexts, _noticeLeft > 0f);
        Narrow(unreadableTexts, _playback is null);
    }

    private static void ShowAll(SceneObject[] texts, bool shown)
    {
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i].SetActive(shown);
        }
    }

    /// <summary>Hides a pair of texts (English, Arabic) that the state does not call for; the language has shown one of them.</summary>
    private static void Narrow(SceneObject[] texts, bool wanted)
    {
        if (wanted)
        {
            return;
        }

        for (var i = 0; i < texts.Length; i++)
        {
            texts[i].SetActive(false);
        }
    }

    private static string Clock(float seconds)
    {
        var whole = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

/// <summary>The seek bar: a press or a drag on it puts the playback where the pointer stands along it.</summary>
public sealed class SeekBar : Component
{
    public ReplayViewer? viewer;

    protected override void OnPointerPress() => viewer?.SeekToPointer();

    protected override void OnPointerDrag() => viewer?.SeekToPointer();
}
