/*
 * Times the same small batch of preference writes in two rounds against a store in a temporary
 * folder, first with the file free and then with a second SQLite connection holding it locked. Run
 * owns the folder, the store and the lock, Time does the writing and counts refusals, and Median
 * condenses the timings. The free round has to come first, because the lock stays in place until
 * Run ends.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TableFlick.Soak;

/// <summary>How long one write of a match end takes on the real store: taken by the file, and refused by a lock held elsewhere.</summary>
internal static class Writes
{
    public sealed record Figures(double AcceptedMedianMs, double AcceptedMaxMs, double RefusedMedianMs, double RefusedMaxMs, int Refused, int Tries)
    {
        public override string ToString() =>
            $"accepted: median {AcceptedMedianMs:0.00} ms, longest {AcceptedMaxMs:0.00} ms; refused by a lock: {Refused} of {Tries}, median {RefusedMedianMs:0.00} ms, longest {RefusedMaxMs:0.00} ms";
    }

    /// <summary>
    /// Needs at least one try: with none, Median indexes an empty array and throws.
    /// </summary>
    public static Figures Run(int tries)
    {
        var folder = Directory.CreateTempSubdirectory("tableflick-writes-").FullName;
        try
        {
            var path = Path.Combine(folder, DataFolders.PreferenceFileName);
            using var store = PreferenceStoreOpener.Open(path, new Log());
            var accepted = Time(store, tries, out _);
            // Without pooling, disposing this connection really closes the file, which ends the
            // open transaction. Both connections are disposed on leaving the try block, so before
            // the finally deletes the folder.
            using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }

            var refused = Time(store, tries, out var refusals);
            return new Figures(Median(accepted), accepted.Max(), Median(refused), refused.Max(), refusals, tries);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Time(IPreferenceStore store, int tries, out int refusals)
    {
        var times = new double[tries];
        refusals = 0;
        for (var i = 0; i < tries; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var accepted = store.WriteBatch(static writes =>
            {
                writes.SetInt("PlayerWins", writes.GetInt("PlayerWins") + 1);
                writes.SetInt("PlayerMoney", writes.GetInt("PlayerMoney") + 100);
                writes.SetInt("TorunamentMatchResult", 1);
                writes.SetInt("TorunamentLevel", 1);
            });
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            refusals += accepted ? 0 : 1;
        }

        return times;
    }

    /// <summary>
    /// Sorts a copy and takes the upper middle for an even count: 1, 2, 3, 4 gives index 2, so 3.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
