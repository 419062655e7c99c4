/*
 * Drives the tournament bracket directly over an in-memory preference store, with seeded random
 * sources so that a run can be repeated. A test fills the eight team slots through Bracket, or
 * lets Draw fill them, stores the player's match result where it matters, runs a bracket step and
 * compares the teams it gives with the stored keys. Rules about chance are checked over many seeds
 * or many rounds. TournamentKeys lists the keys a reset must delete, and the screen tests use the
 * same list.
 */
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tournament;

namespace TableFlick.Game.Tests.Tournament;

/// <summary>The bracket on its own: the draw, the shuffle, the coin-decided columns and the reset, over a bare store.</summary>
public sealed class BracketTests
{
    /// <summary>
    /// Seeds 0 to 399 are tried in turn, so a rule that breaks for one of these draws fails again
    /// on the same seed.
    /// </summary>
    private const int Seeds = 400;

    /// <summary>
    /// A player of 0 to 7 is left out of the opponents. A player of 11 or -4 removes no candidate,
    /// yet only seven places are left, so 7 is the one that stays out.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 4, 5, 6, 7 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(11, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(-4, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    public void The_draw_puts_the_player_in_slot_0_and_each_opponent_once_behind_it(int player, int[] opponents)
    {
        for (var seed = 0; seed < Seeds; seed++)
        {
            using var store = new InMemoryPreferenceStore();
            var slots = new TournamentBracket(store, new RandomSource(seed)).Draw(player);

            Assert.Equal(player, slots[0]);
            // The range makes a new array, so sorting it leaves the drawn order in slots for the
            // comparison with the store below.
            var drawn = slots[1..];
            Array.Sort(drawn);
            Assert.Equal(opponents, drawn);
            for (var k = 0; k < slots.Length; k++)
            {
                Assert.Equal(slots[k], store.GetInt(PrefKeys.TournamentTeams(k)));
            }
        }
    }

    /// <summary>
    /// With player 3 the lowest candidate is 0. A shuffle that is one cycle leaves no entry at its
    /// own position, which agrees with 0 never coming first.
    /// </summary>
    [Fact]
    public void The_lowest_candidate_is_never_the_first_opponent_while_every_other_one_is_at_times()
    {
        var firstOpponents = new HashSet<int>();
        for (var seed = 0; seed < Seeds; seed++)
        {
            using var store = new InMemoryPreferenceStore();
            firstOpponents.Add(new TournamentBracket(store, new RandomSource(seed)).Draw(3)[1]);
        }

        Assert.Equal(new HashSet<int> { 1, 2, 4, 5, 6, 7 }, firstOpponents);
    }

    [Fact]
    public void The_shuffle_is_one_cycle_through_every_position()
    {
        for (var seed = 0; seed < Seeds; seed++)
        {
            var list = new List<int> { 0, 1, 2, 3, 4, 5, 6 };
            TournamentBracket.Shuffle(list, new RandomSource(seed));

            // Following "position → entry" from 0 visits all seven positions before it returns.
            var steps = 0;
            var at = 0;
            // A permutation with a shorter cycle, such as 0 → 1 → 2 → 0, stops after 3 steps and
            // fails. The bound ends the walk at 8 steps if a duplicate entry leads into a loop
            // without 0.
            do
            {
                at = list[at];
                steps++;
            }
            while (at != 0 && steps <= list.Count);
            Assert.Equal(list.Count, steps);
        }
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(0, 20)]
    [InlineData(2, 20)]
    [InlineData(-1, 20)]
    public void Only_an_outcome_of_1_goes_to_the_first_team(int outcome, int winner) =>
        Assert.Equal(winner, TournamentBracket.WinnerOf(outcome, 10, 20));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void The_players_quarter_final_follows_its_result_and_the_others_pair_by_pair(int result, int winningSlot)
    {
        // Teams 30 to 37 differ from their slot numbers, so a step that stored a slot instead of
        // its team would fail.
        using var store = Bracket([30, 31, 32, 33, 34, 35, 36, 37]);
        store.SetInt(PrefKeys.TorunamentMatchResult, result);

        var winners = new TournamentBracket(store, new RandomSource(5)).DecideQuarterFinals();

        Assert.Equal(30 + winningSlot, store.GetInt(PrefKeys.WinnersLevelA(0)));
        Assert.Equal(result, store.GetInt(PrefKeys.MatchResultsLevelA(0)));
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(winners[k], store.GetInt(PrefKeys.WinnersLevelA(k)));
            var outcome = store.GetInt(PrefKeys.MatchResultsLevelA(k));
            // Match k is between slots 2k and 2k + 1: for k = 2, outcome 1 gives team 34 and
            // outcome 0 gives team 35.
            Assert.Equal(outcome == 1 ? 30 + (2 * k) : 31 + (2 * k), winners[k]);
        }
    }

    [Fact]
    public void The_cpu_matches_are_fair_coins_drawn_anew_each_time()
    {
        using var store = Bracket([0, 1, 2, 3, 4, 5, 6, 7]);
        var bracket = new TournamentBracket(store, new RandomSource(9));
        var firstTeamWins = new int[4];
        const int Rounds = 2000;
        for (var i = 0; i < Rounds; i++)
        {
            var winners = bracket.DecideQuarterFinals();
            // Match 0 follows the stored result and is no coin, so counting starts at 1. Each slot
            // holds its own number, so winner 2 * k is the first team of match k.
            for (var k = 1; k < 4; k++)
            {
                firstTeamWins[k] += winners[k] == 2 * k ? 1 : 0;
            }
        }

        for (var k = 1; k < 4; k++)
        {
            // The range is 900 to 1100 wins of 2000. One standard deviation of a fair coin is
            // about 22 here, so the margin is wide, and the fixed seed keeps the counts the same.
            Assert.InRange(firstTeamWins[k], Rounds * 0.45, Rounds * 0.55);
        }
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(0, 41)]
    public void The_semi_finals_pair_the_quarter_final_winners_and_the_champion_follows_the_final(int result, int firstFinalist)
    {
        using var store = Bracket([0, 1, 2, 3, 4, 5, 6, 7]);
        for (var k = 0; k < 4; k++)
        {
            // Teams 40 to 43 are in no slot, so the finalists can only come from the stored
            // quarter-final winners.
            store.SetInt(PrefKeys.WinnersLevelA(k), 40 + k);
        }

        store.SetInt(PrefKeys.TorunamentMatchResult, result);
        var bracket = new TournamentBracket(store, new RandomSource(3));

        var finalists = bracket.DecideSemiFinals();

        Assert.Equal(firstFinalist, finalists[0]);
        Assert.Contains(finalists[1], new[] { 42, 43 });
        Assert.Equal(finalists[0], store.GetInt(PrefKeys.WinnersLevelB(0)));
        Assert.Equal(finalists[1], store.GetInt(PrefKeys.WinnersLevelB(1)));
        // The same stored result decides the semi-final and then the champion: with 0, team 41 is
        // the first finalist and the champion is the second one.
        Assert.Equal(finalists[result == 1 ? 0 : 1], bracket.Champion);
    }

    [Fact]
    public void The_reset_deletes_every_tournament_key_and_nothing_else()
    {
        using var store = Bracket([0, 1, 2, 3, 4, 5, 6, 7]);
        string[] kept = [PrefKeys.PlayerFlag, PrefKeys.OpponentFlag, PrefKeys.IsTournament, PrefKeys.PlayerMoney, PrefKeys.ShopItem(12)];
        foreach (var key in kept)
        {
            store.SetInt(key, 5);
        }

        var bracket = new TournamentBracket(store, new RandomSource(1));
        store.SetInt(PrefKeys.TorunamentLevel, 2);
        store.SetInt(PrefKeys.TorunamentMatchResult, 1);
        // Deciding both rounds fills the winner columns, so the reset has more to delete than the
        // slots and the stage.
        bracket.DecideQuarterFinals();
        bracket.DecideSemiFinals();

        bracket.Reset();

        foreach (var key in TournamentKeys())
        {
            Assert.False(store.HasKey(key), key);
        }

        // Comparing the values catches a key that was rewritten as well as one that was deleted;
        // the coins among them show that a plain reset pays nothing.
        Assert.All(kept, key => Assert.Equal(5, store.GetInt(key)));
    }

    /// <summary>
    /// A negative balance counts as 0 before the 5000 is added, and a sum beyond int.MaxValue stops
    /// there instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(120, 5120)]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(-40, 5000)]
    public void The_prize_and_the_reset_land_together(int coins, int coinsAfter)
    {
        using var store = Bracket([0, 1, 2, 3, 4, 5, 6, 7]);
        store.SetInt(PrefKeys.PlayerMoney, coins);
        store.SetInt(PrefKeys.TorunamentLevel, 3);

        new TournamentBracket(store, new RandomSource(1)).PayPrizeAndReset();

        Assert.Equal(coinsAfter, store.GetInt(PrefKeys.PlayerMoney));
        Assert.False(store.HasKey(PrefKeys.TorunamentLevel));
    }

    /// <summary>Every key the tournament owns.</summary>
    public static IEnumerable<string> TournamentKeys()
    {
        // The reset tests check just the keys given here, so a new tournament key has to be added
        // to be covered.
        yield return PrefKeys.TorunamentLevel;
        yield return PrefKeys.TorunamentMatchResult;
        for (var k = 0; k < 8; k++)
        {
            yield return PrefKeys.TournamentTeams(k);
        }

        for (var k = 0; k < 4; k++)
        {
            yield return PrefKeys.MatchResultsLevelA(k);
            yield return PrefKeys.WinnersLevelA(k);
        }

        for (var j = 0; j < 2; j++)
        {
            yield return PrefKeys.MatchResultsLevelB(j);
            yield return PrefKeys.WinnersLevelB(j);
        }
    }

    private static InMemoryPreferenceStore Bracket(int[] slots)
    {
        // The caller owns the store and disposes it.
        var store = new InMemoryPreferenceStore();
        for (var k = 0; k < slots.Length; k++)
        {
            store.SetInt(PrefKeys.TournamentTeams(k), slots[k]);
        }

        return store;
    }
}
