/*
 * Starts this same assembly as a child process, lets it be killed, and compares what the store
 * then holds with what the child's journal says. AtEveryBoundary gives each kill its own folder,
 * while AtRandom keeps one store per lane alive from kill to kill. Both go through Child, then
 * Verify, then Sum. Verify needs the child to have ended, and it consumes the journal; the state
 * it read becomes the starting point of the lane's next round.
 */
using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Soak;

/// <summary>
/// Kills a child that plays the game's operations on the real store, with SIGKILL, and checks the store after each kill:
/// it opens as it is, every operation that ended is in it, and the one under way is in it whole or not at all.
/// </summary>
internal static class KillRun
{
    /// <summary>
    /// Faults can outnumber half operations and lost values together, since a store that opened
    /// with a log line or as another type is listed too.
    /// </summary>
    public sealed record Figures(int Runs, int Kills, int Opened, int HalfOperations, int LostValues, IReadOnlyList<string> Faults)
    {
        public override string ToString() =>
            $"child runs {Runs}, killed {Kills}, store opened as it was {Opened}, half operations {HalfOperations}, lost values {LostValues}";
    }

    /// <summary>One fresh store per kill, the same operations each time, killed at write boundary 1, 2, 3 … to the last.</summary>
    public static Figures AtEveryBoundary(string folder, int seed, int operations)
    {
        var dry = Path.Combine(folder, "dry");
        Directory.CreateDirectory(dry);
        var output = Child(dry, seed, operations, killAt: 0, killAfter: null).Output;
        // The dry run prints, for example, "boundaries 57", which gives 57 rounds.
        var boundaries = long.Parse(output.Split(' ')[1], CultureInfo.InvariantCulture);
        var results = new Check[boundaries];
        // The upper bound is exclusive, hence the + 1. Each round has its own folder and its own
        // slot in the array, so the parallel rounds need no lock.
        Parallel.For(1, boundaries + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
        {
            var round = Path.Combine(folder, $"kill-{n}");
            Directory.CreateDirectory(round);
            var before = Empty();
            var killed = Child(round, seed, operations, killAt: n, killAfter: null).Killed;
            results[n - 1] = Verify(round, before, killed);
        });

        return Sum(results);
    }

    /// <summary>
    /// Stores that live on across <paramref name="kills"/> kills in all, each kill at a random boundary or a random
    /// moment; <paramref name="lanes"/> stores are killed side by side.
    /// </summary>
    public static Figures AtRandom(string folder, int seed, int kills, int operations, int lanes = 1)
    {
        var results = new Figures[lanes];
        Parallel.For(0, lanes, lane =>
        {
            var laneFolder = Path.Combine(folder, $"lane-{lane}");
            Directory.CreateDirectory(laneFolder);
            // The remainder goes to the first lanes: 10 kills over 4 lanes are 3, 3, 2 and 2.
            results[lane] = AtRandomInOneStore(laneFolder, seed + lane, (kills / lanes) + (lane < kills % lanes ? 1 : 0), operations);
        });

        return new Figures(
            results.Sum(static f => f.Runs),
            results.Sum(static f => f.Kills),
            results.Sum(static f => f.Opened),
            results.Sum(static f => f.HalfOperations),
            results.Sum(static f => f.LostValues),
            [.. results.SelectMany(static f => f.Faults)]);
    }

    private static Figures AtRandomInOneStore(string folder, int seed, int kills, int operations)
    {
        var random = new Random(seed);
        var results = new List<Check>();
        var before = Empty();
        var killed = 0;
        // Only real kills count towards the goal; a child that finishes first is still verified
        // and counted as a run.
        while (killed < kills)
        {
            var atBoundary = random.Next(2) == 0;
            // Just one kind of kill is armed per run. With 8 operations the boundary is drawn from
            // 1 to 95, and when the run passes fewer than that, the child ends by itself.
            var run = Child(
                folder,
                random.Next(),
                operations,
                killAt: atBoundary ? random.Next(1, 12 * operations) : 0,
                killAfter: atBoundary ? null : TimeSpan.FromMilliseconds(random.Next(150, 1500)));
            var check = Verify(folder, before, run.Killed);
            results.Add(check);
            killed += run.Killed ? 1 : 0;
            // The next round starts from what the store really holds, even after a fault, so one
            // fault is not reported again in later rounds.
            before = check.After;

            // Everything bought: start again from an empty store, so purchases go on.
            if (Ledger.Keys.Where(static key => key.StartsWith("shopItem-", StringComparison.Ordinal)).All(key => before[key] == 1))
            {
                foreach (var file in Directory.GetFiles(folder))
                {
                    File.Delete(file);
                }

                before = Empty();
            }
        }

        return Sum([.. results]);
    }

    private static Dictionary<string, int> Empty() => Ledger.Keys.ToDictionary(static key => key, static _ => 0);

    private static (bool Killed, string Output) Child(string folder, int seed, int operations, long killAt, TimeSpan? killAfter)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
                 {
                     typeof(KillRun).Assembly.Location, "child", Path.Combine(folder, DataFolders.PreferenceFileName),
                     seed.ToString(CultureInfo.InvariantCulture), operations.ToString(CultureInfo.InvariantCulture),
                     killAt.ToString(CultureInfo.InvariantCulture), Path.Combine(folder, "journal.txt"),
                 })
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The child did not start.");
        // Both streams are drained while the child runs; a full pipe would block it, and the wait
        // below would not end.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var killedByUs = false;
        if (killAfter is { } delay && !child.WaitForExit(delay))
        {
            child.Kill();
            killedByUs = true;
        }

        child.WaitForExit();
        // 137 is 128 plus 9, the exit code of a process ended by SIGKILL, which is how a kill from
        // inside the child shows here.
        var killed = killedByUs || child.ExitCode == 137;
        if (!killed && child.ExitCode != 0)
        {
            throw new InvalidOperationException($"The child failed with exit code {child.ExitCode}:\n{output.Result}\n{errors.Result}");
        }

        return (killed, output.Result.Trim());
    }

    private static Check Verify(string folder, Dictionary<string, int> before, bool killed)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var store = PreferenceStoreOpener.Open(Path.Combine(folder, DataFolders.PreferenceFileName), log);
        var opened = store is SqlitePreferenceStore && lines.Lines.Count == 0;
        var actual = Ledger.Read(store);
        var (ended, inFlight) = Journal.Read(Path.Combine(folder, "journal.txt"));
        // The journal is opened for appending, so a leftover would make the next round apply these
        // operations a second time.
        File.Delete(Path.Combine(folder, "journal.txt"));

        var history = new List<Dictionary<string, int>> { before };
        foreach (var operation in ended)
        {
            history.Add(Ledger.Apply(history[^1], operation));
        }

        var expected = history[^1];
        // The operation under way may be missing or complete. With 3 wins and 300 coins and a
        // "win" begun, 3 and 300 or 4 and 400 pass, but 4 and 300 is half an operation. A kill
        // after the commit but before the end line leaves the complete state.
        if (Ledger.Same(actual, expected) || (inFlight is not null && Ledger.Same(actual, Ledger.Apply(expected, inFlight))))
        {
            return new Check(killed, opened, Half: false, Lost: false, actual, null);
        }

        // A match with an earlier state means whole operations that had ended are gone; a state
        // found nowhere in the history counts as half.
        var lost = history.Any(state => Ledger.Same(actual, state));
        var fault = $"{folder}: after [{string.Join("; ", ended)}] with \"{inFlight}\" under way the store holds {Ledger.Describe(actual)}, expected {Ledger.Describe(expected)}";
        return new Check(killed, opened, Half: !lost, Lost: lost, actual, fault);
    }

    private static Figures Sum(Check[] checks) => new(
        checks.Length,
        checks.Count(static c => c.Killed),
        checks.Count(static c => c.Opened),
        checks.Count(static c => c.Half),
        checks.Count(static c => c.Lost),
        [.. checks.Where(static c => c.Fault is not null || !c.Opened).Select(static c => c.Fault ?? "the store did not open as it was")]);

    private sealed record Check(bool Killed, bool Opened, bool Half, bool Lost, Dictionary<string, int> After, string? Fault);
}
