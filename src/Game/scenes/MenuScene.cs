using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>The main menu: title, wins and coins, the three ways to play, shop, coin packs, quit and the language button.</summary>
internal static class MenuScene
{
    public const string Name = SceneNames.Menu;

    private const float ModeWidth = 12f;
    private const float ModeHeight = 2.5f;
    private const float LowerWidth = 8f;
    private const float LowerHeight = 2.2f;
    private const float NoticeWidth = 22f;

    /// <summary>Where the number of a plaque stands and how wide it may be, in the plaque's own units (8 wide, icon on the left).</summary>
    internal const float PlaqueValueX = 0.9f;
    internal const float PlaqueValueWidth = 4.8f;

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        var art = kit.Art;
        kit.Stage();
        var controller = new MenuController { tapSfx = GameContent.Shared.Sounds.Clicks[0] };
        kit.Make("MenuController").With(controller).With<AudioSource>().With<pubR>();

        // The title breathes; a ball spins on each side of it, the two in opposite directions.
        kit.EnglishText(kit.Make("title_eng").At(0f, 7.2f, -0.5f).Label(FrontendTexts.Title, 2.4f, Color.FromHex(0xFFD23F)).With<ScaleAnimator>());
        kit.ArabicText(kit.Make("title_arab").At(0f, 7.2f, -0.5f).Label(FrontendTexts.TitleArabic, 2.4f, Color.FromHex(0xFFD23F)).With<ScaleAnimator>());
        kit.Make("ballLeft").At(-12.8f, 7.2f, -0.5f).Sized(2.6f, 2.6f, 1f).Picture(art.Ball).With(new Rotator { dir = -1 });
        kit.Make("ballRight").At(12.8f, 7.2f, -0.5f).Sized(2.6f, 2.6f, 1f).Picture(art.Ball).With<Rotator>();

        // Laid out for English; in Arabic the menu shows them swapped, wins on the right (the language may change here).
        var readsFromRight = new List<SceneObject?>();
        var wins = StatusPlaque(kit, "Status_1", -13.5f, art.Trophy, FrontendTexts.Wins, FrontendTexts.WinsArabic, readsFromRight);
        var money = StatusPlaque(kit, ButtonNames.CoinsPlaque, 13.5f, art.Coin, FrontendTexts.Coins, FrontendTexts.CoinsArabic, readsFromRight);

        kit.Button(ButtonNames.OnePlayer, 0f, 3f, ModeWidth, ModeHeight, art.Button, FrontendTexts.OnePlayer, FrontendTexts.OnePlayerArabic, 1.1f);
        kit.Button(ButtonNames.TwoPlayers, 0f, -0.1f, ModeWidth, ModeHeight, art.Button, FrontendTexts.TwoPlayers, FrontendTexts.TwoPlayersArabic, 1.1f);
        kit.Button(ButtonNames.Tournament, 0f, -3.2f, ModeWidth, ModeHeight, art.AccentButton, FrontendTexts.Tournament, FrontendTexts.TournamentArabic, 1.1f);
        // The trophy beside the tournament beats like a heart; it is no button, so the tap pulse never meets it.
        kit.Make("tournamentTrophy").At(-7.6f, -3.2f, -1.2f).Sized(2.2f, 2.2f, 1f).Picture(art.Trophy)
            .With(new HeartBeatAnimationEffect { intensity = 1.15f });

        kit.Button(ButtonNames.Shop, -10f, -7.6f, LowerWidth, LowerHeight, art.Button, FrontendTexts.Shop, FrontendTexts.ShopArabic, 1f);
        kit.Button(ButtonNames.BuyCoins, 0f, -7.6f, LowerWidth, LowerHeight, art.Button, FrontendTexts.BuyCoins, FrontendTexts.BuyCoinsArabic, 1f);
        kit.Button(ButtonNames.Quit, 10f, -7.6f, LowerWidth, LowerHeight, art.QuietButton, FrontendTexts.Quit, FrontendTexts.QuitArabic, 1f);

        // Added beside the menu's own buttons, in the free space under the wins and under the coins.
        kit.Button(ButtonNames.Online, -13.5f, 0.44f, 6.7f, 1.63f, art.Button, OnlineTexts.Online, OnlineTexts.OnlineArabic, 0.9f);
        kit.Button(ButtonNames.Settings, 13.5f, 0.44f, 6.7f, 1.63f, art.QuietButton, SettingsTexts.Settings, SettingsTexts.SettingsArabic, 0.9f);
        kit.Button(ButtonNames.Replays, -13.5f, -1.9f, 6.7f, 1.63f, art.Button, ReplayTexts.Replays, ReplayTexts.ReplaysArabic, 0.9f);

        // Each language button names the other language. The one shown first matches the language in use.
        var arabicNow = pubR.language_option != 0;
        var toArabic = kit.Button(ButtonNames.ToArabic, 15.2f, -4.2f, 5f, 1.8f, art.QuietButton);
        kit.Caption(toArabic, FrontendTexts.SwitchToArabic, 0.9f);
        var toEnglish = kit.Button(ButtonNames.ToEnglish, 15.2f, -4.2f, 5f, 1.8f, art.QuietButton);
        kit.Caption(toEnglish, FrontendTexts.SwitchToEnglish, 0.9f);
        toArabic.Object.SetActive(!arabicNow);
        toEnglish.Object.SetActive(arabicNow);

        // A session that cannot save says so where the player looks first, under the buttons.
        if (NotSavingNotice(runtime.Preferences.SavingProblem) is var (english, arabic))
        {
            var amber = Color.FromHex(0xFFB347);
            kit.EnglishText(kit.Make("savingNotice_eng").At(0f, -9.85f, MenuKit.ButtonDepth).Label(english, 0.55f, amber).FitWithin(NoticeWidth));
            kit.ArabicText(kit.Make("savingNotice_arab").At(0f, -9.85f, MenuKit.ButtonDepth).Label(arabic, 0.55f, amber).FitWithin(NoticeWidth));
        }

        // The version in the bottom-left corner, the same in both languages.
        kit.Make("version").At(-17.4f, -10f, MenuKit.ButtonDepth).Label($"v{GameVersion.Text}", 0.5f, Color.FromHex(0x9FC9A8));

        controller.playerWins = wins;
        controller.playerMoney = money;
        controller.readsFromRight = [.. readsFromRight];
        controller.lang_opt_eng = toArabic;
        controller.lang_opt_arb = toEnglish;
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    private static (string English, string Arabic)? NotSavingNotice(SavingProblem problem) => problem switch
    {
        SavingProblem.AnotherCopy => (FrontendTexts.NotSavingAnotherCopy, FrontendTexts.NotSavingAnotherCopyArabic),
        SavingProblem.Unwritable => (FrontendTexts.NotSavingUnwritable, FrontendTexts.NotSavingUnwritableArabic),
        _ => null,
    };

    /// <summary>An icon, a number and its caption on a plaque; returns the number's label object and adds what mirrors to <paramref name="mirrored"/>.</summary>
    private static SceneObject StatusPlaque(MenuKit kit, string name, float x, Texture icon, string english, string arabic, List<SceneObject?> mirrored)
    {
        // The coins plaque leads to the coin packs; the wins plaque is only a picture.
        var plaque = kit.Make(name, name == ButtonNames.CoinsPlaque ? MenuFocus.ButtonTag : SceneObject.Untagged).At(x, 3.2f, MenuKit.ButtonDepth).Box(new Vector3(8f, 2.4f, 0.2f));
        kit.Make($"{name}Art").Under(plaque).At(0f, 0f, 0.01f).Sized(8f, 2.4f, 1f).Picture(kit.Art.Plaque);
        kit.Make($"{name}Icon").Under(plaque).At(-2.8f, 0f, -0.02f).Sized(1.8f, 1.8f, 1f).Picture(icon);
        // The number has the plaque right of the icon to itself (in either language, as a coin stands before its sum); a long count shrinks rather than run over the icon or the edge.
        var number = kit.Make($"{name}Value").Under(plaque).At(PlaqueValueX, 0f, -0.05f).Label("0", 1.4f).FitWithin(PlaqueValueWidth);
        var captions = kit.Make($"{name}Captions").At(x, 5f, MenuKit.ButtonDepth);
        kit.Captions(captions, 0f, 0f, english, arabic, 0.8f, Color.FromHex(0xCFE8D4));
        mirrored.AddRange([plaque, captions]);
        return number;
    }
}
