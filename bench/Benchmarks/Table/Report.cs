/*
 * Gathers result lines from the row files named on the command line and renders them as a Markdown
 * table, headed by details of the machine and runtime. Write parses the files with Row.Parse, has
 * Table build the block, and splices it into the output page. Table emits both markers itself,
 * which is how the next run finds the block to replace.
 */
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;

namespace TableFlick.Benchmarks.Table;

/// <summary>
/// Writes the table of a run into docs/performance.md between its two markers; the words around them (findings,
/// what was tried) are kept as they are, so a new run replaces only the figures.
/// </summary>
internal static class Report
{
    public const string Begin = "<!-- bench/run: table begins -->";
    public const string End = "<!-- bench/run: table ends -->";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int Write(string[] args)
    {
        var output = Harness.Option(args, "--out") ?? "docs/performance.md";
        var rows = new List<Row>();
        // Reads file names up to the next option. Without --rows, IndexOf gives -1, i starts at 0
        // and the loop is skipped. For "--rows a b --dry", i takes 1 and 2 and stops at 3.
        for (var i = Array.IndexOf(args, "--rows") + 1; i > 0 && i < args.Length && !args[i].StartsWith("--", StringComparison.Ordinal); i++)
        {
            // A missing file is passed over, so a run that produced only some figures can still be
            // reported.
            if (File.Exists(args[i]))
            {
                rows.AddRange(File.ReadAllLines(args[i]).Where(static line => line.Length > 0).Select(Row.Parse));
            }
        }

        var table = Table(rows, args);
        var existing = File.Exists(output) ? File.ReadAllText(output) : "";
        var begin = existing.IndexOf(Begin, StringComparison.Ordinal);
        var end = existing.IndexOf(End, StringComparison.Ordinal);
        // Text outside the markers survives only when both are found in order; otherwise the whole
        // page is replaced by a heading and the table.
        var text = begin >= 0 && end > begin
            ? existing[..begin] + table + existing[(end + End.Length)..]
            : "# Performance\n\n" + table + "\n";
        File.WriteAllText(output, text);
        Console.Error.WriteLine($"wrote {output} ({rows.Count} figures)");
        return 0;
    }

    private static string Table(List<Row> rows, string[] args)
    {
        var text = new StringBuilder();
        text.AppendLine(Begin);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"- date: {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"- commit: {Harness.Option(args, "--commit") ?? "unknown"}{(args.Contains("--dry") ? " (dry pass: few rounds, figures only indicative)" : "")}");
        text.AppendLine(CultureInfo.InvariantCulture, $"- machine: {Cpu()}, {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription}");
        // An unset switch reads as concurrent, which is the .NET default; only an explicit false
        // gives "non-concurrent".
        text.AppendLine(CultureInfo.InvariantCulture, $"- .NET {Environment.Version}; GC: {(GCSettings.IsServerGC ? "server" : "workstation")}, {(AppContext.TryGetSwitch("System.GC.Concurrent", out var concurrent) && !concurrent ? "non-concurrent" : "concurrent")}, latency mode {GCSettings.LatencyMode}");
        text.AppendLine(CultureInfo.InvariantCulture, $"- Mesa: {Harness.Option(args, "--mesa") ?? "unknown"} (software GL under Xvfb)");
        text.AppendLine();
        text.AppendLine("| figure | measure | value | anchor | ratio (median) | ratio spread (min–max) | target | met |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var row in rows)
        {
            // Rows without a ratio carry the spread of the value itself in RatioLow and RatioHigh,
            // so that spread needs the unit.
            var spread = double.IsNaN(row.Ratio)
                ? $"{Number(row.RatioLow)}–{Number(row.RatioHigh)} {row.Unit}"
                : $"{Number(row.RatioLow)}–{Number(row.RatioHigh)}";
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {row.Figure} | {row.Measure} | {Number(row.Value)} {row.Unit} | {(double.IsNaN(row.Anchor) ? "—" : $"{Number(row.Anchor)} {row.Unit}")} | {(double.IsNaN(row.Ratio) ? "—" : $"{Number(row.Ratio)}×")} | {spread} | {row.Target} | {row.Met switch { true => "yes", false => "**no**", null => "—" }} |");
        }

        text.AppendLine();
        text.AppendLine(End);
        return text.ToString();
    }

    /// <summary>
    /// Fewer decimals as the value grows: 1.234 stays "1.234", 12.34 becomes "12.3" and 123.4
    /// becomes "123". NaN marks a figure that does not exist and prints as a dash.
    /// </summary>
    private static string Number(double value) =>
        double.IsNaN(value) ? "—" : Math.Abs(value) >= 100 ? value.ToString("F0", Invariant) : Math.Abs(value) >= 10 ? value.ToString("F1", Invariant) : value.ToString("F3", Invariant);

    /// <summary>
    /// /proc/cpuinfo exists on Linux. Elsewhere the missing file raises an IOException, and some
    /// processors list no "model name"; both cases fall back to the architecture.
    /// </summary>
    private static string Cpu()
    {
        try
        {
            var model = File.ReadLines("/proc/cpuinfo").FirstOrDefault(static line => line.StartsWith("model name", StringComparison.Ordinal));
            return model is null ? RuntimeInformation.ProcessArchitecture.ToString() : model[(model.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
        }
        catch (IOException)
        {
            return RuntimeInformation.ProcessArchitecture.ToString();
        }
    }
}
