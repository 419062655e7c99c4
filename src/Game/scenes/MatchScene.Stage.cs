using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Scenes;

/// <summary>
/// A stage that shows a match from its snapshots: the match's own pitch, head-up strip and art, with pieces that only
/// stand where they are put (no physics, no controls). It hangs under one root at <c>origin</c>, with its own camera.
/// </summary>
internal sealed partial class MatchScene
{
    private const float StageBannerDepth = ButtonDepth;

    /// <summary>
    /// Builds a stage; <paramref name="shown"/> false leaves it switched off until a replay shows it. A
    /// <paramref name="live"/> stage (a joiner's) also shows the shot clock's seconds and "TIME!", as the match does.
    /// </summary>
    public static ReplayStage BuildStage(Runtime runtime, Vector3 origin, bool shown, bool live = false)
    {
        var root = runtime.CreateObject("replayStage");
        root.Transform.Position = origin;
        var scene = new MatchScene(runtime) { _root = root };
        var stage = scene.BuildStagePieces(root, live);
        root.SetActive(shown);
        return stage;
    }

    /// <summary>Where the last goal's stage stands, far off the pitch, out of sight of the match's camera.</summary>
    private static readonly Vector3 GoalReplayOrigin = new(1000f, 0f, 0f);

    // The result panel has room beside its continue button for no wider a button; the pause overlay for a wider one.
    private const float PauseReplayWidth = 6f;
    private const float ResultReplayWidth = 5f;
    private const float TallPauseBottom = -9f;

    /// <summary>
    /// The REPLAY buttons, where nothing of either panel stands: under the pause overlay's buttons, and beside the result
    /// panel's continue button; and the stage the last goal plays on, switched off until then.
    /// </summary>
    private void BuildGoalReplay(Panels panels)
    {
        var stage = BuildStage(_runtime, GoalReplayOrigin, shown: false);

        // Over a paused match the stage's pause button would only mislead: the replay answers Escape and Space alone.
        StagePauseButton(stage.SceneObject)?.SetActive(false);
        // Against a peer the panel has no restart, so the button takes the free last row and the panel keeps its size.
        var onPause = Button("ReplayGoalBtn", 0f, Online ? PauseRows[2] : TallPauseBottom + 1.9f, PauseReplayWidth, 1.6f, Art.Button, panels.Pause);
        var onResult = Button("ReplayGoalBtn", MenuKit.ReadingSide * 8.5f, -4.5f, ResultReplayWidth, 1.8f, Art.Button, panels.Result);
        Captions(onPause, ReplayTexts.Replay, ReplayTexts.ReplayArabic, PauseReplayWidth - CaptionRim);
        Captions(onResult, ReplayTexts.Replay, ReplayTexts.ReplayArabic, ResultReplayWidth - CaptionRim);
        var replay = new GoalReplay { stage = stage, buttons = [onPause, onResult] };
        if (!Online)
        {
            replay.shownWithButtons = [TallPauseBackground(panels.Pause)];
            replay.hiddenWithButtons = [panels.PauseBackground];
        }

        foreach (var button in replay.buttons)
        {
            button.AddComponent(new GoalReplayButton { replay = replay });
        }

        var caption = new Piece(_runtime.CreateObject("lastGoalCaption_eng")).Under(stage.SceneObject).At(0f, -12.75f, -2.5f).Label(ReplayTexts.LastGoal, 0.8f, Color.FromHex(0xFFD23F));
        var captionArabic = new Piece(_runtime.CreateObject("lastGoalCaption_arab")).Under(stage.SceneObject).At(0f, -12.75f, -2.5f).Label(ReplayTexts.LastGoalArabic, 0.8f, Color.FromHex(0xFFD23F));
        replay.captions = [caption, captionArabic];
        Make("GoalReplay").With(replay);
    }

    /// <summary>The pause panel reaching a unit lower, in place of the usual one, so the REPLAY button under its buttons clears the rim.</summary>
    private SceneObject TallPauseBackground(SceneObject pause)
    {
        const float top = 8f;
        return Make("pauseBackgroundTall").Under(pause).At(0f, (top + TallPauseBottom) / 2f, 0.09f).Sized(20f, top - TallPauseBottom, 1f).Picture(Art.Panel).Hidden();
    }

    /// <summary>The pause button of the stage's head-up strip.</summary>
    internal static SceneObject? StagePauseButton(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == ButtonNames.Pause)
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    private ReplayStage BuildStagePieces(SceneObject root, bool live)
    {
        BuildCamera();
        BuildPitch();
        var hud = BuildHud();

        // The shot clock's seconds and its "TIME!" are the live match's feedback; on a replay's stage the bars tell the clock.
        var liveOnly = new HashSet<SceneObject>();
        ShotClockDisplay? shotClock = null;
        if (live)
        {
            shotClock = ShotClock(null, hud.ShotClock);
        }
        else
        {
            foreach (var label in hud.ShotClock.PlayerOneTimeUp.Concat(hud.ShotClock.PlayerTwoTimeUp).Append(hud.ShotClock.PlayerOneSeconds).Append(hud.ShotClock.PlayerTwoSeconds))
            {
                liveOnly.Add(label.SceneObject);
                label.SceneObject.SetActive(false);
            }
        }
        var units = new SceneObject[MatchSnapshot.UnitCount];
        var glows = new SceneObject[MatchSnapshot.UnitCount];
        for (var i = 0; i < units.Length; i++)
        {
            var sideOne = i < UnitsPerSquad;
            units[i] = Disc($"replayUnit-{i + 1}", SceneObject.Untagged, new Vector2(sideOne ? -4f - i : 4f + i - UnitsPerSquad, PitchCentreY), sideOne, out glows[i]);
        }

        var ball = Make("replayBall").At(KickOffSpot.X, KickOffSpot.Y, KickOffSpot.Z).Sized(BallDiameter, BallDiameter, BallDiameter).Solid(Shape.Sphere, Color.White);
        var arrow = Make("replayArrow").At(0f, 0f, -1.5f).Picture(Art.Arrow).OverSolids();
        var circle = Make("replayCircle").At(0f, 0f, -0.45f).Picture(Art.PowerCircle).OverSolids();
        var banner = Make("replayGoalBanner").At(60f, 0f, StageBannerDepth).Turned(0f, 180f, 0f).Sized(12f, 6f, 1f).Picture(Art.GoalBanners[(int)GoalScorer.Unknown]);
        var result = English(Make("replayResult").At(0f, 4f, ButtonDepth).Sized(18f, 4.5f, 1f).Picture(Art.StatusModes[4]));
        var resultArabic = Arabic(Make("replayResult_arab").At(0f, 4f, ButtonDepth).Sized(18f, 4.5f, 1f).Picture(Art.StatusModesArabic[4]));

        var stage = new ReplayStage
        {
            units = units,
            glows = glows,
            ball = ball,
            arrow = arrow,
            powerCircle = circle,
            goalBanner = banner,
            result = result,
            resultArabic = resultArabic,
            p1TimeBar = hud.PlayerOneBar,
            p2TimeBar = hud.PlayerTwoBar,
            timeText = hud.Clock,
            playerGoalsText = hud.PlayerOneGoals,
            opponentGoalsText = hud.PlayerTwoGoals,
            playerOneName = hud.PlayerOneName,
            playerTwoName = hud.PlayerTwoName,
            flags = _content.Flags,
            goalBanners = Art.GoalBanners,
            goalBanners_arab = Art.GoalBannersArabic,
            statusModes = Art.StatusModes,
            statusModes_arab = Art.StatusModesArabic,
            eng_text = [.. _texts.EnglishObjects.Where(text => !liveOnly.Contains(text))],
            arab_text = [.. _texts.ArabicObjects.Where(text => !liveOnly.Contains(text))],
            shotClock = shotClock,
            camera = root.Transform.Children[0].SceneObject,
            sounds = StageSounds(Sounds),
        };
        root.AddComponent(new AudioSource());
        root.AddComponent(stage);
        return stage;
    }

    private static Dictionary<MatchSound, AudioClip> StageSounds(MatchSounds sounds) => new()
    {
        [MatchSound.BallHit] = sounds.BallHit,
        [MatchSound.UnitHit] = sounds.UnitHit,
        [MatchSound.PostHit] = sounds.PostHit,
        [MatchSound.StartWhistle] = sounds.StartWhistle,
        [MatchSound.FinalWhistle] = sounds.FinalWhistle,
        [MatchSound.Goal] = sounds.GoalSounds[0],
        [MatchSound.Cheer] = sounds.GoalCheers[0],
        [MatchSound.Chant] = sounds.CrowdChants[0],
    };
}
