using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The match scene: pitch, goals, ball, three squads of five, the aiming markers, the head-up strip, the pause overlay and
/// the result panel. The match manager's component is added first, so its creation step (which reads the mode) runs
/// before the squads'.
/// </summary>
internal sealed partial class MatchScene
{
    public const string Name = SceneNames.Game;

    /// <summary>The squads' centre line; the pitch is centred on it.</summary>
    public const float PitchCentreY = -0.75f;

    public const float PitchHalfLength = 18f;

    public const float PitchHalfWidth = 10.5f;

    /// <summary>Depth of the discs and the ball.</summary>
    public const float PlayDepth = -0.5f;

    /// <summary>Buttons stand nearer the camera than the play depth, so they never touch the ball.</summary>
    public const float ButtonDepth = -2f;

    private readonly Runtime _runtime;
    private readonly GameContent _content = GameContent.Shared;
    private readonly LanguageTexts _texts = new();

    // Set for a replay stage: every object made hangs under it, so the stage can stand anywhere and switch on as one.
    private SceneObject? _root;

    private MatchScene(Runtime runtime) => _runtime = runtime;

    public static void Build(Runtime runtime)
    {
        GameContent.Shared.MakeAll();
        var scene = new MatchScene(runtime);
        scene.BuildAll();
    }

    /// <summary>A side of this match is played from another machine.</summary>
    private static bool Online => RemoteSides.AnyTaken;

    private MatchArt Art => _content.Art;

    private MatchSounds Sounds => _content.Sounds;

    private Piece Make(string name, string tag = SceneObject.Untagged)
    {
        if (_root is null)
        {
            return new Piece(_runtime.CreateObject(name, tag));
        }

        // A stage's pieces carry no tags: the match's components find their own objects by tag, never a stage's.
        return new Piece(_runtime.CreateObject(name)).Under(_root);
    }

    private void BuildAll()
    {
        var manager = BuildManager();
        BuildCamera();
        BuildPitch();
        BuildBall();
        BuildSquads();
        BuildAiming();
        var hud = BuildHud();
        var panels = BuildPanels();
        BuildServices(panels, hud);
        BuildGoalReplay(panels);
        Wire(manager, hud, panels);
    }

    private GlobalGameManager BuildManager()
    {
        var manager = new GlobalGameManager();
        Make(Tags.GameController, Tags.GameController).With(manager).With<AudioSource>().With<pubR>();
        return manager;
    }

    private void BuildCamera()
    {
        // Half the picture's height: the pitch with its walls and goals, plus the head-up strip above.
        Make("Main Camera", Camera.MainTag).At(0f, 0f, -10f)
            .With(new Camera { Orthographic = true, OrthographicSize = 14.25f, Background = Color.FromHex(0x0F2A16) });
    }

    private void BuildServices(Panels panels, Hud hud)
    {
        Make("PauseManager").With(new PauseManager { pausePlane = panels.Pause, pauseBtn = hud.PauseButton });
        Make("MatchSnapshotSource").With<MatchSnapshotSource>().With<MatchRecorder>();

        // The advert service survives scene loads; the copy a later load builds removes itself.
        AdvertServiceObject.AddTo(_runtime);
    }

    private void Wire(GlobalGameManager manager, Hud hud, Panels panels)
    {
        manager.eng_text = _texts.EnglishObjects;
        manager.arab_text = _texts.ArabicObjects;
        manager.p1TimeBar = hud.PlayerOneBar;
        manager.p2TimeBar = hud.PlayerTwoBar;
        manager.goalPlane = panels.GoalBanner;
        manager.goalBanners = Art.GoalBanners;
        manager.goalBanners_arab = Art.GoalBannersArabic;
        manager.startWistle = Sounds.StartWhistle;
        manager.finishWistle = Sounds.FinalWhistle;
        manager.goalSfx = Sounds.GoalSounds;
        manager.goalHappenedSfx = Sounds.GoalCheers;
        manager.crowdChants = Sounds.CrowdChants;
        manager.gameStatusPlane = panels.Result;
        manager.resultDetails = panels.Details;
        manager.continueTournamentBtn = panels.ContinueButton;
        manager.resultRestartBtn = panels.ResultRestartButton;
        manager.resultMenuBtn = panels.ResultMenuButton;
        manager.statusTextureObject = panels.EnglishBanner;
        manager.statusTexture_arab = panels.ArabicBanner;
        manager.statusModes = Art.StatusModes;
        manager.statusModes_arab = Art.StatusModesArabic;
        manager.timeText = hud.Clock;
        manager.playerGoalsText = hud.PlayerOneGoals;
        manager.opponentGoalsText = hud.PlayerTwoGoals;
        manager.playerOneName = hud.PlayerOneName;
        manager.playerTwoName = hud.PlayerTwoName;

        // Over the pitch and its walls, under the head-up strip and the aim: a goal washes the picture in the scorer's colour.
        var flash = Make("goalFlash").At(0f, 0f, -0.9f).Sized(60f, 34f, 1f).Picture(null, color: Color.Clear).OverSolids();
        Make("goalFeedback").With(new GoalFeedback
        {
            playerGoalsText = hud.PlayerOneGoals.Transform,
            opponentGoalsText = hud.PlayerTwoGoals.Transform,
            flash = flash.Object.GetComponent<Renderer>(),
            sideOneColour = SideOneRim,
            sideTwoColour = SideTwoRim,
        });

        Make("matchDevKeys").With(new MatchDevKeys
        {
            ball = _runtime.FindWithTag(Tags.Ball),
            playerGoalTrigger = _runtime.FindWithTag(Tags.PlayerGoalTrigger),
            opponentGoalTrigger = _runtime.FindWithTag(Tags.OpponentGoalTrigger),
        });

        ShotClock(manager, hud.ShotClock);
    }

    /// <summary>The shot clock's seconds and "TIME!": the match's manager drives them, or, with none, a stage.</summary>
    private ShotClockDisplay ShotClock(GlobalGameManager? manager, ShotClockHud hud)
    {
        var display = new ShotClockDisplay
        {
            manager = manager,
            p1SecondsText = hud.PlayerOneSeconds,
            p2SecondsText = hud.PlayerTwoSeconds,
            p1TimeUp = hud.PlayerOneTimeUp,
            p2TimeUp = hud.PlayerTwoTimeUp,
            tickSfx = Sounds.ShotClockTick,
        };
        Make("shotClockDisplay").With<AudioSource>().With(display);
        return display;
    }

    private Piece English(Piece piece) => _texts.English(piece);

    private Piece Arabic(Piece piece) => _texts.Arabic(piece);

    private sealed record Hud(SceneObject PlayerOneBar, SceneObject PlayerTwoBar, TextLabel Clock, TextLabel PlayerOneGoals, TextLabel PlayerTwoGoals, TextLabel PlayerOneName, TextLabel PlayerTwoName, ShotClockHud ShotClock, SceneObject PauseButton);

    private sealed record ShotClockHud(TextLabel PlayerOneSeconds, TextLabel PlayerTwoSeconds, TextLabel[] PlayerOneTimeUp, TextLabel[] PlayerTwoTimeUp);

    private sealed record Panels(SceneObject Pause, SceneObject Result, SceneObject ContinueButton, SceneObject? ResultRestartButton, SceneObject ResultMenuButton, SceneObject EnglishBanner, SceneObject ArabicBanner, SceneObject GoalBanner, ResultDetails Details, SceneObject PauseBackground);
}
