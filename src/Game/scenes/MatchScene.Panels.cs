using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Scenes;

/// <summary>The pause overlay, the result panel with its banners and buttons, and the goal banner template.</summary>
internal sealed partial class MatchScene
{
    private const float ButtonWidth = 7f;
    private const float ButtonHeight = 2.2f;

    private const float SessionPanelWidth = 30f;

    /// <summary>The pause panel's rows of buttons, from the top.</summary>
    private static readonly float[] PauseRows = [2f, -1.2f, -4.4f];

    /// <summary>How much narrower than its button a caption stays, for the button art's rounded rim.</summary>
    private const float CaptionRim = 0.5f;

    private Panels BuildPanels()
    {
        // Both panels start hidden; the pause overlay and the result step show them.
        var pause = Make("pausePlane").At(0f, 0f, ButtonDepth).Hidden();
        Shade("pauseShade", pause);
        var pauseBackground = Make("pauseBackground").Under(pause).At(0f, 0f, 0.1f).Sized(20f, 16f, 1f).Picture(Art.Panel);
        English(Make("pauseTitle_eng").Under(pause).At(0f, 5.5f, -0.02f).Label(MatchTexts.Paused, 2f));
        Arabic(Make("pauseTitle_arab").Under(pause).At(0f, 5.5f, -0.02f).Label(MatchTexts.PausedArabic, 2f));
        Captions(Button(ButtonNames.Resume, 0f, PauseRows[0], ButtonWidth, ButtonHeight, Art.Button, pause), MatchTexts.Resume, MatchTexts.ResumeArabic);

        // Against a peer a restart would start this side's match alone: the panels offer none, and Menu moves up a row.
        if (!Online)
        {
            Captions(Button(ButtonNames.Restart, 0f, PauseRows[1], ButtonWidth, ButtonHeight, Art.Button, pause), MatchTexts.Restart, MatchTexts.RestartArabic, ButtonWidth - CaptionRim);
        }

        Captions(Button(ButtonNames.Menu, 0f, PauseRows[Online ? 1 : 2], ButtonWidth, ButtonHeight, Art.Button, pause), MatchTexts.Menu, MatchTexts.MenuArabic);

        var result = Make("gameStatusPlane").At(0f, 0f, ButtonDepth).Hidden();
        Shade("resultShade", result);
        var background = Make("resultBackground").Under(result).At(0f, 0f, 0.1f).Sized(24f, 16f, 1f).Picture(Art.Panel);
        var englishBanner = English(Make("statusTextureObject").Under(result).At(0f, 4f, -0.02f).Sized(18f, 4.5f, 1f).Picture(Art.StatusModes[4]));
        var arabicBanner = Arabic(Make("statusTexture_arab").Under(result).At(0f, 4f, -0.02f).Sized(18f, 4.5f, 1f).Picture(Art.StatusModesArabic[4]));
        // In Arabic the row reads from the right: restart first, on the right. The score below the banner stays as the
        // pitch has it, side 1 on the left, and a coin stands before its number as everywhere in the game.
        var side = MenuKit.ReadingSide;
        SceneObject? restartButton = null;
        if (!Online)
        {
            restartButton = Button(ButtonNames.Restart, side * ResultButtonRow.RestartX, ResultButtonRow.Y, ButtonWidth, ButtonHeight, Art.Button, result);
            Captions(restartButton, MatchTexts.Restart, MatchTexts.RestartArabic, ButtonWidth - CaptionRim);
        }

        var menuButton = Button(ButtonNames.Menu, side * ResultButtonRow.MenuX(restartOffered: !Online), ResultButtonRow.Y, ButtonWidth, ButtonHeight, Art.Button, result);
        Captions(menuButton, MatchTexts.Menu, MatchTexts.MenuArabic);
        var continueButton = Button(ButtonNames.ContinueTournament, 0f, -4.5f, ButtonWidth + 3f, ButtonHeight, Art.Button, result);
        Captions(continueButton.Hidden(), MatchTexts.Continue, MatchTexts.ContinueArabic);
        var details = BuildResultDetails(result);
        details.background = background.Transform;

        // The template waits well off screen; it faces away (turned half a turn about y) like its copies.
        var goalBanner = Make("goalPlane").At(60f, 0f, ButtonDepth).Turned(0f, 180f, 0f).Sized(12f, 6f, 1f).Picture(Art.GoalBanners[(int)GoalScorer.Unknown]);

        BuildSessionNotice();
        return new Panels(pause, result, continueButton, restartButton, menuButton, englishBanner, arabicBanner, goalBanner, details, pauseBackground);
    }

    /// <summary>The final score between the banner and the buttons, the coins under the buttons, the tournament's word at the foot.</summary>
    private ResultDetails BuildResultDetails(SceneObject result)
    {
        var details = new ResultDetails
        {
            playerGoalsText = Label(Make("resultPlayerGoals").Under(result).At(-1.4f, 0.95f, -0.02f).Label("0", 1.4f, Color.FromHex(0x9CD3FF))),
            opponentGoalsText = Label(Make("resultOpponentGoals").Under(result).At(1.4f, 0.95f, -0.02f).Label("0", 1.4f, Color.FromHex(0xFFA8B4))),
        };
        Make("resultScoreDash").Under(result).At(0f, 0.95f, -0.02f).Label("-", 1.4f);

        var gold = Color.FromHex(0xFFD23F);
        var coins = Make("resultCoins").Under(result).At(0f, -4.5f, -0.02f);
        Make("resultCoinsIcon").Under(coins).At(-2.7f, 0f, 0f).Sized(1.5f, 1.5f, 1f).Picture(MenuArt.Shared.Coin);
        Make("resultCoinsValue").Under(coins).At(0.7f, 0f, 0f).Label(MatchTexts.WinReward, 1.5f, gold);
        details.coinReward = coins;

        var outcomes = new SceneObject?[MatchTexts.TournamentOutcomes.Count];
        for (var i = 0; i < outcomes.Length; i++)
        {
            var (status, wayOn) = MatchTexts.TournamentOutcomes[i];
            var (statusArabic, wayOnArabic) = MatchTexts.TournamentOutcomesArabic[i];
            var colour = i == outcomes.Length - 1 ? Color.FromHex(0xFF8A7A) : gold;
            var holder = Make($"resultTournament{i + 1}").Under(result).At(0f, -6.6f, -0.02f);
            English(Make($"resultTournament{i + 1}_eng").Under(holder).Label(status, 1.1f, colour));
            Arabic(Make($"resultTournament{i + 1}_arab").Under(holder).Label(statusArabic, 1.1f, colour));
            English(Make($"resultTournamentWay{i + 1}_eng").Under(holder).At(0f, -1.25f, 0f).Label(wayOn, 0.65f));
            Arabic(Make($"resultTournamentWay{i + 1}_arab").Under(holder).At(0f, -1.25f, 0f).Label(wayOnArabic, 0.65f));
            outcomes[i] = holder;
        }

        details.tournamentOutcomes = outcomes;
        Make("resultDetails").With(details);
        return details;
    }

    /// <summary>The online session's message over everything else, with the menu button the pause overlay carries out.</summary>
    private void BuildSessionNotice()
    {
        var panel = Make("sessionNotice").At(0f, 0f, ButtonDepth - 1f);
        Shade("sessionShade", panel);
        Make("sessionBackground").Under(panel).At(0f, 0f, 0.1f).Sized(SessionPanelWidth, 9f, 1f).Picture(Art.Panel);
        // The longest message (the other version's) would run past the panel's sides at full size.
        var english = English(Make("sessionNotice_eng").Under(panel).At(0f, 1.6f, -0.02f).Label("", 0.9f).FitWithin(SessionPanelWidth - 1f));
        var arabic = Arabic(Make("sessionNotice_arab").Under(panel).At(0f, 1.6f, -0.02f).Label("", 0.9f).FitWithin(SessionPanelWidth - 1f));
        Captions(Button(ButtonNames.Menu, 0f, -1.8f, ButtonWidth, ButtonHeight, Art.Button, panel), MatchTexts.Menu, MatchTexts.MenuArabic);
        Make("sessionNoticeController").With(new SessionNoticePanel
        {
            panel = panel,
            english = english.Object.GetComponent<TextLabel>(),
            arabic = arabic.Object.GetComponent<TextLabel>(),
        });
    }

    /// <summary>
    /// A dimming sheet over the whole picture behind a panel's buttons: its collider takes the presses meant for the discs
    /// below, so nothing is flicked while the game is paused or over. The pause button, nearer the camera, stays in reach.
    /// </summary>
    private void Shade(string name, SceneObject panel) =>
        Make(name).Under(panel).At(0f, 0f, 0.2f).Sized(60f, 34f, 1f).Picture(null, color: Color.Black.WithAlpha(0.45f))
            .Box(new Vector3(1f, 1f, 0.1f));
}
