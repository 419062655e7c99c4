using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The match set-up: for each side a card with the team (flag between two arrows, power and shot-time bars) and the formation;
/// the match length below; back and play at the bottom corners. The tournament variant hides side 2 and the match length and
/// moves side 1's selectors and the play button to the middle (the controller does that).
/// </summary>
internal static class ConfigScene
{
    public const string Name = SceneNames.Config;

    private const float SideX = 9.5f;
    private const float TeamY = 4f;
    private const float FormationY = -2.6f;
    private const float ArrowSize = 2f;
    private const float FlagSize = 4f;
    private const float BarLength = 5f;
    private const float CardY = 1.6f;
    private const float CardWidth = 12.5f;
    private const float CardHeight = 13f;

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        var controller = new ConfigController
        {
            tapSfx = GameContent.Shared.Sounds.Clicks[0],
            availableTeams = GameContent.Shared.Flags,
            availableFormations = FrontendTexts.Formations,
            availableTimes = FrontendTexts.Times,
        };
        kit.Make("ConfigController").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 9.2f, FrontendTexts.SetUp, FrontendTexts.SetUpArabic, 1.5f, Color.FromHex(0xFFD23F));
        var twoPlayers = runtime.Preferences.GetInt(PrefKeys.GameMode) == 1;
        var tournament = runtime.Preferences.GetInt(PrefKeys.IsTournament) == 1;
        var p1 = TeamSelector(kit, "p1", -SideX, ButtonNames.P1TeamLeft, ButtonNames.P1TeamRight);
        var p2 = TeamSelector(kit, "p2", SideX, ButtonNames.P2TeamLeft, ButtonNames.P2TeamRight);
        var p1Formation = FormationSelector(kit, "p1", -SideX, ButtonNames.P1FormationLeft, ButtonNames.P1FormationRight);
        var p2Formation = FormationSelector(kit, "p2", SideX, ButtonNames.P2FormationLeft, ButtonNames.P2FormationRight);
        kit.Captions(p1.Selector, 0f, 3.3f, FrontendTexts.PlayerOne, FrontendTexts.PlayerOneArabic, 1.1f);
        kit.Captions(p2.Selector, 0f, 3.3f, twoPlayers ? FrontendTexts.PlayerTwo : FrontendTexts.Cpu, twoPlayers ? FrontendTexts.PlayerTwoArabic : FrontendTexts.CpuArabic, 1.1f);

        // Side 2's card goes with its selector; side 1's stays behind when the tournament moves its selectors to the middle.
        kit.Make("p2Card").Under(p2.Selector).At(0f, CardY - TeamY, 3f).Sized(CardWidth, CardHeight, 1f).Picture(kit.Art.Card);
        if (!tournament)
        {
            kit.Make("p1Card").At(-SideX, CardY, 2f).Sized(CardWidth, CardHeight, 1f).Picture(kit.Art.Card);
        }

        var time = kit.Make("timeSel").At(0f, -6.4f, MenuKit.ButtonDepth);
        kit.Captions(time, 0f, 1.3f, FrontendTexts.MatchLength, FrontendTexts.MatchLengthArabic, 0.8f, Color.FromHex(0xCFE8D4));
        Arrows(kit, time, ButtonNames.DurationLeft, ButtonNames.DurationRight, 6f);
        var timeLabel = kit.EnglishText(kit.Make("gameTimeLabel").Under(time).At(0f, 0f, -0.05f).Label(FrontendTexts.Times[0], 1.2f));
        var arabic3 = ArabicTime(kit, time, "arab_3_min", 0);
        var arabic5 = ArabicTime(kit, time, "arab_5_min", 1);
        var arabic8 = ArabicTime(kit, time, "arab_8_min", 2);

        // In Arabic back and play swap corners, as the screen reads from the right; not in the tournament, whose play
        // button the controller moves to the right-hand corner.
        var corner = tournament ? 1f : MenuKit.ReadingSide;
        kit.Button(ButtonNames.Back, corner * -15f, -8.8f, 5f, 2f, kit.Art.QuietButton, FrontendTexts.Back, FrontendTexts.BackArabic, 1f);
        // Narrow enough to stay on the picture where the tournament moves it, further right.
        var play = kit.Button(ButtonNames.Start, corner * 15.5f, -8.8f, 4.6f, 2.2f, kit.Art.AccentButton, FrontendTexts.Play, FrontendTexts.PlayArabic, 1.05f);

        controller.p1TeamSel = p1.Selector;
        controller.p2TeamSel = p2.Selector;
        controller.p1FormationSel = p1Formation.Selector;
        controller.p2FormationSel = p2Formation.Selector;
        controller.timeSel = time;
        controller.playBtn = play;
        controller.p1Team = p1.Flag;
        controller.p2Team = p2.Flag;
        controller.p1PowerBar = p1.PowerBar;
        controller.p1TimeBar = p1.TimeBar;
        controller.p2PowerBar = p2.PowerBar;
        controller.p2TimeBar = p2.TimeBar;
        controller.p1FormationLabel = p1Formation.Label;
        controller.p2FormationLabel = p2Formation.Label;
        controller.gameTimeLabel = timeLabel;
        controller.arab_3_min = arabic3;
        controller.arab_5_min = arabic5;
        controller.arab_8_min = arabic8;
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    private static TeamParts TeamSelector(MenuKit kit, string side, float x, string left, string right)
    {
        var selector = kit.Make($"{side}TeamSel").At(x, TeamY, MenuKit.ButtonDepth);
        kit.Make($"{side}FlagFrame").Under(selector).At(0f, 0f, 0.05f).Sized(FlagSize + 0.3f, FlagSize + 0.3f, 1f).Picture(null, color: Color.FromHex(0xF0F0F0));
        var flag = kit.Make($"{side}Team").Under(selector).At(0f, 0f, 0f).Sized(FlagSize, FlagSize, 1f).Picture(null);
        Arrows(kit, selector, left, right, 3.3f);
        var power = Bar(kit, selector, $"{side}PowerBar", -2.9f, FrontendTexts.Power, FrontendTexts.PowerArabic, Color.FromHex(0xE8553B));
        var shotTime = Bar(kit, selector, $"{side}TimeBar", -3.9f, FrontendTexts.ShotTime, FrontendTexts.ShotTimeArabic, Color.FromHex(0x3BA8E8));
        return new TeamParts(selector, flag, power, shotTime);
    }

    /// <summary>
    /// A caption before a track; the bar object scales along x from the track's near end, its fill spans its unit length.
    /// In Arabic the row reads from the right: the caption at the right, the bar growing leftwards from the track's right end.
    /// </summary>
    private static SceneObject Bar(MenuKit kit, SceneObject selector, string name, float y, string english, string arabic, Color color)
    {
        var side = MenuKit.ReadingSide;
        var near = -BarLength / 2f;
        kit.Captions(selector, side * (near - 1.3f), y, english, arabic, 0.55f, Color.FromHex(0xCFE8D4));
        kit.Make($"{name}Track").Under(selector).At(side * 0.8f, y, 0.03f).Sized(BarLength, 0.45f, 1f).Picture(null, color: Color.FromHex(0x0B2914));
        var holder = kit.Make($"{name}Holder").Under(selector).At(side * (0.8f + near), y, 0f).Sized(BarLength, 0.45f, 1f);
        var bar = kit.Make(name).Under(holder);
        kit.Make($"{name}Fill").Under(bar).At(side * 0.5f, 0f, 0f).Picture(null, color: color);
        return bar;
    }

    private static FormationParts FormationSelector(MenuKit kit, string side, float x, string left, string right)
    {
        var selector = kit.Make($"{side}FormationSel").At(x, FormationY, MenuKit.ButtonDepth);
        kit.Captions(selector, 0f, 1.4f, FrontendTexts.Formation, FrontendTexts.FormationArabic, 0.7f, Color.FromHex(0xCFE8D4));
        Arrows(kit, selector, left, right, 3.3f);
        var label = kit.Make($"{side}FormationLabel").Under(selector).At(0f, 0f, -0.05f).Label(FrontendTexts.Formations[0], 1.3f);
        return new FormationParts(selector, label);
    }

    /// <summary>The round previous and next buttons either side of a choice, <paramref name="x"/> from its middle.</summary>
    private static void Arrows(MenuKit kit, SceneObject selector, string left, string right, float x)
    {
        kit.Button(left, -x, 0f, ArrowSize, ArrowSize, kit.Art.ArrowLeft, selector).With<RoundButton>();
        kit.Button(right, x, 0f, ArrowSize, ArrowSize, kit.Art.ArrowRight, selector).With<RoundButton>();
    }

    private static SceneObject ArabicTime(MenuKit kit, SceneObject time, string name, int index) =>
        kit.Make(name).Under(time).At(0f, 0f, -0.05f).Label(FrontendTexts.TimesArabic[index], 1.2f).Hidden();

    private sealed record TeamParts(SceneObject Selector, SceneObject Flag, SceneObject PowerBar, SceneObject TimeBar);

    private sealed record FormationParts(SceneObject Selector, SceneObject Label);
}
