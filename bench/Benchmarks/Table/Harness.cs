/*
 * Turns the first command-line word into a headless measurement and, for the full table, gathers
 * rows from several figures into lines. TryRun picks the command; Table runs the figures in order
 * and writes the result. Figures that need a fresh process go through TimeChild, which starts this
 * same executable with another of TryRun's commands. Parent and child therefore depend on each
 * other through the command names and the text the child prints.
 */
using System.Diagnostics;
using System.Globalization;
using TableFlick.Game.Persistence;

namespace TableFlick.Benchmarks.Table;

/// <summary>
/// The benchmark table's headless half and its child processes. `table [--dry] --out FILE` writes one row a line;
/// `scene-load NAME N`, `match [N] [--unrecorded]` and `noop` are what the table runs as fresh processes.
/// </summary>
internal static class Harness
{
    /// <summary>
    /// This field hides the class of the same name inside Harness, which is why the entries spell
    /// out the namespace.
    /// </summary>
    private static readonly string[] SceneNames =
    [
        Game.Persistence.SceneNames.Menu, Game.Persistence.SceneNames.Config, Game.Persistence.SceneNames.Game, Game.Persistence.SceneNames.Tournament,
        Game.Persistence.SceneNames.Shop, Game.Persistence.SceneNames.ShopTeam, Game.Persistence.SceneNames.ShopFormation, Game.Persistence.SceneNames.BuyCoinPack,
    ];

    /// <summary>
    /// False means the first word is missing or not a command here, and the caller goes on to the
    /// benchmark runner with the same arguments.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        switch (args.FirstOrDefault())
        {
            case "table":
                exitCode = Table(args.Contains("--dry"), Option(args, "--out"), Option(args, "--only"));
                return true;
            case "scene-load":
                var (first, repeated) = HeadlessFigures.SceneLoad(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
                // SceneLoads parses this line: two numbers split by a tab, in the invariant
                // culture. Changing the format or printing anything ahead of it breaks the
                // parent's parsing.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first:R}\t{repeated:R}"));
                return true;
            case "match":
                // One match, or N in a row to give a profiler something to sample.
                for (var i = 0; i < (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1); i++)
                {
                    // Seeds run from 1 to N, so the matches differ from each other but repeat from
                    // run to run.
                    using var match = MatchSession.Start(seed: i + 1, recorded: !args.Contains("--unrecorded"));
                    match.RunToEnd();
                }

                return true;
            case "noop":
                return true;
            case "online":
                exitCode = OnlineFigures.Run(args.Contains("--dry"));
                return true;
            case "recording":
                exitCode = RecordingFigures.Run(Option(args, "--out"));
                return true;
            case "report":
                exitCode = Report.Write(args);
                return true;
            default:
                return false;
        }
    }

    private static int Table(bool dry, string? output, string? only)
    {
        var rows = new List<Row>();
        // The compiler fills name with the source text of the argument, so `--only Growth` keeps
        // the call that contains "Growth", case included. The iterator methods in this class start
        // work only when enumerated, so a figure filtered out here launches no child process.
        void Add(IEnumerable<Row> some, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(some))] string name = "")
        {
            if (only is not null && !name.Contains(only, StringComparison.Ordinal))
            {
                return;
            }

            foreach (var row in some)
            {
                rows.Add(row);
                // Progress goes to the error stream so that standard output carries just the
                // table's lines when no file is given.
                Console.Error.WriteLine($"  {row.Figure}: {row.Measure} = {row.Value:G4} {row.Unit} (× {row.Ratio:F2})");
            }
        }

        Add(HeadlessFigures.MatchFrames(dry ? 1 : 5));
        Add(HeadlessFigures.PhysicsStep(dry ? 2 : 15, dry ? 200 : 2000));
        Add(HeadlessFigures.Growth(dry ? 2 : 11, dry ? 30 : 300));
        Add(FreshMatch(dry ? 1 : 5));
        Add(SceneLoads(dry ? 1 : 3));
        Add(HeadlessFigures.Session(dry ? 2 : 10));
        Add(RecordingFigures.Rows(dry ? 1 : 5, dry ? 300 : 3000));
        var lines = rows.Select(static row => row.ToLine()).ToArray();
        if (output is null)
        {
            foreach (var line in lines)
            {
                Console.WriteLine(line);
            }
        }
        else
        {
            File.WriteAllLines(output, lines);
        }

        return 0;
    }

    /// <summary>Figure 3 (fresh): a whole match in a new process, beside a new process that does nothing.</summary>
    private static IEnumerable<Row> FreshMatch(int rounds)
    {
        var match = new List<double>();
        var empty = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            // Alternating the two commands lets a slow spell of the machine fall on both lists
            // rather than on one.
            match.Add(TimeChild("match").Seconds);
            empty.Add(TimeChild("noop").Seconds);
        }

        var row = Stats.Paired("3 180 s match headless, fresh process", "process start to exit (anchor: an empty .NET process)", match, empty, "s", "≤ 0.35 s", null);
        // The verdict rests on the row's value in seconds, not on its ratio to the empty process:
        // 0.31 meets the target, 0.40 does not.
        yield return row with { Met = row.Value <= 0.35 };
    }

    /// <summary>Figure 6: each scene's first load in a fresh process, then its repeated loads there.</summary>
    private static IEnumerable<Row> SceneLoads(int rounds)
    {
        foreach (var scene in SceneNames)
        {
            var first = new List<double>();
            var repeated = new List<double>();
            for (var i = 0; i < rounds; i++)
            {
                // The child prints the first load and the repeated figure, in that order.
                var fields = TimeChild("scene-load", scene, "20").Output.Trim().Split('\t');
                first.Add(double.Parse(fields[0], CultureInfo.InvariantCulture));
                repeated.Add(double.Parse(fields[1], CultureInfo.InvariantCulture));
            }

            yield return Stats.Absolute("6 scene load", $"\"{scene}\" first, headless in a fresh process (its content made in it)", first, "ms", "< 100 ms", static v => v < 100);
            yield return Stats.Absolute("6 scene load", $"\"{scene}\" repeated", repeated, "ms", "< 1 ms", static v => v < 1);
        }
    }

    private static (double Seconds, string Output) TimeChild(params string[] arguments)
    {
        // Redirecting the output requires UseShellExecute to be false.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The clock starts before the process does, so creating it and starting the runtime count
        // too.
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        // Reading to the end must come before waiting: a child that fills the pipe would block on
        // its write and never exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (clock.Elapsed.TotalSeconds, output);
    }

    /// <summary>
    /// Returns the word after the option, or null when the option is absent or comes last. With
    /// `table --out a.txt` it gives "a.txt"; with a bare `--out` at the end Table prints to the
    /// console.
    /// </summary>
    internal static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
