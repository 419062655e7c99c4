namespace TableFlick.Game.Persistence;

/// <summary>
/// The player's coins and wins as running totals: a total stops at the integer limit instead of wrapping to a debt,
/// and a stored value below zero (only a damaged or hand-edited store holds one) counts as zero where it is used.
/// </summary>
public static class StoredTotals
{
    public static int Read(IPreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Max(0, store.GetInt(key));
    }

    /// <summary>Adds <paramref name="amount"/> (a price is a negative amount) to the total under <paramref name="key"/>.</summary>
    public static void Add(IPreferenceWriter writes, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writes.SetInt(key, Sum(Math.Max(0, writes.GetInt(key)), amount));
    }

    public static int Sum(int total, int amount) => (int)Math.Clamp((long)total + amount, 0, int.MaxValue);
}
