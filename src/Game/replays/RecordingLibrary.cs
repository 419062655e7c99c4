namespace TableFlick.Game.Replays;

/// <summary>One recording as the list shows it: its file, when its match began, both teams, the score and its length.</summary>
public sealed record RecordingEntry(string FileName, DateTime StartedUtc, int Team1, int Team2, int Goals1, int Goals2, float Length);

/// <summary>The recordings on the shelf, newest first, each summed up from its last whole snapshot.</summary>
public static class RecordingLibrary
{
    /// <summary>The recordings that can be read; one that cannot is left out with a log line.</summary>
    public static IReadOnlyList<RecordingEntry> List(IFileShelf shelf, Engine.Diagnostics.Log log)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        ArgumentNullException.ThrowIfNull(log);
        var entries = new List<RecordingEntry>();
        IReadOnlyList<ShelfEntry> files;
        try
        {
            files = shelf.List();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The recordings cannot be listed: {error.Message}");
            return entries;
        }

        foreach (var file in files)
        {
            if (!file.Name.EndsWith(MatchRecorder.Extension, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                using var stream = shelf.OpenRead(file.Name);
                var (started, last) = RecordingReader.ReadSummary(stream);
                if (last is not null)
                {
                    entries.Add(new RecordingEntry(file.Name, started, last.Side1.Team, last.Side2.Team, last.PlayerGoals, last.OpponentGoals, last.Time));
                }
            }
            catch (Exception error) when (error is RecordingFormatException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"Recording \"{file.Name}\" is left out of the list: {error.Message}");
            }
        }

        // Newest match first, whatever touched the files since.
        return [.. entries.OrderByDescending(static entry => entry.StartedUtc)];
    }
}
