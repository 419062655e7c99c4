using TableFlick.Engine.Hosting;
using TableFlick.Game;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.App;

/// <summary>
/// Walks the game's screens by itself and writes a picture of each into a folder, for the documentation: every menu
/// screen, the match with its goal banner, pause and result panels, the banner strip and a full-window advert (or, for the
/// video run, a rewarded video counting down). Each step sets the screen up, lets it settle for some frames, then asks
/// for the picture.
/// </summary>
public sealed class ScreenTour
{
    // Frames for a screen to settle: squads glide into formation, labels fade in, an advert loads.
    private const int Settle = 75;
    private const int Long = 200;

    // A step that only sets the next one up.
    private const string NoPicture = "";

    private readonly string _folder;
    private readonly string _prefix;
    private readonly List<(string Name, Action<Runtime> SetUp, int Frames)> _steps;
    private int _step = -1;
    private int _framesLeft;

    public ScreenTour(string folder, bool arabic, bool video)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
        _prefix = arabic ? "ar" : "en";
        _steps = video ? VideoSteps() : ScreenSteps();
    }

    /// <summary>No full-window advert opens on its own during the tour; the advert step opens one on purpose.</summary>
    public static AdvertSettings Adverts(AdvertSettings current) => current with { FullWindowQuietStartSeconds = 1e6f };

    /// <summary>Called after each drawn frame: the file this frame's picture goes to, or null.</summary>
    public string? AfterFrame(Runtime runtime)
    {
        if (_step >= 0 && --_framesLeft > 0)
        {
            return null;
        }

        var finished = _step >= 0 && _steps[_step].Name.Length > 0 ? Path.Combine(_folder, $"{_prefix}-{_steps[_step].Name}.png") : null;
        _step++;
        if (_step >= _steps.Count)
        {
            runtime.Scenes.Quit();
            return finished;
        }

        var (_, setUp, frames) = _steps[_step];
        setUp(runtime);
        _framesLeft = frames;
        return finished;
    }

    private static List<(string, Action<Runtime>, int)> ScreenSteps() =>
    [
        ("01-menu", Load(SceneNames.Menu), Settle),
        ("02-settings", Load(SceneNames.Settings), Settle),
        ("03-set-up", Load(SceneNames.Config), Settle),
        ("04-match", Load(SceneNames.Game), Long),
        ("05-goal", Match(static (_, manager) => manager.StartRoutine(manager.managePostGoal(Tags.Player))), 50),
        (NoPicture, Load(SceneNames.Game), Long),
        ("06-pause", Match(static (runtime, _) => Only<PauseManager>(runtime).PauseGame()), 30),
        (NoPicture, Load(SceneNames.Game), Long),
        ("07-result", Match(static (runtime, _) => GlobalGameManager.gameTimer = runtime.Clock.TimeSinceSceneLoad), 40),
        ("08-bracket", Load(SceneNames.Tournament), Settle),
        ("09-shop", Load(SceneNames.Shop), Settle),
        ("10-team-shop", Load(SceneNames.ShopTeam), Settle),
        ("11-formation-shop", Load(SceneNames.ShopFormation), Settle),
        ("12-coin-packs", Load(SceneNames.BuyCoinPack), Settle),
        ("13-replays", Load(SceneNames.ReplayList), Settle),
        ("14-online", Load(SceneNames.Online), Settle),
        // Last of the screens: a tournament match stores its result, which would change the bracket's picture.
        (NoPicture, TournamentMatch, Long),
        ("07-tournament-result", Match(static (runtime, _) => GlobalGameManager.gameTimer = runtime.Clock.TimeSinceSceneLoad), 40),
        ("15-interstitial", Interstitial, Long),
    ];

    private static List<(string, Action<Runtime>, int)> VideoSteps() =>
    [
        (NoPicture, Load(SceneNames.Menu), Long),
        ("16-rewarded-video", static _ => AdsManager.Instance?.ShowRewardBasedVideo(), 30),
    ];

    private static Action<Runtime> Load(string scene) => runtime => runtime.Scenes.Load(scene);

    private static Action<Runtime> Match(Action<Runtime, GlobalGameManager> act) => runtime => act(runtime, Only<GlobalGameManager>(runtime));

    private static T Only<T>(Runtime runtime)
        where T : class => runtime.FindAllWith<T>().Single();

    private static void TournamentMatch(Runtime runtime)
    {
        runtime.Preferences.SetInt(PrefKeys.IsTournament, 1);
        runtime.Scenes.Load(SceneNames.Game);
    }

    private static void Interstitial(Runtime runtime)
    {
        runtime.Scenes.Load(SceneNames.Menu);
        var ads = AdsManager.Instance;
        ads?.useSettings(ads.settings with { FullWindowQuietStartSeconds = 0f, FullWindowGapSeconds = 0f });
        ads?.ShowInterstitail();
    }
}
