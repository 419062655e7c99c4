using System.Globalization;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Tests.Diagnostics;

/// <summary>Numbers in interpolated log lines read the same on every machine, whatever its culture.</summary>
public sealed class InvariantLogTests
{
    [Fact]
    public void An_interpolated_line_writes_its_numbers_in_the_invariant_culture_under_a_comma_culture()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var before = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = comma;
        try
        {
            var power = 41.04f;
            var seconds = 1234.6;
            Assert.Equal("41,04", power.ToString());

            log.Info($"shoot power: {power}");
            log.Warning($"late by {seconds:F1} s");
            log.Error($"{seconds,8:N0}|");
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = before;
        }

        Assert.Equal(["shoot power: 41.04", "late by 1234.6 s", "   1,235|"], lines.Lines);
    }
}
