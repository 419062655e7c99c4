using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tournament;

/// <summary>
/// The tournament screen: shows the bracket at its stored stage, starts the player's next match, pays the champion and
/// ends the tournament. Developer keys: W and L fake a won or lost match, R draws anew, P logs the bracket.
/// </summary>
public sealed class TournamentManager : MenuScreen
{
    private const float ActionDelay = 0.5f;
    private const int LastStage = 3;
    private const int LastFakeableStage = 2;

    /// <summary>The stage read when the screen was created.</summary>
    public static int torunamentLevel;

    public Texture[] availableFlags = [];
    public SceneObject?[] LevelATeams = new SceneObject?[PrefKeys.TournamentSlots];
    public SceneObject?[] LevelBTeams = new SceneObject?[PrefKeys.LevelASlots];
    public SceneObject?[] LevelCTeams = new SceneObject?[PrefKeys.LevelBSlots];
    public SceneObject?[] LevelDTeams = new SceneObject?[1];
    public SceneObject? btnStart;
    public SceneObject? btnStartText;

    /// <summary>The start button's caption when the screen is in Arabic; it follows <see cref="btnStartText"/>.</summary>
    public SceneObject? btnStartTextArabic;

    public SceneObject? btnExit;

    private TournamentBracket bracket = null!;

    // Start or Exit was tapped and its action is waiting: the other must not pull the bracket from under it.
    private bool _leaving;

    public TournamentManager()
        : base(11f)
    {
    }

    /// <summary>The bracket this screen reads and writes.</summary>
    public TournamentBracket Bracket => bracket;

    public void resetTournamentSettings() => bracket.Reset();

    /// <summary>A new draw from the stored "PlayerFlag", shown in column A.</summary>
    public void setLevelASettings()
    {
        var slots = bracket.Draw(Runtime.Preferences.GetInt(PrefKeys.PlayerFlag));
        ShowColumn(LevelATeams, slots);
        OfferStart(TournamentTexts.Start, keepExit: true);
    }

    /// <summary>The quarter-finals decided: the player's by its result, the rest by coin; the winners shown in column B.</summary>
    public void setLevelBSettings()
    {
        ShowColumnA();
        ShowColumn(LevelBTeams, bracket.DecideQuarterFinals());
        OfferNextMatchOrExit();
    }

    /// <summary>The semi-finals decided; the finalists shown in column C.</summary>
    public void setLevelCSettings()
    {
        ShowColumnA();
        ShowColumnB();
        ShowColumn(LevelCTeams, bracket.DecideSemiFinals());
        OfferNextMatchOrExit();
    }

    /// <summary>The final played: every column and the champion.</summary>
    public void setLevelDSettings()
    {
        ShowColumnA();
        ShowColumnB();
        for (var j = 0; j < LevelCTeams.Length; j++)
        {
            ShowSlot(LevelCTeams[j], bracket.Finalist(j));
        }

        ShowSlot(LevelDTeams[0], bracket.Champion);
        OfferStart(bracket.PlayerWonLastMatch ? TournamentTexts.Finish : TournamentTexts.OhNo, keepExit: false);
    }

    public void shuffleList(List<int> _List) => TournamentBracket.Shuffle(_List, Runtime.Random);

    /// <summary>
    /// Developer keys up to the final, in the development view only: W a won match, L a lost one; the stage goes up and the
    /// screen reloads.
    /// </summary>
    public void AdvanceInTournament()
    {
        if (torunamentLevel > LastFakeableStage)
        {
            return;
        }

        var input = Runtime.Input;
        var won = input.KeyPressed(Key.W);
        if (!won && !input.KeyPressed(Key.L))
        {
            return;
        }

        if (!Runtime.Settings.DevView)
        {
            Runtime.Log.Info($"{(won ? "W" : "L")} ignored: faking a tournament result needs the development view (--dev or F3).");
            return;
        }

        Fake(won ? 1 : 0);
    }

    /// <summary>The bracket in the log, one line per stored slot.</summary>
    public void printTeams()
    {
        var log = Runtime.Log;
        for (var k = 0; k < PrefKeys.TournamentSlots; k++)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Team {k} Flag Index = {bracket.Team(k)}"));
        }

        for (var k = 0; k < PrefKeys.LevelASlots; k++)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Winners A {k} Flag Index = {bracket.SemiFinalist(k)}"));
        }

        for (var j = 0; j < PrefKeys.LevelBSlots; j++)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Winners B {j} Flag Index = {bracket.Finalist(j)}"));
        }
    }

    /// <summary>The start button's action: the player's next match, or the end of the tournament.</summary>
    public void processStart()
    {
        var won = bracket.PlayerWonLastMatch;
        switch (torunamentLevel)
        {
            case 0:
                Play(bracket.Team(0), bracket.Team(1));
                break;
            case 1 when won:
                Play(bracket.SemiFinalist(0), bracket.SemiFinalist(1));
                break;
            case 2 when won:
                Play(bracket.Finalist(0), bracket.Finalist(1));
                break;
            case LastStage when won:
                bracket.PayPrizeAndReset();
                Runtime.Scenes.Load(SceneNames.Menu);
                break;
            default:
                bracket.Reset();
                Runtime.Scenes.Load(SceneNames.Menu);
                break;
        }
    }

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        Runtime.Clock.FixedDeltaTime = Clock.DefaultFixedDeltaTime;
        bracket = new TournamentBracket(Runtime.Preferences, Runtime.Random);
        torunamentLevel = bracket.Stage;
        if (torunamentLevel is < 0 or > LastStage)
        {
            // No way on from a stage that cannot be: the tournament starts over.
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Tournament stage {torunamentLevel} is not one of 0 to {LastStage}; drawing a new bracket."));
            torunamentLevel = 0;
        }

        switch (torunamentLevel)
        {
            case 0:
                resetTournamentSettings();
                setLevelASettings();
                break;
            case 1:
                setLevelBSettings();
                break;
            case 2:
                setLevelCSettings();
                break;
            default:
                setLevelDSettings();
                break;
        }

        canTap = true;
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        switch (tapped.Name)
        {
            case ButtonNames.BracketStart or ButtonNames.BracketExit when _leaving:
                Runtime.Log.Info($"{tapped.Name} ignored: the button tapped before is about to leave the screen.");
                break;
            case ButtonNames.BracketStart:
                _leaving = true;
                playSfx(tapSfx);
                pulse(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                processStart();
                break;
            case ButtonNames.BracketExit:
                _leaving = true;
                playSfx(tapSfx);
                resetTournamentSettings();
                pulse(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Menu);
                break;
        }
    }

    protected override void checkKeys()
    {
        AdvanceInTournament();
        var input = Runtime.Input;
        if (input.KeyPressed(Key.R))
        {
            resetTournamentSettings();
            Runtime.Scenes.Reload();
        }

        if (input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Menu);
        }

        if (input.KeyPressed(Key.P))
        {
            printTeams();
        }
    }

    private void Fake(int result)
    {
        bracket.FakeResult(result);
        Runtime.Scenes.Reload();
    }

    private void Play(int playerTeam, int opponentTeam)
    {
        bracket.StoreNextMatch(playerTeam, opponentTeam);
        Runtime.Scenes.Load(SceneNames.Game);
    }

    private void OfferNextMatchOrExit()
    {
        if (bracket.PlayerWonLastMatch)
        {
            OfferStart(TournamentTexts.Continue, keepExit: true);
        }
        else
        {
            OfferStart(TournamentTexts.Exit, keepExit: false);
        }
    }

    /// <summary>Labels the start button and makes it tappable; after a loss or the final the exit button goes.</summary>
    private void OfferStart(string label, bool keepExit)
    {
        Labels.SetText(btnStartText, label);
        Labels.SetText(btnStartTextArabic, TournamentTexts.ArabicOf(label));
        var collider = btnStart?.GetComponent<BoxCollider>();
        if (collider is not null)
        {
            collider.Enabled = true;
        }

        if (!keepExit)
        {
            btnExit?.SetActive(false);
        }
    }

    private void ShowColumnA()
    {
        for (var k = 0; k < LevelATeams.Length; k++)
        {
            ShowSlot(LevelATeams[k], bracket.Team(k));
        }
    }

    private void ShowColumnB()
    {
        for (var k = 0; k < LevelBTeams.Length; k++)
        {
            ShowSlot(LevelBTeams[k], bracket.SemiFinalist(k));
        }
    }

    private void ShowColumn(SceneObject?[] column, int[] teams)
    {
        for (var k = 0; k < column.Length && k < teams.Length; k++)
        {
            ShowSlot(column[k], teams[k]);
        }
    }

    /// <summary>Switches the slot on with the team's flag; a team with no flag (a damaged store) shows flag 0, stored as it was.</summary>
    private void ShowSlot(SceneObject? slot, int team)
    {
        var renderer = slot?.GetComponent<Renderer>();
        if (renderer is null)
        {
            return;
        }

        renderer.Enabled = true;
        renderer.Material.MainTexture = TeamFlags.Of(availableFlags, team, Runtime.Log);
    }
}
