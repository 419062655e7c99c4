/*
 * Drives the match set-up screen in a headless host, covering its team, formation and time
 * selectors, its button pulses, its tournament variant and the ways out of it. Each test opens its
 * own MenuHost with preferences seeded before the scene loads, taps arrows by name, and compares
 * ConfigController.Choices with what the scene draws and what is stored. A tap starts a pulse
 * during which the controller's canTap is false, so TapAll waits PulseFrames between taps. The
 * language lives in the static pubR.language_option, which some tests set directly and Dispose
 * puts back to 0.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Frontend;

public sealed class MatchSetUpScreenTests : IDisposable
{
    /// <summary>Long enough for any pulse to end and the guard to reopen.</summary>
    private const int PulseFrames = 16;

    [Fact]
    public void A_first_visit_shows_team_11_formation_0_and_three_minutes_with_bars_at_half_and_six_tenths()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        var screen = menu.Controller<ConfigController>();

        // The tuple holds team and formation for side 1, the same for side 2, then the time index.
        // Index 0 of the time is the three-minute match.
        Assert.Equal((11, 0, 11, 0, 0), screen.Choices);
        foreach (var side in new[] { "p1", "p2" })
        {
            // A bar's fill is its local x scale, so 0.5 is a half-full bar.
            Assert.Equal(0.5f, menu.ScaleOf($"{side}PowerBar").X, 5);
            Assert.Equal(0.6f, menu.ScaleOf($"{side}TimeBar").X, 5);
            Assert.Same(GameContent.Shared.Flags[11], menu.Named($"{side}Team").GetComponent<Renderer>()!.Material.MainTexture);
            Assert.Equal(FrontendTexts.Formations[0], Text(menu, $"{side}FormationLabel"));
        }

        Assert.Equal("3 MINUTES", Text(menu, "gameTimeLabel"));
    }

    /// <summary>
    /// Each row gives the shop items owned, the taps, and the team reached from team 11. With
    /// nothing bought, left from 11 finds no open team below and wraps to 20, and right from 20
    /// wraps back to 11. Owning item 12 makes left go 11, 8, 6, skipping 10, 9 and 7. Item numbers
    /// are not team numbers: item 11 opens team 3.
    /// </summary>
    public static TheoryData<int[], string[], int> TeamSteps => new()
    {
        { [], ["p1-TBL"], 20 },
        { [], ["p1-TBL", "p1-TBR"], 11 },
        { [], ["p1-TBR"], 12 },
        { [12], ["p1-TBL"], 8 },
        { [12], ["p1-TBL", "p1-TBL"], 6 },
        { [11], ["p1-TBL"], 3 },
        { [11, 12, 13], ["p1-TBL"], 10 },
    };

    [Theory]
    [MemberData(nameof(TeamSteps))]
    public void Team_arrows_skip_locked_teams_and_wrap(int[] bought, string[] taps, int team)
    {
        // Purchases are written before the scene loads, so the screen starts with them in place.
        using var menu = MenuHost.Open(SceneNames.Config, prefs => Buy(prefs, bought));
        TapAll(menu, taps);

        Assert.Equal(team, menu.Controller<ConfigController>().Choices.P1Team);
        Assert.Same(GameContent.Shared.Flags[team], menu.Named("p1Team").GetComponent<Renderer>()!.Material.MainTexture);
    }

    [Fact]
    public void Side_2_team_arrows_move_side_2_only_and_redraw_its_bars()
    {
        // Owning item 12 takes side 2 from team 11 to team 8, whose bars read 0.8 and 0.3 instead
        // of 0.5 and 0.6. Side 1 keeps team 11 and its half-full power bar, so the selectors share
        // no state.
        using var menu = MenuHost.Open(SceneNames.Config, prefs => Buy(prefs, [12]));
        TapAll(menu, ["p2-TBL"]);

        var screen = menu.Controller<ConfigController>();
        Assert.Equal(8, screen.Choices.P2Team);
        Assert.Equal(11, screen.Choices.P1Team);
        Assert.Equal(0.8f, menu.ScaleOf("p2PowerBar").X, 5);
        Assert.Equal(0.3f, menu.ScaleOf("p2TimeBar").X, 5);
        Assert.Equal(0.5f, menu.ScaleOf("p1PowerBar").X, 5);
    }

    [Fact]
    public void A_team_arrow_pulses_itself_at_once_and_the_flag_a_moment_later()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        var flagStart = menu.ScaleOf("p1Team");
        var arrowStart = menu.ScaleOf("p1-TBR");

        // The arrow must already differ from its rest scale when Tap returns. The flag is still at
        // rest 3 frames later, larger after 7, and exactly back at its start after 23, so the
        // flag's pulse trails the arrow's.
        menu.Tap("p1-TBR");
        Assert.NotEqual(arrowStart, menu.ScaleOf("p1-TBR"));
        menu.Host.RunFrames(3);
        Assert.Equal(flagStart, menu.ScaleOf("p1Team"));
        menu.Host.RunFrames(4);
        Assert.True(menu.ScaleOf("p1Team").X > flagStart.X);
        menu.Host.RunFrames(PulseFrames);
        Assert.Equal(flagStart, menu.ScaleOf("p1Team"));
    }

    /// <summary>Frames between taps (0 is a tap in every frame); whatever the rhythm, every button ends at rest.</summary>
    [Theory]
    [InlineData("p1-TBR", 0)]
    [InlineData("p1-TBR", 1)]
    [InlineData("p1-TBR", 7)]
    [InlineData("p1-TBR", 13)]
    [InlineData("p2-TBL", 11)]
    [InlineData("p1-FBR", 3)]
    [InlineData("durationBtnRight", 9)]
    public void However_quickly_an_arrow_is_tapped_it_and_its_flag_end_at_their_rest_scale(string arrow, int gap)
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        string[] watched = [arrow, "p1Team", "p2Team"];
        // Rest scales are taken before the first tap. A pulse that started from a scale already
        // enlarged by an earlier one would leave a drift, which twenty taps and an exact
        // comparison bring out.
        var rest = watched.Select(menu.ScaleOf).ToArray();

        for (var tap = 0; tap < 20; tap++)
        {
            menu.Tap(arrow);
            menu.Host.RunFrames(gap);
        }

        // One second lets the last pulse run out before the scales and the guard are read.
        menu.Host.RunSeconds(1);
        for (var i = 0; i < watched.Length; i++)
        {
            Assert.Equal(rest[i], menu.ScaleOf(watched[i]));
        }

        Assert.True(menu.Controller<ConfigController>().canTap);
    }

    [Fact]
    public void A_formation_arrow_pulses_only_itself()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        var flagStart = menu.ScaleOf("p1Team");

        menu.Tap("p1-FBR");
        // The flag is compared in each frame, because a wrongly started pulse could be over again
        // by the time a single final check ran.
        for (var i = 0; i < PulseFrames; i++)
        {
            menu.Host.RunFrame();
            Assert.Equal(flagStart, menu.ScaleOf("p1Team"));
        }
    }

    /// <summary>
    /// Rows start from formation 0. With nothing bought only 0 and 1 are open, so two steps right
    /// give 1 then 0, and one step left wraps to 1. Owning item 2 opens formation 3, so two steps
    /// right go 1 then 3, past the locked 2. With items 1, 2 and 3 owned, left wraps to 4.
    /// </summary>
    public static TheoryData<int[], string[], int> FormationSteps => new()
    {
        { [], ["p1-FBR"], 1 },
        { [], ["p1-FBR", "p1-FBR"], 0 },
        { [], ["p1-FBL"], 1 },
        { [1, 2, 3], ["p1-FBL"], 4 },
        { [2], ["p1-FBR", "p1-FBR"], 3 },
    };

    [Theory]
    [MemberData(nameof(FormationSteps))]
    public void Formation_arrows_skip_locked_formations_and_wrap(int[] bought, string[] taps, int formation)
    {
        using var menu = MenuHost.Open(SceneNames.Config, prefs => Buy(prefs, bought));
        TapAll(menu, taps);

        Assert.Equal(formation, menu.Controller<ConfigController>().Choices.P1Formation);
        Assert.Equal(FrontendTexts.Formations[formation], Text(menu, "p1FormationLabel"));
    }

    /// <summary>
    /// Time is an index into 3, 5 and 8 minutes. Three steps right go 1, 2, 0, and one step left
    /// from 0 lands on 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "durationBtnRight" }, 1, "5 MINUTES")]
    [InlineData(new[] { "durationBtnRight", "durationBtnRight", "durationBtnRight" }, 0, "3 MINUTES")]
    [InlineData(new[] { "durationBtnLeft" }, 2, "8 MINUTES")]
    public void Match_time_arrows_wrap_both_ways(string[] taps, int time, string label)
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        TapAll(menu, taps);

        Assert.Equal(time, menu.Controller<ConfigController>().Choices.Time);
        Assert.Equal(label, Text(menu, "gameTimeLabel"));
    }

    [Fact]
    public void In_arabic_only_the_label_of_the_chosen_match_time_shows()
    {
        using var menu = MenuHost.Open(SceneNames.Config);
        // The language is switched while the screen is open, so a frame must run before the labels
        // follow it.
        pubR.language_option = 1;
        menu.Host.RunFrame();
        Assert.Equal([true, false, false], ArabicTimes(menu));
        Assert.False(menu.Named("gameTimeLabel").ActiveSelf);

        // The step moves the time index from 0 to 1, so the visible Arabic label changes from the
        // first to the second while the others stay hidden.
        TapAll(menu, ["durationBtnRight"]);
        Assert.Equal([false, true, false], ArabicTimes(menu));

        pubR.language_option = 0;
        menu.Host.RunFrame();
        Assert.Equal([false, false, false], ArabicTimes(menu));
        Assert.True(menu.Named("gameTimeLabel").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Start_stores_side_2_under_both_key_pairs_then_asks_for_an_interstitial_and_opens_the_match(int mode)
    {
        using var menu = MenuHost.Open(SceneNames.Config, prefs => prefs.SetInt(PrefKeys.GameMode, mode));
        // From the start values these taps give side 1 team 12 and formation 1, side 2 team 20
        // with formation 0 untouched, and time index 2 by wrapping left from 0.
        TapAll(menu, ["p1-TBR", "p1-FBR", "p2-TBL", "durationBtnLeft"]);
        var ads = AdsManager.Instance!;

        menu.Tap("Btn-Start");
        // The values are read right after the tap, so storing must not wait for the scene change.
        // Side 2's formation 0 and flag 20 appear twice, once under the Player2 keys and once
        // under the Opponent keys, whichever game mode is set.
        Assert.Equal(
            [1, 12, 0, 20, 0, 20, 2],
            [.. new[] { PrefKeys.PlayerFormation, PrefKeys.PlayerFlag, PrefKeys.Player2Formation, PrefKeys.Player2Flag, PrefKeys.OpponentFormation, PrefKeys.OpponentFlag, PrefKeys.GameTime }.Select(key => menu.Prefs.GetInt(key))]);
        Assert.Contains("game start ", menu.Host.LogLines);
        Assert.Equal(0, ads.InterstitialRequests);

        // The interstitial belongs to the scene change, not to the tap: nothing is requested at
        // the tap, and by 0.6 seconds both the request and the match scene are there.
        menu.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.Config, menu.Scene);
        menu.Host.RunSeconds(0.2);
        Assert.Equal(1, ads.InterstitialRequests);
        Assert.Equal(SceneNames.Game, menu.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bar_row_reads_caption_then_bar_from_the_left_or_in_arabic_from_the_right(bool arabic)
    {
        // The language is set before Open, so this covers a screen that is laid out in Arabic from
        // the moment it loads.
        pubR.language_option = arabic ? 1 : 0;
        using var menu = MenuHost.Open(SceneNames.Config);
        // Multiplying x by -1 for Arabic turns "further right" into "earlier in reading order", so
        // the same comparisons serve both languages.
        var reading = arabic ? -1f : 1f;
        var suffix = arabic ? "_arab" : "_eng";

        foreach (var side in new[] { "p1", "p2" })
        {
            foreach (var (bar, caption) in new[] { ("PowerBar", FrontendTexts.Power), ("TimeBar", FrontendTexts.ShotTime) })
            {
                var (trackNear, trackFar) = Span(menu.Named($"{side}{bar}Track"), reading);
                var (fillNear, fillFar) = Span(menu.Named($"{side}{bar}Fill"), reading);
                // Single throws if the selector has no child with this caption name or more than
                // one, so a missing or doubled caption fails here.
                var label = menu.Named($"{side}TeamSel").Transform.Children.Single(child => child.SceneObject.Name == caption + suffix);
                Assert.True(reading * label.Position.X < trackNear, $"{side} {caption} stands after its bar");

                // Team 11's bars are part full: the fill starts at the track's near end and stops short of the far one.
                Assert.Equal(trackNear, fillNear, 3);
                Assert.InRange(fillFar, fillNear + 0.1f, trackFar - 0.1f);
            }
        }
    }

    /// <summary>An object's extent along x, near end first in reading order (x multiplied by <paramref name="reading"/>).</summary>
    private static (float Near, float Far) Span(Engine.Scenes.SceneObject piece, float reading)
    {
        // With reading -1, a piece centred at x = 2 and 4 wide gives (-4, 0): its near end is the
        // right edge at x = 4. Taking half the world scale as half the width relies on a piece
        // that is one unit wide at scale 1.
        var x = reading * piece.Transform.Position.X;
        var half = MathF.Abs(piece.Transform.LossyScale.X) / 2f;
        return (x - half, x + half);
    }

    [Fact]
    public void The_tournament_variant_hides_side_2_and_the_time_and_moves_side_1_and_play_to_the_middle()
    {
        using var menu = MenuHost.Open(SceneNames.Config, prefs => prefs.SetInt(PrefKeys.IsTournament, 1));

        // Hiding is checked on the selector roots, and the positions below are exact, so any
        // change to the tournament layout must be made here too.
        Assert.False(menu.Named("p2TeamSel").ActiveSelf);
        Assert.False(menu.Named("p2FormationSel").ActiveSelf);
        Assert.False(menu.Named("timeSel").ActiveSelf);
        Assert.Equal(new Vector3(0f, 4.5f, -1f), menu.Named("p1TeamSel").Transform.Position);
        Assert.Equal(new Vector3(0f, -4.3f, -1f), menu.Named("p1FormationSel").Transform.Position);
        Assert.Equal(new Vector3(16.21f, -8.99f, -1f), menu.Named("Btn-Start").Transform.Position);
    }

    [Fact]
    public void Starting_a_tournament_stores_the_hidden_selectors_start_values_and_opens_the_bracket_without_an_interstitial()
    {
        using var menu = MenuHost.Open(SceneNames.Config, prefs =>
        {
            prefs.SetInt(PrefKeys.IsTournament, 1);
            // The stored 2 differs from the hidden time selector's start index 0, so the later
            // check proves that starting overwrites an older value instead of leaving it.
            prefs.SetInt(PrefKeys.GameTime, 2);
        });
        TapAll(menu, ["p1-TBL"]);
        var ads = AdsManager.Instance!;

        menu.Tap("Btn-Start");
        menu.Host.RunSeconds(0.6);

        // Left from team 11 wraps to 20 for side 1, while side 2 cannot be changed and is stored
        // as team 11 with formation 0 under both key pairs.
        Assert.Equal(20, menu.Prefs.GetInt(PrefKeys.PlayerFlag));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.GameTime));
        Assert.Equal(11, menu.Prefs.GetInt(PrefKeys.Player2Flag));
        Assert.Equal(11, menu.Prefs.GetInt(PrefKeys.OpponentFlag));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.Player2Formation));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.OpponentFormation));
        Assert.Equal(0, ads.InterstitialRequests);
        Assert.Equal(SceneNames.Tournament, menu.Scene);
    }

    [Fact]
    public void A_tournament_under_way_goes_straight_to_the_bracket_and_sets_nothing_up()
    {
        using var menu = MenuHost.Open(SceneNames.Config, prefs =>
        {
            prefs.SetInt(PrefKeys.IsTournament, 1);
            prefs.SetInt(PrefKeys.TorunamentLevel, 2);
        });

        // A visible side 2 selector and a flag without a texture show that neither the tournament
        // layout nor the first drawing was applied. One frame is then enough to reach the bracket,
        // with no half-second delay.
        Assert.True(menu.Named("p2TeamSel").ActiveSelf);
        Assert.Null(menu.Named("p1Team").GetComponent<Renderer>()!.Material.MainTexture);
        menu.Host.RunFrame();
        Assert.Equal(SceneNames.Tournament, menu.Scene);
    }

    [Fact]
    public void Back_returns_to_the_menu_half_a_second_after_the_tap()
    {
        using var menu = MenuHost.Open(SceneNames.Config);

        menu.Tap("Btn-Back");
        // The delay is bracketed between 0.4 and 0.6 seconds, shorter than the main menu's one
        // second.
        menu.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.Config, menu.Scene);
        menu.Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.Menu, menu.Scene);
    }

    [Fact]
    public void Escape_returns_to_the_menu_also_during_a_pulse()
    {
        using var menu = MenuHost.Open(SceneNames.Config);

        menu.Tap("p1-FBR");
        // This confirms that the pulse is still holding the guard closed, without which the test
        // would not show that Escape works regardless of canTap.
        Assert.False(menu.Controller<ConfigController>().canTap);
        menu.Host.PressKey(Key.Escape);
        menu.Host.RunFrame();

        Assert.Equal(SceneNames.Menu, menu.Scene);
    }

    /// <summary>
    /// The test framework disposes the instance after each test. The language is static, so without
    /// this reset a test that ended in Arabic would pass it on to the next one.
    /// </summary>
    public void Dispose() => pubR.language_option = 0;

    /// <summary>
    /// Marks shop items as owned by storing 1 under each item's key. The numbers are shop items,
    /// not teams or formations, and an empty array buys nothing.
    /// </summary>
    private static void Buy(IPreferenceStore prefs, int[] items)
    {
        foreach (var item in items)
        {
            prefs.SetInt(PrefKeys.ShopItem(item), 1);
        }
    }

    /// <summary>
    /// Waiting after each tap lets the pulse end and canTap reopen before the next one, so the
    /// number of taps equals the number of steps.
    /// </summary>
    private static void TapAll(MenuHost menu, string[] buttons)
    {
        foreach (var button in buttons)
        {
            menu.Tap(button);
            menu.Host.RunFrames(PulseFrames);
        }
    }

    private static string Text(MenuHost menu, string name) => menu.Named(name).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The order follows the time index 0, 1, 2, so the position of the single true value is the
    /// chosen time.
    /// </summary>
    private static bool[] ArabicTimes(MenuHost menu) =>
        [menu.Named("arab_3_min").ActiveSelf, menu.Named("arab_5_min").ActiveSelf, menu.Named("arab_8_min").ActiveSelf];
}
