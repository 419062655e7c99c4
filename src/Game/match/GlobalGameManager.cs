using System.Globalization;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Match;

/// <summary>
/// The spine of a match: owns the shared match state, reads the set-up when created, opens the first turn, and every frame
/// switches the language, runs the clocks and keeps the crowd going. Turns, goals, clock and result live in the other parts.
/// </summary>
public sealed partial class GlobalGameManager : Component
{
    public static int gameMode;
    public static int round;
    public static bool playersTurn;
    public static bool opponentsTurn;
    public static bool shootHappened;
    public static bool goalHappened;
    public static bool gameIsFinished;

    /// <summary>How many turns have opened in this process; an aim begun in another turn than the present one is stale.</summary>
    public static int turnsOpened;
    public static int playerGoals;
    public static int opponentGoals;
    public static int goalLimit;
    public static float gameTimer;
    public static float baseShootTime;
    public static float timeStepToAdvanceRound;
    public static float maxDistance;
    public static string player1Name = "";
    public static string player2Name = "";
    public static string cpuName = "";

    private const float StartWhistleDelay = 1.5f;

    static GlobalGameManager() => resetSharedState();

    public SceneObject[] eng_text = [];
    public SceneObject[] arab_text = [];
    public SceneObject? p1TimeBar;
    public SceneObject? p2TimeBar;
    public SceneObject? goalPlane;

    /// <summary>The goal banner's pictures by <see cref="GoalScorer"/>, in English and in Arabic.</summary>
    public Texture[] goalBanners = [];
    public Texture[] goalBanners_arab = [];
    public AudioClip? startWistle;
    public AudioClip? finishWistle;
    public AudioClip[] goalSfx = [];
    public AudioClip[] goalHappenedSfx = [];
    public AudioClip[] crowdChants = [];
    public SceneObject? gameStatusPlane;
    public SceneObject? continueTournamentBtn;

    /// <summary>The result panel's restart button: hidden once a tournament match has stored its result, which a replay would store again.</summary>
    public SceneObject? resultRestartBtn;
    /// <summary>The result panel's menu button, centred when the restart beside it is hidden.</summary>
    public SceneObject? resultMenuBtn;
    /// <summary>The score, the coins and the tournament's way on, under the result banner.</summary>
    public ResultDetails? resultDetails;
    public SceneObject? statusTextureObject;
    public SceneObject? statusTexture_arab;
    public Texture[] statusModes = [];
    public Texture[] statusModes_arab = [];
    public TextLabel? timeText;
    public TextLabel? playerGoalsText;
    public TextLabel? opponentGoalsText;
    public TextLabel? playerOneName;
    public TextLabel? playerTwoName;

    public float p1ShootTime;
    public float p2ShootTime;
    public float p1TimeBarInitScale;
    public float p1TimeBarCurrentScale;
    public float p2TimeBarInitScale;
    public float p2TimeBarCurrentScale;
    public int seconds;
    public int minutes;
    public string remainingTime = "";
    public bool canPlayCrowdChants;
    public SceneObject? playerAIController;
    public SceneObject? opponentAIController;
    public SceneObject? ball;
    public SceneObject[] player2Team = [];
    public SceneObject[] cpuTeam = [];

    private AudioSource? _audio;

    // What language() last applied.
    private bool _languageShown;
    private int _shownLanguage;
    private int _shownLanguageMode;
    private SceneObject[]? _shownEnglish;
    private SceneObject[]? _shownArabic;

    /// <summary>Seconds on the shot clock of a side that plays <paramref name="team"/>: the base time and the team's bonus.</summary>
    public static float shootTimeOf(int team) => baseShootTime + TeamsManager.getTeamSettings(team).Y;

    /// <summary>The shared match state as the program starts; a harness that runs several matches in one process calls it between them.</summary>
    internal static void resetSharedState()
    {
        gameMode = 0;
        round = 0;
        playersTurn = false;
        opponentsTurn = false;
        shootHappened = false;
        goalHappened = false;
        gameIsFinished = false;
        playerGoals = 0;
        opponentGoals = 0;
        goalLimit = 5;
        gameTimer = 0f;
        baseShootTime = 15f;
        timeStepToAdvanceRound = 3f;
        maxDistance = 3f;
        player1Name = "Player_1";
        player2Name = "Player_2";
        cpuName = "CPU";
    }

    protected override void OnCreate()
    {
        _audio = SceneObject.GetComponent<AudioSource>();
        var prefs = Runtime.Preferences;

        goalHappened = false;
        shootHappened = false;
        gameIsFinished = false;
        playerGoals = 0;
        opponentGoals = 0;
        round = 1;
        seconds = 0;
        minutes = 0;
        canPlayCrowdChants = true;

        p1ShootTime = shootTimeOf(MatchSetup.GetInt(prefs, PrefKeys.PlayerFlag));
        p2ShootTime = shootTimeOf(MatchSetup.GetInt(prefs, PrefKeys.Player2Flag));
        Runtime.Log.Info($"P1 shoot time: {p1ShootTime} // P2 shoot time: {p2ShootTime}");

        gameStatusPlane?.SetActive(false);
        continueTournamentBtn?.SetActive(false);

        readGameTimer(MatchSetup.GetInt(prefs, PrefKeys.GameTime));

        p1TimeBarInitScale = p1TimeBarCurrentScale = p1TimeBar?.Transform.LocalScale.X ?? 1f;
        p2TimeBarInitScale = p2TimeBarCurrentScale = p2TimeBar?.Transform.LocalScale.X ?? 1f;
        p1TimeBar?.Transform.LocalScale = Vector3.One;
        p2TimeBar?.Transform.LocalScale = Vector3.One;

        gameMode = MatchSetup.HasKey(prefs, PrefKeys.GameMode) ? MatchSetup.GetInt(prefs, PrefKeys.GameMode) : 0;

        playerAIController = Runtime.FindWithTag(Tags.PlayerAI);
        opponentAIController = Runtime.FindWithTag(Tags.OpponentAI);
        ball = Runtime.FindWithTag(Tags.Ball);

        manageGameModes();
    }

    protected override void OnStart() => StartRoutine(openMatch());

    protected override void OnUpdate()
    {
        language();
        if (!gameIsFinished)
        {
            manageGameStatus();
            updateTimeBars();
        }

        // A run started while a chant is playing would end at once; skipping it keeps the frame free of allocations.
        if (canPlayCrowdChants)
        {
            StartRoutine(playCrowdChants());
        }

        // Last, so that a turn the clocks handed over just now is seen too.
        wakeMatchListeners();
        wakeClockListeners();
    }

    /// <summary>Prepares the scene for the mode: the squad that does not play is switched off.</summary>
    public void manageGameModes()
    {
        switch (gameMode)
        {
            case 0:
                player2Team = Runtime.FindAllWithTag(Tags.Player2);
                deactivateAll(player2Team);
                break;
            case 1:
                cpuTeam = Runtime.FindAllWithTag(Tags.Opponent);
                deactivateAll(cpuTeam);
                opponentAIController?.SetActive(false);
                break;
        }
    }

    /// <summary>Shows the texts of the current language; in Arabic one element of the list belongs to the other mode.</summary>
    public void language()
    {
        // Nothing else switches these texts, so they are switched again only when the language, the mode or the lists change.
        if (_languageShown && pubR.language_option == _shownLanguage && gameMode == _shownLanguageMode && eng_text == _shownEnglish && arab_text == _shownArabic)
        {
            return;
        }

        _languageShown = true;
        _shownLanguage = pubR.language_option;
        _shownLanguageMode = gameMode;
        _shownEnglish = eng_text;
        _shownArabic = arab_text;
        var english = pubR.language_option == 0;
        setAllActive(eng_text, english);

        var otherModesText = gameMode switch
        {
            0 => 2,
            1 => 1,
            _ => -1,
        };
        for (var i = 0; i < arab_text.Length; i++)
        {
            arab_text[i].SetActive(!english && i != otherModesText);
        }
    }

    private IEnumerator<Wait> openMatch()
    {
        Runtime.Display.SleepTimeout = DisplaySettings.NeverSleep;
        AdsManager.Instance?.showBanner();
        roundTurnManager();
        yield return Wait.ForSeconds(StartWhistleDelay);
        playSfx(startWistle);
    }

    /// <summary>
    /// "GameTime" 0, 1, 2 give 180, 300, 480 s; another value keeps the previous match's length, or 180 s when there is
    /// none yet, since a length of 0 would end the match at its first frame.
    /// </summary>
    private void readGameTimer(int choice)
    {
        gameTimer = MatchRules.MatchLength(choice, gameTimer, out var known);
        if (known)
        {
            return;
        }

        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Unknown match length choice {choice}; the match lasts {gameTimer} s."));
    }

    private static void deactivateAll(SceneObject[] objects)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].SetActive(false);
        }
    }

    private static void setAllActive(SceneObject[] objects, bool active)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].SetActive(active);
        }
    }
}
