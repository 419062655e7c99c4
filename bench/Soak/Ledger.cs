using System.Globalization;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;

namespace TableFlick.Soak;

/// <summary>
/// The operations of the game that write several keys, and what each does to the keys that matter: the child writes
/// each one down before it starts ("begin") and after it returns ("end"), so that after a kill the parent knows which
/// operations must be in the store and which one may or may not be.
/// </summary>
internal static class Ledger
{
    public static readonly string[] Keys =
    [
        PrefKeys.PlayerMoney, PrefKeys.PlayerWins, PrefKeys.TorunamentLevel, PrefKeys.TorunamentMatchResult,
        PrefKeys.ShopItem(1), PrefKeys.ShopItem(2), PrefKeys.ShopItem(3), PrefKeys.ShopItem(11), PrefKeys.ShopItem(12), PrefKeys.ShopItem(13),
    ];

    public static Dictionary<string, int> Read(IPreferenceStore store) => Keys.ToDictionary(static key => key, key => store.GetInt(key));

    /// <summary>The keys after <paramref name="operation"/> ("win", "tournament-won", "tournament-lost", "prize", "reset", "buy KEY PRICE").</summary>
    public static Dictionary<string, int> Apply(Dictionary<string, int> before, string operation)
    {
        var after = new Dictionary<string, int>(before);
        var parts = operation.Split(' ');
        switch (parts[0])
        {
            case "win":
                Win(after);
                break;
            case "tournament-won":
                Win(after);
                after[PrefKeys.TorunamentMatchResult] = 1;
                after[PrefKeys.TorunamentLevel]++;
                break;
            case "tournament-lost":
                after[PrefKeys.TorunamentMatchResult] = 0;
                after[PrefKeys.TorunamentLevel]++;
                break;
            case "prize":
                after[PrefKeys.PlayerMoney] = StoredTotals.Sum(after[PrefKeys.PlayerMoney], 5000);
                EndTournament(after);
                break;
            case "reset":
                EndTournament(after);
                break;
            case "buy":
                after[PrefKeys.PlayerMoney] -= int.Parse(parts[2], CultureInfo.InvariantCulture);
                after[parts[1]] = 1;
                break;
            default:
                throw new InvalidOperationException($"Unknown operation \"{operation}\".");
        }

        return after;
    }

    public static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) => Keys.All(key => a[key] == b[key]);

    public static string Describe(Dictionary<string, int> values) => string.Join(", ", Keys.Select(key => $"{key}={values[key]}"));

    private static void Win(Dictionary<string, int> values)
    {
        values[PrefKeys.PlayerWins] = StoredTotals.Sum(values[PrefKeys.PlayerWins], 1);
        values[PrefKeys.PlayerMoney] = StoredTotals.Sum(values[PrefKeys.PlayerMoney], 100);
    }

    private static void EndTournament(Dictionary<string, int> values)
    {
        values[PrefKeys.TorunamentLevel] = 0;
        values[PrefKeys.TorunamentMatchResult] = 0;
    }
}
