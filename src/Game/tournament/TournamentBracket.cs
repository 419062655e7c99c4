using TableFlick.Engine.Diagnostics;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tournament;

/// <summary>
/// The eight-team knock-out as it stands in the preference store: the draw, the coin-decided CPU matches of each column,
/// the winners, the next match of the player and the end of the tournament. The player always holds the first place of
/// its pairing; the slot right after it is its next opponent.
/// </summary>
public sealed class TournamentBracket(IPreferenceStore store, RandomSource random)
{
    /// <summary>Teams 0 to 7 are the field of the draw.</summary>
    public const int DrawnTeams = PrefKeys.TournamentSlots;

    public const int FinalPrize = 5000;

    /// <summary>The stored stage: 0 new, 1 to 3 after the quarter-final, semi-final and final.</summary>
    public int Stage => store.GetInt(PrefKeys.TorunamentLevel);

    public bool PlayerWonLastMatch => store.GetInt(PrefKeys.TorunamentMatchResult) == 1;

    public int Team(int slot) => store.GetInt(PrefKeys.TournamentTeams(slot));

    public int SemiFinalist(int k) => store.GetInt(PrefKeys.WinnersLevelA(k));

    public int Finalist(int j) => store.GetInt(PrefKeys.WinnersLevelB(j));

    /// <summary>Not stored: the first finalist (the player) when it won the final, else the second.</summary>
    public int Champion => Finalist(PlayerWonLastMatch ? 0 : 1);

    /// <summary>
    /// Shuffles in place so that no entry stays where it was (a random cycle): j is drawn from 0 to i − 1, never i.
    /// Drawn from the opponents in ascending order, the first of them is therefore never the player's first opponent.
    /// </summary>
    public static void Shuffle(List<int> list, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The winner of a pairing: the first team when the stored outcome is 1, the second for any other value.</summary>
    public static int WinnerOf(int outcome, int first, int second) => outcome == 1 ? first : second;

    /// <summary>A new bracket: the player in slot 0 and seven of teams 0 to 7 shuffled behind it; returns the eight slots.</summary>
    public int[] Draw(int playerTeam)
    {
        var opponents = new List<int>(DrawnTeams);
        for (var team = 0; team < DrawnTeams; team++)
        {
            if (team != playerTeam)
            {
                opponents.Add(team);
            }
        }

        // A player from outside the field leaves eight candidates: the last one sits out.
        if (opponents.Count == DrawnTeams)
        {
            opponents.RemoveAt(DrawnTeams - 1);
        }

        Shuffle(opponents, random);
        var slots = new int[DrawnTeams];
        slots[0] = playerTeam;
        for (var k = 1; k < DrawnTeams; k++)
        {
            slots[k] = opponents[k - 1];
        }

        store.WriteBatch(writes =>
        {
            for (var k = 0; k < DrawnTeams; k++)
            {
                writes.SetInt(PrefKeys.TournamentTeams(k), slots[k]);
            }
        });
        return slots;
    }

    /// <summary>Quarter-final 0 is the player's stored result, the other three a fair coin each; returns the four winners.</summary>
    public int[] DecideQuarterFinals()
    {
        var outcomes = new int[PrefKeys.LevelASlots];
        var winners = new int[PrefKeys.LevelASlots];
        outcomes[0] = store.GetInt(PrefKeys.TorunamentMatchResult);
        for (var k = 1; k < outcomes.Length; k++)
        {
            outcomes[k] = Coin();
        }

        for (var k = 0; k < winners.Length; k++)
        {
            winners[k] = WinnerOf(outcomes[k], Team(2 * k), Team((2 * k) + 1));
        }

        store.WriteBatch(writes =>
        {
            for (var k = 0; k < winners.Length; k++)
            {
                writes.SetInt(PrefKeys.MatchResultsLevelA(k), outcomes[k]);
                writes.SetInt(PrefKeys.WinnersLevelA(k), winners[k]);
            }
        });
        return winners;
    }

    /// <summary>Semi-final 0 is the player's stored result, the other a fair coin; returns the two finalists.</summary>
    public int[] DecideSemiFinals()
    {
        var outcomes = new[] { store.GetInt(PrefKeys.TorunamentMatchResult), Coin() };
        var finalists = new int[PrefKeys.LevelBSlots];
        for (var j = 0; j < finalists.Length; j++)
        {
            finalists[j] = WinnerOf(outcomes[j], SemiFinalist(2 * j), SemiFinalist((2 * j) + 1));
        }

        store.WriteBatch(writes =>
        {
            for (var j = 0; j < finalists.Length; j++)
            {
                writes.SetInt(PrefKeys.MatchResultsLevelB(j), outcomes[j]);
                writes.SetInt(PrefKeys.WinnersLevelB(j), finalists[j]);
            }
        });
        return finalists;
    }

    /// <summary>The player's next match against the CPU: both teams and the mode, in one go.</summary>
    public void StoreNextMatch(int playerTeam, int opponentTeam) =>
        store.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.PlayerFlag, playerTeam);
            writes.SetInt(PrefKeys.OpponentFlag, opponentTeam);
            writes.SetInt(PrefKeys.GameMode, 0);
        });

    /// <summary>Deletes every tournament key and nothing else.</summary>
    public void Reset() => store.WriteBatch(Reset);

    /// <summary>The champion's prize and the end of the tournament land together, so a kill cannot pay twice or lose the prize.</summary>
    public void PayPrizeAndReset() =>
        store.WriteBatch(writes =>
        {
            StoredTotals.Add(writes, PrefKeys.PlayerMoney, FinalPrize);
            Reset(writes);
        });

    /// <summary>A made-up result of the player's match and the stage after it, as the end of a match would store them.</summary>
    public void FakeResult(int result) =>
        store.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.TorunamentMatchResult, result);
            writes.SetInt(PrefKeys.TorunamentLevel, writes.GetInt(PrefKeys.TorunamentLevel) + 1);
        });

    private static void Reset(IPreferenceWriter writes)
    {
        writes.DeleteKey(PrefKeys.TorunamentLevel);
        writes.DeleteKey(PrefKeys.TorunamentMatchResult);
        for (var k = 0; k < PrefKeys.TournamentSlots; k++)
        {
            writes.DeleteKey(PrefKeys.TournamentTeams(k));
        }

        for (var k = 0; k < PrefKeys.LevelASlots; k++)
        {
            writes.DeleteKey(PrefKeys.MatchResultsLevelA(k));
            writes.DeleteKey(PrefKeys.WinnersLevelA(k));
        }

        for (var j = 0; j < PrefKeys.LevelBSlots; j++)
        {
            writes.DeleteKey(PrefKeys.MatchResultsLevelB(j));
            writes.DeleteKey(PrefKeys.WinnersLevelB(j));
        }
    }

    private int Coin() => random.Value01() >= 0.5f ? 1 : 0;
}
