using System.Diagnostics;
using System.Globalization;

namespace TableFlick.Benchmarks.Table;

/// <summary>One line of the table: a figure beside its anchor measured in the same run, over several interleaved rounds.</summary>
internal sealed record Row(string Figure, string Measure, double Value, double Anchor, string Unit, double Ratio, double RatioLow, double RatioHigh, string Target, bool? Met)
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public string ToLine() => string.Join('\t',
        Figure, Measure, Value.ToString("R", Invariant), Anchor.ToString("R", Invariant), Unit, Ratio.ToString("R", Invariant),
        RatioLow.ToString("R", Invariant), RatioHigh.ToString("R", Invariant), Target, Met switch { true => "yes", false => "no", null => "-" });

    public static Row Parse(string line)
    {
        var f = line.Split('\t');
        return new Row(f[0], f[1], D(f[2]), D(f[3]), f[4], D(f[5]), D(f[6]), D(f[7]), f[8], f[9] switch { "yes" => true, "no" => false, _ => null });

        static double D(string text) => double.Parse(text, Invariant);
    }
}

/// <summary>Medians and spreads of paired samples: each round measures the figure and its anchor one after the other.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>A row from paired rounds: the ratio is the median of the rounds' ratios, the spread their lowest and highest.</summary>
    public static Row Paired(string figure, string measure, IReadOnlyList<double> values, IReadOnlyList<double> anchors, string unit, string target, Func<double, bool>? met)
    {
        var ratios = values.Zip(anchors, static (v, a) => a > 0 ? v / a : double.NaN).Where(double.IsFinite).ToArray();
        var ratio = Median(ratios);
        return new Row(figure, measure, Median(values), Median(anchors), unit, ratio, ratios.DefaultIfEmpty(double.NaN).Min(), ratios.DefaultIfEmpty(double.NaN).Max(), target, met?.Invoke(ratio));
    }

    /// <summary>A row with no anchor: the spread is that of the value itself.</summary>
    public static Row Absolute(string figure, string measure, IReadOnlyList<double> values, string unit, string target, Func<double, bool>? met)
    {
        var value = Median(values);
        return new Row(figure, measure, value, double.NaN, unit, double.NaN, values.DefaultIfEmpty(double.NaN).Min(), values.DefaultIfEmpty(double.NaN).Max(), target, met?.Invoke(value));
    }

    public static double Milliseconds(long startTimestamp) => Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
}
