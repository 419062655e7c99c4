namespace TableFlick.Soak;

/// <summary>The child's note of each operation, synced to disk before and after it, so a kill cannot outrun it.</summary>
internal sealed class Journal(string path) : IDisposable
{
    private readonly FileStream _file = new(path, FileMode.Append, FileAccess.Write, FileShare.Read);

    public void Begin(string operation) => Write($"begin {operation}\n");

    public void End() => Write("end\n");

    public void Dispose() => _file.Dispose();

    /// <summary>The operations that ended, and the one begun and not ended (null when none).</summary>
    public static (List<string> Ended, string? InFlight) Read(string path)
    {
        var ended = new List<string>();
        string? open = null;
        if (!File.Exists(path))
        {
            return (ended, null);
        }

        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith("begin ", StringComparison.Ordinal))
            {
                open = line["begin ".Length..];
            }
            else if (line == "end" && open is not null)
            {
                ended.Add(open);
                open = null;
            }
        }

        return (ended, open);
    }

    private void Write(string line)
    {
        _file.Write(System.Text.Encoding.UTF8.GetBytes(line));
        _file.Flush(flushToDisk: true);
    }
}
