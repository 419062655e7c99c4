/*
 * Keeps five counters (a team and a formation per side, plus a match-time index) and redraws the
 * flags, labels and bars from them. OnCreate first decides which selectors the mode shows, or
 * leaves at once for the bracket. Each arrow tap then goes from dispatch to a handler that steps
 * one counter, wraps it, skips locked entries and redraws what depends on it. Starting a match
 * stores all the counters in the preferences before the next scene is loaded. Unlocks are read
 * from the shop preferences again at each team or formation arrow.
 */
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The match set-up screen: a team and a formation for each side and the match length, from what is unlocked.
/// In the tournament only side 1 chooses, and the start button leads to the bracket.
/// </summary>
public sealed class ConfigController : MenuScreen
{
    /// <summary>
    /// Seconds between the tap feedback and the scene load, in both Back and StartMatch.
    /// </summary>
    private const float ActionDelay = 0.5f;
    private const float FlagPulseDelay = 0.07f;

    /// <summary>
    /// 1 means tournament. OnCreate reads it from the preferences, and StartMatch branches on it to
    /// choose the next scene.
    /// </summary>
    public int isTournamentMode;
    public SceneObject? p1TeamSel;
    public SceneObject? p1FormationSel;
    public SceneObject? p2TeamSel;
    public SceneObject? p2FormationSel;
    public SceneObject? timeSel;
    public SceneObject? playBtn;
    /// <summary>
    /// Indexed by team number, so its order must match the numbers in checkAvailableTeam and
    /// TeamsManager. Its length is where the team counters wrap.
    /// </summary>
    public Texture[] availableTeams = [];
    public string[] availableFormations = [];
    public string[] availableTimes = [];
    public SceneObject? p1Team;
    public SceneObject? p1PowerBar;
    public SceneObject? p1TimeBar;
    public SceneObject? p2Team;
    public SceneObject? p2PowerBar;
    public SceneObject? p2TimeBar;
    public SceneObject? p1FormationLabel;
    public SceneObject? p2FormationLabel;
    public SceneObject? gameTimeLabel;
    public SceneObject? arab_3_min;
    public SceneObject? arab_5_min;
    public SceneObject? arab_8_min;
    /// <summary>
    /// Sized by the team count, while the counters wrap at availableTeams.Length; an index beyond
    /// this table counts as locked. checkAvailableTeam writes up to index 10, so it needs at least
    /// 11 entries.
    /// </summary>
    public bool[] isAvailableTeam = new bool[TeamsManager.TeamCount];
    public bool[] isAvailableForm = new bool[5];

    private int p1FormationCounter;
    /// <summary>
    /// 11 is the first of the free teams and formation 0 is free too, so the opening choices need
    /// no unlock check.
    /// </summary>
    private int p1TeamCounter = 11;
    private int p2FormationCounter;
    private int p2TeamCounter = 11;
    private int timeCounter;

    public ConfigController()
        : base(11f)
    {
    }

    private enum Side
    {
        One,
        Two,
    }

    /// <summary>The five choices as they stand: side 1 team and formation, side 2 team and formation, match-time index.</summary>
    public (int P1Team, int P1Formation, int P2Team, int P2Formation, int Time) Choices =>
        (p1TeamCounter, p1FormationCounter, p2TeamCounter, p2FormationCounter, timeCounter);

    /// <summary>Shows each side's flag and formation name at its counters.</summary>
    public void team_init()
    {
        ShowFlag(p1Team, p1TeamCounter);
        ShowFlag(p2Team, p2TeamCounter);
        Labels.SetText(p1FormationLabel, Entry(availableFormations, p1FormationCounter));
        Labels.SetText(p2FormationLabel, Entry(availableFormations, p2FormationCounter));
    }

    /// <summary>Teams 11 to 20 are free; the three team groups unlock with shop items 11, 12 and 13.</summary>
    public void checkAvailableTeam()
    {
        // Everything is opened first, then each group is set to its purchase state, so a team that
        // no group lists stays free.
        Array.Fill(isAvailableTeam, true);
        var groupA = Bought(11);
        var groupB = Bought(12);
        var groupC = Bought(13);
        SetAvailable(isAvailableTeam, groupA, 0, 1, 2, 3);
        // The groups are not plain runs: 8 belongs here, while 7 goes with 9 and 10 in the next
        // group.
        SetAvailable(isAvailableTeam, groupB, 4, 5, 6, 8);
        SetAvailable(isAvailableTeam, groupC, 7, 9, 10);
    }

    /// <summary>Formations 0 and 1 are free; 2, 3 and 4 unlock with shop items 1, 2 and 3.</summary>
    public void checkAvailableForm()
    {
        Array.Fill(isAvailableForm, true);
        SetAvailable(isAvailableForm, Bought(1), 2);
        SetAvailable(isAvailableForm, Bought(2), 3);
        SetAvailable(isAvailableForm, Bought(3), 4);
    }

    /// <summary>Wraps every counter into its list: past the end to 0, below 0 to the last entry.</summary>
    public void fixCounterLengths()
    {
        // All five are wrapped whichever one moved, so callers need not say which. A team counter
        // of 11 would also fall to 0 here if fewer than 12 teams were listed.
        p1FormationCounter = Wrapped(p1FormationCounter, availableFormations.Length);
        p1TeamCounter = Wrapped(p1TeamCounter, availableTeams.Length);
        p2FormationCounter = Wrapped(p2FormationCounter, availableFormations.Length);
        p2TeamCounter = Wrapped(p2TeamCounter, availableTeams.Length);
        timeCounter = Wrapped(timeCounter, availableTimes.Length);
    }

    public override void language()
    {
        // Any value but 0 counts as Arabic, the same test TimeArrow makes.
        var arabic = pubR.language_option != 0;
        for (var i = 0; i < eng_text.Length; i++)
        {
            eng_text[i]?.SetActive(!arabic);
        }

        for (var i = 0; i < arab_text.Length; i++)
        {
            arab_text[i]?.SetActive(arabic);
        }

        // The Arabic match length is one of three ready-made objects rather than label text, so
        // the one for the current index is shown, and all three are hidden in English.
        if (arabic)
        {
            ShowArabicTime();
        }
        else
        {
            arab_3_min?.SetActive(false);
            arab_5_min?.SetActive(false);
            arab_8_min?.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        isTournamentMode = Runtime.Preferences.GetInt(PrefKeys.IsTournament);
        if (isTournamentMode == 1)
        {
            // A tournament level above 0 skips the set-up and goes straight to the bracket. The
            // return leaves this screen's labels, bars and flags unfilled.
            if (Runtime.Preferences.GetInt(PrefKeys.TorunamentLevel) > 0)
            {
                Runtime.Scenes.Load(SceneNames.Tournament);
                return;
            }

            // Hiding a selector does not clear its counter: StartMatch still stores side 2's team
            // and formation and the time index as they stand.
            p2TeamSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
            timeSel?.SetActive(false);
            MoveTo(p1TeamSel, new Vector3(0f, 4.5f, -1f));
            MoveTo(p1FormationSel, new Vector3(0f, -4.3f, -1f));
            MoveTo(playBtn, new Vector3(16.21f, -8.99f, -1f));
        }
        else if (OnlineIntent.Choice != OnlineRoleChoice.None)
        {
            // Online, side 2 is the friend's to choose, and the joiner leaves the match length to the host.
            p2TeamSel?.SetActive(false);
            p2FormationSel?.SetActive(false);
            timeSel?.SetActive(OnlineIntent.Choice == OnlineRoleChoice.Host);
        }

        // Runs for each mode that stays on this screen, hidden selectors included; the helpers
        // skip objects that are null.
        Labels.SetText(p1FormationLabel, Entry(availableFormations, p1FormationCounter));
        ShowBars(Side.One);
        Labels.SetText(p2FormationLabel, Entry(availableFormations, p2FormationCounter));
        ShowBars(Side.Two);
        Labels.SetText(gameTimeLabel, Entry(availableTimes, timeCounter));
        team_init();
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Menu);
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        // This method is not an iterator itself. The arrow handlers do their stepping and
        // redrawing during this call, whereas Back and StartMatch are iterators and run only as
        // the caller advances them.
        switch (tapped.Name)
        {
            case ButtonNames.P1TeamRight:
                return TeamArrow(tapped, Side.One, +1);
            case ButtonNames.P1TeamLeft:
                return TeamArrow(tapped, Side.One, -1);
            case ButtonNames.P2TeamRight:
                return TeamArrow(tapped, Side.Two, +1);
            case ButtonNames.P2TeamLeft:
                return TeamArrow(tapped, Side.Two, -1);
            case ButtonNames.P1FormationRight:
                return FormationArrow(tapped, Side.One, +1);
            case ButtonNames.P1FormationLeft:
                return FormationArrow(tapped, Side.One, -1);
            case ButtonNames.P2FormationRight:
                return FormationArrow(tapped, Side.Two, +1);
            case ButtonNames.P2FormationLeft:
                return FormationArrow(tapped, Side.Two, -1);
            case ButtonNames.DurationRight:
                return TimeArrow(tapped, +1);
            case ButtonNames.DurationLeft:
                return TimeArrow(tapped, -1);
            case ButtonNames.Back:
                return Back(tapped);
            case ButtonNames.Start:
                return StartMatch(tapped);
            default:
                return Done;
        }
    }

    /// <summary>A handler with nothing left to do after its first step.</summary>
    private static IEnumerator<Wait> Done => Enumerable.Empty<Wait>().GetEnumerator();

    /// <summary>
    /// Not a modulo: any overshoot lands on the first or last entry, which is exact for steps of
    /// one. With 5 entries, 5 becomes 0 and -1 becomes 4. With an empty list the result is 0 or -1,
    /// so readers must check the range, as Entry and ShowFlag do.
    /// </summary>
    private static int Wrapped(int counter, int length)
    {
        if (counter > length - 1)
        {
            return 0;
        }

        return counter < 0 ? length - 1 : counter;
    }

    private static string Entry(string[] list, int index) => index >= 0 && index < list.Length ? list[index] : "";

    private static void SetAvailable(bool[] table, bool available, params ReadOnlySpan<int> entries)
    {
        foreach (var entry in entries)
        {
            table[entry] = available;
        }
    }

    private static void MoveTo(SceneObject? selector, Vector3 position)
    {
        if (selector is not null)
        {
            selector.Transform.Position = position;
        }
    }

    private static void SetBar(SceneObject? bar, float value)
    {
        if (bar is not null)
        {
            // Only the width changes, to a tenth of the value: a setting of 7 gives an X scale of
            // 0.7.
            var scale = bar.Transform.LocalScale;
            bar.Transform.LocalScale = new Vector3(value / 10f, scale.Y, scale.Z);
        }
    }

    private bool Bought(int item) => Runtime.Preferences.GetInt(PrefKeys.ShopItem(item)) == 1;

    private IEnumerator<Wait> TeamArrow(SceneObject arrow, Side side, int step)
    {
        Feedback(arrow);
        // Refreshed on each tap, so the step works from the purchases as stored now.
        checkAvailableTeam();
        checkAvailableForm();
        // A reference to the field, not a copy: StepPast moves it and fixCounterLengths, which
        // works on the fields, must wrap that same value.
        ref var counter = ref side == Side.One ? ref p1TeamCounter : ref p2TeamCounter;
        StepPast(ref counter, step, isAvailableTeam);
        ShowFlag(side == Side.One ? p1Team : p2Team, counter);
        ShowBars(side);
        // The delayed pulse has its own iterator because a ref local cannot be kept across a
        // yield; the flag itself has already changed by now.
        return PulseFlagLater(side == Side.One ? p1Team : p2Team);
    }

    private IEnumerator<Wait> PulseFlagLater(SceneObject? flag)
    {
        yield return Wait.ForSeconds(FlagPulseDelay);
        pulse(flag);
    }

    private IEnumerator<Wait> FormationArrow(SceneObject arrow, Side side, int step)
    {
        Feedback(arrow);
        checkAvailableTeam();
        checkAvailableForm();
        ref var counter = ref side == Side.One ? ref p1FormationCounter : ref p2FormationCounter;
        StepPast(ref counter, step, isAvailableForm);
        // The bars need no redraw here, since ShowBars depends on the team counter alone.
        Labels.SetText(side == Side.One ? p1FormationLabel : p2FormationLabel, Entry(availableFormations, counter));
        return Done;
    }

    /// <summary>Steps the counter, wrapping, until it lands on an available entry; gives up after a full round (nothing unlocked).</summary>
    private void StepPast(ref int counter, int step, bool[] available)
    {
        // One try more than the table has entries. With formations 2 to 4 locked, a step of +1
        // from 1 passes 2, 3 and 4, wraps to 0 and stops there. With all five locked it stops
        // after six steps.
        var tries = Math.Max(available.Length, 1) + 1;
        do
        {
            counter += step;
            // Must come before the availability test, which reads an index past either end as
            // locked. It wraps the counter only because the parameter refers to one of the fields.
            fixCounterLengths();
        }
        while (!IsAvailable(available, counter) && --tries > 0);
    }

    private static bool IsAvailable(bool[] available, int index) => index >= 0 && index < available.Length && available[index];

    private IEnumerator<Wait> TimeArrow(SceneObject arrow, int step)
    {
        Feedback(arrow);
        // Match lengths have no locks, so a single wrapped step is enough: with three lengths, +1
        // from 2 gives 0.
        timeCounter += step;
        fixCounterLengths();
        if (pubR.language_option != 0)
        {
            ShowArabicTime();
        }
        else
        {
            Labels.SetText(gameTimeLabel, Entry(availableTimes, timeCounter));
        }

        return Done;
    }

    private IEnumerator<Wait> Back(SceneObject button)
    {
        Feedback(button);
        yield return Wait.ForSeconds(ActionDelay);
        Runtime.Scenes.Load(SceneNames.Menu);
    }

    private IEnumerator<Wait> StartMatch(SceneObject button)
    {
        Feedback(button);
        // Copied once before the wait, so the choices stored and those handed to an online session
        // are the same.
        var (p1Team, p1Formation, p2Team, p2Formation, time) = Choices;
        Runtime.Preferences.WriteBatch(writes =>
        {
            // Side 2 is written under both the Player2 and the Opponent keys, so the two pairs
            // must be kept equal here.
            writes.SetInt(PrefKeys.PlayerFormation, p1Formation);
            writes.SetInt(PrefKeys.PlayerFlag, p1Team);
            writes.SetInt(PrefKeys.Player2Formation, p2Formation);
            writes.SetInt(PrefKeys.Player2Flag, p2Team);
            writes.SetInt(PrefKeys.OpponentFormation, p2Formation);
            writes.SetInt(PrefKeys.OpponentFlag, p2Team);
            writes.SetInt(PrefKeys.GameTime, time);
        });
        Runtime.Log.Info("game start ");
        yield return Wait.ForSeconds(ActionDelay);
        // Tournament is tested first, in the same order as in OnCreate, so it wins over an online
        // choice. A host passes side 1 and the time on to the session before its scene loads; only
        // the plain local match asks for an interstitial.
        if (isTournamentMode == 1)
        {
            Runtime.Scenes.Load(SceneNames.Tournament);
        }
        else if (OnlineIntent.Choice == OnlineRoleChoice.Host)
        {
            SessionStatus.Sessions?.Host(Runtime, new SideChoice(p1Team, p1Formation), time);
            Runtime.Scenes.Load(SceneNames.OnlineHost);
        }
        else if (OnlineIntent.Choice == OnlineRoleChoice.Join)
        {
            Runtime.Scenes.Load(SceneNames.OnlineJoin);
        }
        else
        {
            AdsManager.Instance?.ShowInterstitail();
            Runtime.Scenes.Load(SceneNames.Game);
        }
    }

    private void Feedback(SceneObject button)
    {
        playSfx(tapSfx);
        pulse(button);
    }

    private void ShowArabicTime()
    {
        // Indexes 0, 1 and 2 have an object each; any other index leaves the display as it was.
        switch (timeCounter)
        {
            case 0:
                ShowOnly(arab_3_min);
                break;
            case 1:
                ShowOnly(arab_5_min);
                break;
            case 2:
                ShowOnly(arab_8_min);
                break;
        }
    }

    private void ShowOnly(SceneObject? shown)
    {
        // The three are set together, so at most one stays visible.
        arab_3_min?.SetActive(shown == arab_3_min);
        arab_5_min?.SetActive(shown == arab_5_min);
        arab_8_min?.SetActive(shown == arab_8_min);
    }

    private void ShowBars(Side side)
    {
        // X of the team's settings drives the power bar and Y the time bar.
        var profile = TeamsManager.getTeamSettings(side == Side.One ? p1TeamCounter : p2TeamCounter);
        SetBar(side == Side.One ? p1PowerBar : p2PowerBar, profile.X);
        SetBar(side == Side.One ? p1TimeBar : p2TimeBar, profile.Y);
    }

    private void ShowFlag(SceneObject? flag, int team)
    {
        var renderer = flag?.GetComponent<Renderer>();
        if (renderer is null)
        {
            return;
        }

        // A team outside the list keeps the texture already on the flag.
        if (team >= 0 && team < availableTeams.Length)
        {
            renderer.Material.MainTexture = availableTeams[team];
        }
    }
}
