/*
 * Opens the tournament scene in a headless host on a prepared store, then taps buttons or keys,
 * runs frames and checks labels, flags, stored keys and the scene reached. Open writes a bracket
 * under way and lets a test overwrite parts of it; tests that need a fresh draw call MenuHost.Open
 * with just the player's flag. The screen works from the stored stage and result when it is
 * created, so loading the scene again is how a test makes it react to changed keys. Frames must
 * run after a tap, because a button changes the scene only after a wait of about half a second.
 */
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Frontend;
using TableFlick.Game.Tournament;

namespace TableFlick.Game.Tests.Tournament;

/// <summary>The tournament screen at each stage, its two buttons, its keys and a damaged store.</summary>
public sealed class TournamentScreenTests
{
    private const int Money = 250;
    /// <summary>
    /// The three arrays fit together. The player's team 3 is in slot 0, each semi-finalist comes
    /// from its own pair of slots (3 of 3 and 5, 1 of 0 and 1, 2 of 2 and 4, 6 of 6 and 7), and
    /// finalists 3 and 6 come from the pairs 3, 1 and 2, 6.
    /// </summary>
    private static readonly int[] Slots = [3, 5, 0, 1, 2, 4, 6, 7];
    private static readonly int[] SemiFinalists = [3, 1, 2, 6];
    private static readonly int[] Finalists = [3, 6];

    /// <summary>Stage, result; the label; whether the exit button stays; the columns shown; where the start button leads and the keys it copies.</summary>
    public static TheoryData<int, int, string, bool, int, string, string?, string?> Stages => new()
    {
        { 0, 0, "Start", true, 1, SceneNames.Game, PrefKeys.TournamentTeams(0), PrefKeys.TournamentTeams(1) },
        { 1, 1, "Continue", true, 2, SceneNames.Game, PrefKeys.WinnersLevelA(0), PrefKeys.WinnersLevelA(1) },
        { 1, 0, "Exit", false, 2, SceneNames.Menu, null, null },
        { 2, 1, "Continue", true, 3, SceneNames.Game, PrefKeys.WinnersLevelB(0), PrefKeys.WinnersLevelB(1) },
        { 2, 0, "Exit", false, 3, SceneNames.Menu, null, null },
        { 3, 1, "Finish", false, 4, SceneNames.Menu, null, null },
        { 3, 0, "Oh No!!", false, 4, SceneNames.Menu, null, null },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_shows_its_columns_labels_the_start_button_and_leads_on(
        int stage, int result, string label, bool exitShown, int columns, string next, string? playerKey, string? opponentKey)
    {
        // Opening the screen already decides the matches of the column before the stage, so the
        // stored winners may differ from the arrays above.
        using var screen = Open(stage, result);
        Assert.Equal(label, Text("BtnStartText", screen));
        Assert.Equal(exitShown, screen.Named("BtnExit").ActiveSelf);
        Assert.True(screen.Named("BtnStart").GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(columns, ColumnsShown(screen));

        // The expected teams are read from the store after those coins have fallen, and before the
        // tap, since leaving for the menu deletes the keys.
        var expectedPlayer = playerKey is null ? 0 : screen.Prefs.GetInt(playerKey);
        var expectedOpponent = opponentKey is null ? 0 : screen.Prefs.GetInt(opponentKey);
        screen.Tap("BtnStart");
        // 0.6 seconds outlasts the wait between the tap and the scene change.
        screen.Host.RunSeconds(0.6);

        Assert.Equal(next, screen.Scene);
        if (playerKey is not null)
        {
            Assert.Equal(expectedPlayer, screen.Prefs.GetInt(PrefKeys.PlayerFlag));
            Assert.Equal(expectedOpponent, screen.Prefs.GetInt(PrefKeys.OpponentFlag));
            Assert.Equal(0, screen.Prefs.GetInt(PrefKeys.GameMode));
            // The bracket has to survive the move into the match, or there would be no tournament
            // to come back to.
            Assert.True(screen.Prefs.HasKey(PrefKeys.TournamentTeams(0)));
        }
        else
        {
            AssertNoTournament(screen.Prefs);
            // Only a won final adds the 5000; a lost match at an earlier stage or a lost final
            // leaves the 250 coins as they were.
            Assert.Equal(stage == 3 && result == 1 ? Money + 5000 : Money, screen.Prefs.GetInt(PrefKeys.PlayerMoney));
        }
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 3)]
    public void The_players_quarter_final_result_picks_the_first_semi_finalist(int result, int expected)
    {
        // Slots 0 and 1 hold 3 and 5. Open stores 3 as the first semi-finalist in both cases, so
        // with result 0 the screen must replace it with 5.
        using var screen = Open(1, result);
        Assert.Equal(expected, screen.Prefs.GetInt(PrefKeys.WinnersLevelA(0)));
        // The flag is compared by reference: the slot must show the very texture of the shared
        // content.
        Assert.Same(Flag(expected), SlotFlag(screen, "LevelBTeam0"));
    }

    [Fact]
    public void A_drawn_match_stored_as_not_won_ends_the_run_at_the_next_stage()
    {
        // The end of a drawn tournament match stores result 0 and the next stage.
        using var screen = Open(0, 0);
        screen.Prefs.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.TorunamentMatchResult, 0);
            writes.SetInt(PrefKeys.TorunamentLevel, 1);
        });
        // The screen opened at stage 0 does not follow the new keys by itself; loading the scene
        // creates it again at stage 1.
        screen.Host.Load(SceneNames.Tournament);

        Assert.Equal("Exit", Text("BtnStartText", screen));
        Assert.False(screen.Named("BtnExit").ActiveSelf);
    }

    [Fact]
    public void Stage_0_stores_the_first_match_and_loads_it_half_a_second_after_the_tap()
    {
        // No bracket is stored here, so the screen draws one itself and puts the player's flag 9
        // in slot 0.
        using var screen = MenuHost.Open(SceneNames.Tournament, prefs => prefs.SetInt(PrefKeys.PlayerFlag, 9));
        Assert.Equal(9, screen.Prefs.GetInt(PrefKeys.TournamentTeams(0)));

        screen.Tap("BtnStart");
        // The two frame counts enclose the wait: 26 frames after the tap the scene is still the
        // same, and 6 frames later the match is loaded.
        screen.Host.RunFrames(26);
        Assert.Equal(SceneNames.Tournament, screen.Scene);
        screen.Host.RunFrames(6);

        Assert.Equal(SceneNames.Game, screen.Scene);
        Assert.Equal(9, screen.Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(screen.Prefs.GetInt(PrefKeys.TournamentTeams(1)), screen.Prefs.GetInt(PrefKeys.OpponentFlag));
        Assert.Equal(0, screen.Prefs.GetInt(PrefKeys.GameMode));
    }

    [Fact]
    public void Winning_the_final_pays_5000_once_however_often_the_button_is_tapped()
    {
        using var screen = Open(3, 1);
        screen.Tap("BtnStart");
        // 20 frames is short of the wait, so the second tap reaches a screen that is still there
        // but already leaving.
        screen.Host.RunFrames(20);
        screen.Tap("BtnStart");
        screen.Host.RunSeconds(1);

        Assert.Equal(SceneNames.Menu, screen.Scene);
        Assert.Equal(Money + 5000, screen.Prefs.GetInt(PrefKeys.PlayerMoney));
        // A final left in the store would be shown again here and could pay again. The unchanged
        // coins and the Start label show that a new bracket took its place.
        screen.Host.Load(SceneNames.Tournament);
        Assert.Equal(Money + 5000, screen.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal("Start", Text("BtnStartText", screen));
    }

    [Fact]
    public void Creating_the_screen_restores_normal_time_and_the_physics_step()
    {
        using var screen = Open(2, 1);
        // Both values are set wrong first, as a paused game might leave them, so that the checks
        // below can't pass on the defaults.
        screen.Runtime.Clock.TimeScale = 0f;
        screen.Runtime.Clock.FixedDeltaTime = 0.05f;

        // R creates the screen anew, and it works even with time stopped; the frame after it lets
        // the new screen come up.
        screen.Host.TapKey(Key.R);
        screen.Host.RunFrame();

        Assert.Equal(1f, screen.Runtime.Clock.TimeScale);
        Assert.Equal(0.02f, screen.Runtime.Clock.FixedDeltaTime);
    }

    [Fact]
    public void Escape_goes_to_the_menu_and_keeps_the_tournament_whose_second_semi_final_is_then_decided_anew()
    {
        using var screen = Open(2, 1);
        screen.Host.TapKey(Key.Escape);
        // Escape needs no wait: the menu is there without further frames.
        Assert.Equal(SceneNames.Menu, screen.Scene);
        Assert.Equal(2, screen.Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(Slots[1], screen.Prefs.GetInt(PrefKeys.TournamentTeams(1)));

        var secondFinalists = new HashSet<int>();
        // Each visit decides the second semi-final again between teams 2 and 6. With a fair coin,
        // 20 visits show just one of them about once in 500,000 runs.
        for (var visit = 0; visit < 20; visit++)
        {
            screen.Host.Load(SceneNames.Tournament);
            Assert.Equal("Continue", Text("BtnStartText", screen));
            secondFinalists.Add(screen.Prefs.GetInt(PrefKeys.WinnersLevelB(1)));
        }

        // The set would also hold other teams if the quarter-finals were decided again, so this
        // shows that their winners stay as stored.
        Assert.Equal(new HashSet<int> { SemiFinalists[2], SemiFinalists[3] }, secondFinalists);
    }

    [Fact]
    public void The_exit_button_deletes_the_tournament_at_once_and_the_next_one_is_drawn_anew()
    {
        using var screen = Open(2, 1);
        screen.Tap("BtnExit");
        // The keys are gone while the tournament scene is still open, so the deletion does not
        // depend on the scene change that follows.
        AssertNoTournament(screen.Prefs);
        Assert.Equal(SceneNames.Tournament, screen.Scene);

        screen.Host.RunSeconds(0.6);
        Assert.Equal(SceneNames.Menu, screen.Scene);
        screen.Host.Load(SceneNames.Tournament);
        Assert.Equal("Start", Text("BtnStartText", screen));
        Assert.Equal(1, ColumnsShown(screen));
    }

    [Theory]
    [InlineData(Key.W, 0, 1, 1)]
    [InlineData(Key.L, 0, 0, 1)]
    [InlineData(Key.W, 2, 1, 3)]
    public void The_developer_keys_fake_a_result_and_move_on_a_stage(Key key, int stage, int result, int nextStage)
    {
        // The screen opens with the opposite result, so the check on the stored one proves that
        // the key wrote it: W stores 1 and L stores 0.
        using var screen = Open(stage, 1 - result);
        screen.Runtime.Settings.DevView = true;
        screen.Host.TapKey(key);
        // The key reloads the scene, and the new stage is checked after a frame has run.
        screen.Host.RunFrame();

        Assert.Equal(SceneNames.Tournament, screen.Scene);
        // The stage is read from a static member, which holds the value of the screen created
        // last.
        Assert.Equal(nextStage, TournamentManager.torunamentLevel);
        Assert.Equal(result, screen.Prefs.GetInt(PrefKeys.TorunamentMatchResult));
    }

    [Fact]
    public void Outside_the_development_view_the_developer_keys_are_ignored_with_a_log_line_and_win_no_prize()
    {
        using var screen = Open(0, 0, prefs => prefs.SetInt(PrefKeys.PlayerMoney, Money));
        // Three wins from stage 0 would reach stage 3 with a won final, whose button pays 5000.
        // Stage and coins must both stay put.
        for (var i = 0; i < 3; i++)
        {
            screen.Host.TapKey(Key.W);
            screen.Host.RunFrame();
        }

        screen.Host.TapKey(Key.L);
        screen.Host.RunFrame();

        Assert.Equal(0, screen.Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal("Start", Text("BtnStartText", screen));
        // Each ignored press logs its own line, so the count equals the number of presses.
        Assert.Equal(3, screen.Host.LogLines.Count(line => line.StartsWith("W ignored: ", StringComparison.Ordinal)));
        Assert.Single(screen.Host.LogLines, line => line.StartsWith("L ignored: ", StringComparison.Ordinal));
        screen.Tap("BtnStart");
        screen.Host.RunSeconds(1);
        Assert.Equal(SceneNames.Game, screen.Scene);
        Assert.Equal(Money, screen.Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    [Fact]
    public void Exit_tapped_while_starts_wait_runs_is_ignored_and_the_drawn_match_starts()
    {
        using var screen = MenuHost.Open(SceneNames.Tournament, prefs => prefs.SetInt(PrefKeys.PlayerFlag, 9));
        // The opponent is noted before the taps, because a new draw after a deletion could store
        // another team.
        var opponent = screen.Prefs.GetInt(PrefKeys.TournamentTeams(1));

        screen.Tap("BtnStart");
        // After 18 frames Start's wait is still running, which is the moment when Exit could
        // delete a bracket whose match is about to load.
        screen.Host.RunFrames(18);
        screen.Tap("BtnExit");
        screen.Host.RunSeconds(1);

        Assert.Equal(SceneNames.Game, screen.Scene);
        Assert.Equal(9, screen.Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(opponent, screen.Prefs.GetInt(PrefKeys.OpponentFlag));
        // Slot 0 still holding 9 shows that the ignored Exit deleted nothing.
        Assert.Equal(9, screen.Prefs.GetInt(PrefKeys.TournamentTeams(0)));
        Assert.Contains(screen.Host.LogLines, line => line.StartsWith("BtnExit ignored: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_keys_do_nothing_after_the_final()
    {
        using var screen = Open(3, 1);
        screen.Host.TapKey(Key.W);
        screen.Host.TapKey(Key.L);

        Assert.Equal(3, screen.Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(1, screen.Prefs.GetInt(PrefKeys.TorunamentMatchResult));
    }

    [Fact]
    public void R_draws_a_new_bracket_and_P_logs_it()
    {
        using var screen = Open(2, 1);
        screen.Host.TapKey(Key.R);
        screen.Host.RunFrame();
        Assert.Equal(0, TournamentManager.torunamentLevel);
        Assert.False(screen.Prefs.HasKey(PrefKeys.WinnersLevelA(0)));
        // The new draw takes the player's team from the stored flag, not from slot 0 of the old
        // bracket.
        Assert.Equal(screen.Prefs.GetInt(PrefKeys.PlayerFlag), screen.Prefs.GetInt(PrefKeys.TournamentTeams(0)));

        screen.Host.TapKey(Key.P);
        var lines = screen.Host.LogLines;
        // The log is searched for the first of 14 lines in a row: teams 0 to 7 at offsets 0 to 7,
        // winners A at 8 to 11 and winners B at 12 and 13.
        var first = IndexOf(lines, $"Team 0 Flag Index = {screen.Prefs.GetInt(PrefKeys.TournamentTeams(0))}");
        Assert.True(first >= 0);
        Assert.Equal("Team 7 Flag Index = " + screen.Prefs.GetInt(PrefKeys.TournamentTeams(7)), lines[first + 7]);
        // The winner keys were deleted by the new draw, and a missing key is logged as 0.
        Assert.Equal("Winners A 0 Flag Index = 0", lines[first + 8]);
        Assert.Equal("Winners B 1 Flag Index = 0", lines[first + 13]);
    }

    [Fact]
    public void A_team_with_no_flag_shows_flag_0_with_a_log_line_per_slot_and_stays_as_stored()
    {
        // Result 1 sends team 99 from slot 0 on to column B, so the bad number appears in two
        // places. Team -2 in slot 5 plays the coin-decided match 2.
        using var screen = Open(1, 1, prefs =>
        {
            prefs.SetInt(PrefKeys.TournamentTeams(0), 99);
            prefs.SetInt(PrefKeys.TournamentTeams(5), -2);
        });

        Assert.Same(Flag(0), SlotFlag(screen, "LevelATeam0"));
        Assert.Same(Flag(0), SlotFlag(screen, "LevelATeam5"));
        Assert.Same(Flag(0), SlotFlag(screen, "LevelBTeam0"));
        // Flag 0 is only what is shown; the stored numbers stay 99 and -2, and 99 is also stored
        // as a winner.
        Assert.Equal(99, screen.Prefs.GetInt(PrefKeys.TournamentTeams(0)));
        Assert.Equal(99, screen.Prefs.GetInt(PrefKeys.WinnersLevelA(0)));
        Assert.Equal(-2, screen.Prefs.GetInt(PrefKeys.TournamentTeams(5)));
        Assert.Equal(2, Count(screen.Host.LogLines, "No flag for team 99; showing flag 0."));
        // Slot 5 shows in column B too when it won its coin.
        var shownTwice = screen.Prefs.GetInt(PrefKeys.WinnersLevelA(2)) == -2 ? 1 : 0;
        Assert.Equal(1 + shownTwice, Count(screen.Host.LogLines, "No flag for team -2; showing flag 0."));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stage_that_cannot_be_starts_a_new_bracket(int stage)
    {
        // Stages run from 0 to 3. For 7 or -1 the screen logs the stage it found and starts over
        // at 0, in spite of the slots and winners in the store.
        using var screen = Open(stage, 1);
        Assert.Equal(0, TournamentManager.torunamentLevel);
        Assert.Equal("Start", Text("BtnStartText", screen));
        Assert.Contains(screen.Host.LogLines, line => line.StartsWith($"Tournament stage {stage} ", StringComparison.Ordinal));
    }

    [Fact]
    public void In_arabic_the_start_button_shows_its_arabic_twin()
    {
        using var screen = Open(1, 1);
        pubR.language_option = 1;
        // The label and its twin change places when a frame runs, not when the option is set.
        screen.Host.RunFrame();

        Assert.False(screen.Named("BtnStartText").ActiveSelf);
        Assert.True(screen.Named("BtnStartTextArabic").ActiveSelf);
        Assert.Equal("تابع", Text("BtnStartTextArabic", screen));
    }

    /// <summary>The screen opened on a bracket under way: known slots, semi-finalists, finalists and 250 coins.</summary>
    private static MenuHost Open(int stage, int result, Action<IPreferenceStore>? more = null) =>
        MenuHost.Open(SceneNames.Tournament, prefs =>
        {
            // Winners are stored for each stage, even for 0. A column that is hidden is therefore
            // hidden by the stage, not for want of data.
            for (var k = 0; k < Slots.Length; k++)
            {
                prefs.SetInt(PrefKeys.TournamentTeams(k), Slots[k]);
            }

            for (var k = 0; k < SemiFinalists.Length; k++)
            {
                prefs.SetInt(PrefKeys.WinnersLevelA(k), SemiFinalists[k]);
            }

            for (var j = 0; j < Finalists.Length; j++)
            {
                prefs.SetInt(PrefKeys.WinnersLevelB(j), Finalists[j]);
            }

            prefs.SetInt(PrefKeys.TorunamentLevel, stage);
            prefs.SetInt(PrefKeys.TorunamentMatchResult, result);
            prefs.SetInt(PrefKeys.PlayerMoney, Money);
            prefs.SetInt(PrefKeys.IsTournament, 1);
            // The extra writes come last, so they override the values above.
            more?.Invoke(prefs);
        });

    private static void AssertNoTournament(IPreferenceStore prefs)
    {
        foreach (var key in BracketTests.TournamentKeys())
        {
            Assert.False(prefs.HasKey(key), key);
        }
    }

    /// <summary>How many of the columns A to D show at least their first flag.</summary>
    private static int ColumnsShown(MenuHost screen)
    {
        var shown = 0;
        foreach (var slot in new[] { "LevelATeam0", "LevelBTeam0", "LevelCTeam0", "LevelDTeam0" })
        {
            // Only the first flag of each column is looked at, and the sum does not tell which
            // columns are shown.
            shown += screen.Named(slot).GetComponent<Renderer>()!.Enabled ? 1 : 0;
        }

        return shown;
    }

    private static Texture? SlotFlag(MenuHost screen, string slot) => screen.Named(slot).GetComponent<Renderer>()!.Material.MainTexture;

    private static Texture Flag(int team) => Content.GameContent.Shared.Flags[team];

    private static string Text(string name, MenuHost screen) => screen.Named(name).GetComponent<TextLabel>()!.Text;

    private static int IndexOf(IReadOnlyList<string> lines, string line)
    {
        // The search runs from the end, so it finds the newest match when a line was logged
        // before; -1 means that there is none.
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i] == line)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Count(IReadOnlyList<string> lines, string line)
    {
        var count = 0;
        foreach (var each in lines)
        {
            // The whole line must be equal, so a longer line that contains the text is not
            // counted.
            count += each == line ? 1 : 0;
        }

        return count;
    }
}
