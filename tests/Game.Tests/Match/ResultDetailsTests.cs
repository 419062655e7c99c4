/*
 * Plays real matches to the final whistle and reads the result panel back from the scene. Each
 * case starts a MatchHarness with preferences seeded by InTournament, and Finish then forces the
 * score and the end of the match, so no goal has to be played. The asserts compare the panel's
 * texts, the stored money and the rows' visibility with the expected TournamentOutcome, while
 * AssertOnThePanel checks the layout of the rows that are showing. Score, timer and language are
 * static fields shared with the game.
 */
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>The result panel's score, its coins for a win that pays, and in a tournament where the player stands.</summary>
public sealed class ResultDetailsTests : IDisposable
{
    /// <summary>
    /// The language is a static field, so the 1 set by the Arabic test would otherwise carry over
    /// into whichever test runs next.
    /// </summary>
    public void Dispose() => pubR.language_option = 0;

    public static TheoryData<int, int?, int, int, bool, TournamentOutcome> Endings => new()
    {
        // mode, tournament stage before the match (null: a single match), score, coins shown, outcome
        { 0, null, 2, 1, true, TournamentOutcome.None },
        { 0, null, 1, 1, false, TournamentOutcome.None },
        { 0, null, 0, 3, false, TournamentOutcome.None },
        { 1, null, 3, 1, false, TournamentOutcome.None },
        { 0, 0, 2, 0, true, TournamentOutcome.OnToSemiFinal },
        { 0, 1, 1, 0, true, TournamentOutcome.OnToFinal },
        { 0, 2, 4, 2, true, TournamentOutcome.Champion },
        { 0, 1, 0, 2, false, TournamentOutcome.KnockedOut },
        { 0, 0, 2, 2, false, TournamentOutcome.KnockedOut },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_panel_shows_the_final_score_the_coins_of_a_paying_win_and_the_tournament_outcome(
        int mode, int? stage, int p, int o, bool coins, TournamentOutcome outcome)
    {
        // The preferences are written through the callback because the tournament stage has to be
        // in the store when the match starts.
        using var match = MatchHarness.Start(mode, prefs => InTournament(prefs, stage));
        Finish(match, p, o);

        Assert.Equal(p.ToString(System.Globalization.CultureInfo.InvariantCulture), match.Runtime.Text("resultPlayerGoals"));
        Assert.Equal(o.ToString(System.Globalization.CultureInfo.InvariantCulture), match.Runtime.Text("resultOpponentGoals"));
        Assert.Equal(coins, match.Named("resultCoins").ActiveInHierarchy);
        // A paying win is worth 100, and the money is read from the preference store, so this
        // checks the payment itself and not just the coin row. The 3-1 win in mode 1 must leave it
        // at 0.
        Assert.Equal(coins ? 100 : 0, match.Runtime.Preferences.GetInt(PrefKeys.PlayerMoney));
        // The enum's number is also the suffix of the row's name, so the members from
        // OnToSemiFinal to KnockedOut must stay consecutive. When None is expected, all of these
        // rows have to be inactive.
        for (var shown = TournamentOutcome.OnToSemiFinal; shown <= TournamentOutcome.KnockedOut; shown++)
        {
            Assert.Equal(shown == outcome, match.Named($"resultTournament{(int)shown}").ActiveInHierarchy);
        }

        AssertOnThePanel(match, "resultCoins", "ContinueTournamentBtn", "resultTournament1", "resultTournament2", "resultTournament3", "resultTournament4", "resultTournamentWay1_eng", "resultTournamentWay2_eng", "resultTournamentWay3_eng", "resultTournamentWay4_eng");
    }

    /// <summary>Every shown row stands inside the panel's backdrop, clear of its rim, and no two shown rows share a line.</summary>
    private static void AssertOnThePanel(MatchHarness match, params string[] rows)
    {
        var backdrop = match.Named("resultBackground").Transform;
        // Position is the backdrop's centre, so half its world height below that is the lower
        // edge.
        var bottom = backdrop.Position.Y - (backdrop.LossyScale.Y / 2f);
        var lines = new List<float>();
        foreach (var name in rows)
        {
            var row = match.Named(name);
            if (row.ActiveInHierarchy)
            {
                Assert.True(row.Transform.Position.Y - 0.9f > bottom, $"\"{name}\" hangs below the panel.");
                // Only shown rows enter the list, so rows for different outcomes may occupy the
                // same place. Two shown rows need at least 1.2 between their centres.
                Assert.DoesNotContain(lines, y => MathF.Abs(y - row.Transform.Position.Y) < 1.2f);
                lines.Add(row.Transform.Position.Y);
            }
        }
    }

    [Fact]
    public void In_Arabic_a_knocked_out_player_reads_the_outcome_and_the_way_on_in_Arabic()
    {
        pubR.language_option = 1;
        // Stage 1 with a 0-1 defeat gives KnockedOut, whose row number is 4.
        using var match = MatchHarness.Start(0, prefs => InTournament(prefs, 1));
        Finish(match, 0, 1);

        Assert.True(match.Named("resultTournament4_arab").ActiveInHierarchy);
        Assert.True(match.Named("resultTournamentWay4_arab").ActiveInHierarchy);
        Assert.False(match.Named("resultTournament4_eng").ActiveInHierarchy);
        Assert.Equal("خرجت من البطولة", match.Runtime.Text("resultTournament4_arab"));
    }

    private static void InTournament(IPreferenceStore prefs, int? stage)
    {
        // A null stage writes nothing, which leaves the match a single one.
        if (stage is { } level)
        {
            prefs.SetInt(PrefKeys.IsTournament, 1);
            prefs.SetInt(PrefKeys.TorunamentLevel, level);
        }
    }

    private static void Finish(MatchHarness match, int p, int o)
    {
        match.Run(1.5);
        GlobalGameManager.playerGoals = p;
        GlobalGameManager.opponentGoals = o;
        // The end is put half a second ahead of the scene's clock, so the game's own timer check
        // blows the whistle inside the two seconds allowed below. The scores are already in place
        // by then.
        GlobalGameManager.gameTimer = match.Runtime.Clock.TimeSinceSceneLoad + 0.5f;
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 2));
        match.RunFrames(2);
        Assert.True(match.Named("gameStatusPlane").ActiveInHierarchy);
    }
}
