/*
 * Draws one moment of a recorded match: the caller hands over two snapshots and a fraction between
 * them, and positions, turns, marker scales and bar lengths are blended while scores, texts, glows
 * and panels come from the nearer snapshot. ReplayViewer calls Show once per frame with what
 * ReplayPlayback.Frame returns, and passes PlayEvents to Advance so that sounds follow the
 * snapshots crossed. Show can therefore jump to any moment after a seek, without replaying what
 * lies between. Show also stores the mode, which the per-frame language update and the goal banner
 * read. The shown-value fields remember what was last written, so texts and flags are only
 * rewritten on a change.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Replays;

/// <summary>
/// Shows a match from its snapshots on a stage built with the match's art: between two snapshots it puts every piece
/// where the moment between them has it, and it plays the sounds of the events a playback passes. Nothing here moves
/// by itself.
/// </summary>
public sealed class ReplayStage : Component
{
    /// <summary>
    /// Tilts a unit upright about X before its own turn about Z is applied; the ball is placed with
    /// no tilt.
    /// </summary>
    private static readonly Quaternion Standing = Rotation.FromEuler(90f, 0f, 0f);

    /// <summary>
    /// The first half belongs to side 1 and the rest to side 2, in the order of the snapshot's
    /// poses. Glows run parallel to it, so that array needs an entry for each unit shown.
    /// </summary>
    public SceneObject[] units = [];
    public SceneObject[] glows = [];
    public SceneObject? ball;
    public SceneObject? arrow;
    public SceneObject? powerCircle;
    public SceneObject? goalBanner;
    public SceneObject? result;
    public SceneObject? resultArabic;
    public SceneObject? p1TimeBar;
    public SceneObject? p2TimeBar;
    public TextLabel? timeText;
    public TextLabel? playerGoalsText;
    public TextLabel? opponentGoalsText;
    public TextLabel? playerOneName;
    public TextLabel? playerTwoName;
    public Texture[] flags = [];
    public Texture[] goalBanners = [];
    public Texture[] goalBanners_arab = [];
    public Texture[] statusModes = [];
    public Texture[] statusModes_arab = [];
    public SceneObject[] eng_text = [];
    public SceneObject[] arab_text = [];

    /// <summary>The stage's own camera object.</summary>
    public SceneObject? camera;

    public Dictionary<MatchSound, AudioClip> sounds = [];

    /// <summary>The shot clock's seconds and "TIME!", on a stage that shows a match live (a joiner's); null on a replay's.</summary>
    public ShotClockDisplay? shotClock;

    private AudioSource? _audio;
    private int _mode = -1;
    /// <summary>
    /// These caches start at -1 so that the first snapshot with ordinary values differs from them
    /// and gets written. Anything else that changes the flags, clock or score must reset them, or
    /// the change stays until the snapshot's values differ.
    /// </summary>
    private int _shownTeam1 = -1;
    private int _shownTeam2 = -1;
    private int _shownClock = -1;
    private int _shownGoals1 = -1;
    private int _shownGoals2 = -1;

    protected override void OnCreate() => _audio = SceneObject.GetComponent<AudioSource>();

    protected override void OnUpdate() => language();

    /// <summary>English or Arabic texts, as the language option says; the Arabic name of side 2 follows the mode.</summary>
    public void language()
    {
        var english = pubR.language_option == 0;
        for (var i = 0; i < eng_text.Length; i++)
        {
            eng_text[i].SetActive(english);
        }

        // Index of the one Arabic text that belongs to the other mode and stays hidden: in mode 1
        // that is entry 1, otherwise entry 2.
        var otherModesText = _mode == 1 ? 1 : 2;
        for (var i = 0; i < arab_text.Length; i++)
        {
            arab_text[i].SetActive(!english && i != otherModesText);
        }
    }

    /// <summary>
    /// The moment <paramref name="t"/> (0 to 1) of the way from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="scorer"/> is the side (1 or 2) of the last goal so far, whom the goal banner names.
    /// </summary>
    public void Show(MatchSnapshot from, MatchSnapshot to, float t, int scorer = 0)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        t = Math.Clamp(t, 0f, 1f);
        // Values that cannot be blended switch halfway: t = 0.49 still shows the first snapshot's,
        // t = 0.5 the second's.
        var held = t < 0.5f ? from : to;
        // Must be set before ShowBanner, which picks side 2's picture by it.
        _mode = held.Mode;
        for (var i = 0; i < units.Length && i < MatchSnapshot.UnitCount; i++)
        {
            Place(units[i], Between(from.Poses[i], to.Poses[i], t), Standing);
            // Bit i of the mask lights unit i: a mask of 5 lights units 0 and 2.
            Markers.Show(glows[i].GetComponent<Renderer>(), (held.GlowMask & (1 << i)) != 0);
        }

        Place(ball, Between(from.Poses[MatchSnapshot.BallIndex], to.Poses[MatchSnapshot.BallIndex], t), Quaternion.Identity);
        ShowMarker(arrow, from.Arrow, to.Arrow, t, -1.5f);
        ShowMarker(powerCircle, from.PowerCircle, to.PowerCircle, t, -0.45f);
        ShowBanner(from.GoalBanner, to.GoalBanner, t, scorer);
        var bar1 = float.Lerp(from.Bar1, to.Bar1, t);
        var bar2 = float.Lerp(from.Bar2, to.Bar2, t);
        Bar(p1TimeBar, bar1);
        Bar(p2TimeBar, bar2);
        shotClock?.Show(bar1, GlobalGameManager.shootTimeOf(held.Side1.Team), bar2, GlobalGameManager.shootTimeOf(held.Side2.Team));
        ShowTexts(held);
        ShowResult(held);
    }

    /// <summary>Plays the sounds of <paramref name="snapshot"/>'s events.</summary>
    public void PlayEvents(MatchSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        foreach (var matchEvent in snapshot.FrameEvents)
        {
            // The pattern groups as (Hit or Sound) and then the lookup, so a sound with no clip in
            // the dictionary is passed over silently.
            if (matchEvent.Kind is MatchEventKind.Hit or MatchEventKind.Sound && sounds.TryGetValue(matchEvent.SoundValue, out var clip))
            {
                _audio?.PlayOneShot(clip, 1f);
            }
            else if (matchEvent.Kind == MatchEventKind.TimeUp && matchEvent.Value is 1f or 2f)
            {
                shotClock?.ShowTimeUp((int)matchEvent.Value);
            }
        }
    }

    private static Pose Between(Pose a, Pose b, float t)
    {
        // Turns the short way round by wrapping the difference into -180 up to, but not including,
        // 180. From 350 to 10 the raw difference is -340; adding 540 gives 200, and taking 180 off
        // gives 20, so halfway is 360 rather than 180. A half turn goes backwards, and the result
        // may leave 0 to 360.
        var turn = a.Turn + (((((b.Turn - a.Turn) % 360f) + 540f) % 360f) - 180f) * t;
        return new Pose(float.Lerp(a.X, b.X, t), float.Lerp(a.Y, b.Y, t), turn);
    }

    private static void Place(SceneObject? piece, Pose pose, Quaternion standing)
    {
        if (piece is null)
        {
            return;
        }

        var transform = piece.Transform;
        // Snapshots hold no depth, so the piece keeps the Z it has on the stage.
        transform.LocalPosition = new Vector3(pose.X, pose.Y, transform.LocalPosition.Z);
        transform.LocalRotation = Quaternion.Concatenate(standing, Rotation.AboutZ(pose.Turn));
    }

    /// <summary>
    /// Blends a marker like a piece, but puts it at the caller's fixed depth and also blends its
    /// scale. While hidden, its transform is left as it was.
    /// </summary>
    private static void ShowMarker(SceneObject? marker, MarkerPose from, MarkerPose to, float t, float depth)
    {
        var renderer = marker?.GetComponent<Renderer>();
        var shown = t < 0.5f ? from.Shown : to.Shown;
        Markers.Show(renderer, shown);
        if (marker is null || !shown)
        {
            return;
        }

        // A marker that appears or goes away stands where it is shown; one shown on both sides glides between them.
        var a = from.Shown ? from : to;
        var b = to.Shown ? to : from;
        var pose = Between(new Pose(a.X, a.Y, a.Turn), new Pose(b.X, b.Y, b.Turn), t);
        var scale = float.Lerp(a.Scale, b.Scale, t);
        marker.Transform.LocalPosition = new Vector3(pose.X, pose.Y, depth);
        marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, pose.Turn);
        marker.Transform.LocalScale = new Vector3(scale, scale, 0.001f);
    }

    private void ShowBanner(MarkerPose from, MarkerPose to, float t, int scorer)
    {
        if (goalBanner is null)
        {
            return;
        }

        var shown = t < 0.5f ? from.Shown : to.Shown;
        goalBanner.SetActive(shown);
        if (shown)
        {
            var pictures = pubR.language_option == 0 ? goalBanners : goalBanners_arab;
            // The enum's number is the index into the pictures, so both language arrays must
            // follow the order of GoalScorer. Side 2 is a second player in mode 1 and the CPU in
            // other modes.
            var who = (int)(scorer switch
            {
                1 => GoalScorer.SideOne,
                2 => _mode == 1 ? GoalScorer.PlayerTwo : GoalScorer.Cpu,
                _ => GoalScorer.Unknown,
            });
            var renderer = goalBanner.GetComponent<Renderer>();
            // With no picture at that index the banner keeps its previous one.
            if (renderer is not null && who < pictures.Length)
            {
                renderer.Material.MainTexture = pictures[who];
            }

            // Slides only when both snapshots show the banner; otherwise it stays at the X of the
            // one that does, since the hidden one's X is no place to glide from or to.
            var x = from.Shown && to.Shown ? float.Lerp(from.X, to.X, t) : (from.Shown ? from.X : to.X);
            goalBanner.Transform.LocalPosition = new Vector3(x, 0f, goalBanner.Transform.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The remaining share becomes the X scale: 0.4 draws the bar at 0.4 of its full-scale length.
    /// </summary>
    private static void Bar(SceneObject? bar, float remaining) => bar?.Transform.LocalScale = new Vector3(Math.Clamp(remaining, 0f, 1f), 1f, 1f);

    private void ShowTexts(MatchSnapshot s)
    {
        if (s.ClockSeconds != _shownClock)
        {
            _shownClock = s.ClockSeconds;
            timeText?.Text = GlobalGameManager.ClockText(s.ClockSeconds);
        }

        if (s.PlayerGoals != _shownGoals1 || s.OpponentGoals != _shownGoals2)
        {
            _shownGoals1 = s.PlayerGoals;
            _shownGoals2 = s.OpponentGoals;
            playerGoalsText?.Text = s.PlayerGoals.ToString(System.Globalization.CultureInfo.InvariantCulture);
            opponentGoalsText?.Text = s.OpponentGoals.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        playerOneName?.Text = s.Side1.Name ?? "";
        playerTwoName?.Text = s.Side2.Name ?? "";
        // One changed team repaints both sides, as the loop below covers all units; with ten
        // units, 0 to 4 get the first flag and 5 to 9 the second.
        if (s.Side1.Team != _shownTeam1 || s.Side2.Team != _shownTeam2)
        {
            _shownTeam1 = s.Side1.Team;
            _shownTeam2 = s.Side2.Team;
            var flag1 = TeamFlags.Of(flags, _shownTeam1, Runtime.Log);
            var flag2 = TeamFlags.Of(flags, _shownTeam2, Runtime.Log);
            for (var i = 0; i < units.Length; i++)
            {
                var renderer = units[i].GetComponent<Renderer>();
                renderer?.Material.MainTexture = i < units.Length / 2 ? flag1 : flag2;
            }
        }
    }

    private void ShowResult(MatchSnapshot s)
    {
        var shown = (s.Panels & ShownPanels.Result) != 0;
        // A recorded number outside 0 to 4 takes the nearest end, so a negative one cannot index
        // the pictures; Picture checks the upper bound against each array.
        var picture = Math.Clamp(s.ResultPicture, 0, 4);
        // Both banners are set whatever the language, from the same index, so the two picture
        // arrays must share one order.
        Picture(result, statusModes, shown, picture);
        Picture(resultArabic, statusModes_arab, shown, picture);
    }

    private static void Picture(SceneObject? banner, Texture[] pictures, bool shown, int index)
    {
        var renderer = banner?.GetComponent<Renderer>();
        if (renderer is null)
        {
            return;
        }

        renderer.Enabled = shown;
        if (index < pictures.Length)
        {
            renderer.Material.MainTexture = pictures[index];
        }
    }

    // A recording may name a team this build has no flag for: it wears the first flag.
}
