namespace TableFlick.Engine.Diagnostics;

/// <summary>
/// Writes an error in full the first time; the same error again (same place, same exception and stack) becomes a count,
/// written at 2, 10, 100, 1000… times and once more at the end, so a step that throws every frame cannot flood the log.
/// </summary>
public sealed class ErrorLog(Log log)
{
    // Past this many kinds of error, new kinds are written in full each time rather than remembered.
    private const int MaxKinds = 256;

    private readonly Dictionary<string, Repeat> _seen = new(StringComparer.Ordinal);

    public void Report(Exception error, string where)
    {
        var text = $"{where}: {error}";
        if (!_seen.TryGetValue(text, out var repeat))
        {
            if (_seen.Count < MaxKinds)
            {
                _seen[text] = new Repeat(where, error.GetType().Name, error.Message);
            }

            log.Error(text);
            return;
        }

        repeat.Count++;
        if (repeat.Count == 2 || IsPowerOfTen(repeat.Count))
        {
            repeat.Written = repeat.Count;
            log.Error(repeat.Line("so far"));
        }
    }

    /// <summary>Writes the final count of every error repeated since its last count line.</summary>
    public void Flush()
    {
        foreach (var repeat in _seen.Values)
        {
            if (repeat.Count > repeat.Written)
            {
                repeat.Written = repeat.Count;
                log.Error(repeat.Line("in all"));
            }
        }
    }

    private static bool IsPowerOfTen(long count)
    {
        while (count >= 10 && count % 10 == 0)
        {
            count /= 10;
        }

        return count == 1;
    }

    private sealed class Repeat(string where, string kind, string message)
    {
        public long Count { get; set; } = 1;

        public long Written { get; set; } = 1;

        public string Line(string when) => $"{where}: the same {kind} again, {Count} times {when}: {message}";
    }
}
