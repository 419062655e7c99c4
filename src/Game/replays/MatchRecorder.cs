using System.Globalization;
using TableFlick.Game.Content;

namespace TableFlick.Game.Replays;

/// <summary>
/// Records the match scene's snapshots to the shelf of files as the match is played, one file per match, named by its
/// date, sides and score, and keeps the newest <see cref="KeptRecordings"/>. A shelf that cannot be written (full,
/// read-only) is logged once and the match plays on unrecorded. It only listens: the match never waits for it.
/// </summary>
public sealed class MatchRecorder : Component
{
    public const int KeptRecordings = 50;

    public const string Extension = ".tfr";

    /// <summary>The pieces still move after the final whistle; the recording goes on this long, then closes.</summary>
    private const int AfterResultMs = 3000;

    private readonly Action<MatchSnapshot> _onSnapshot;
    private MatchSnapshotSource? _source;
    private IFileShelf? _shelf;
    private RecordingWriter? _writer;
    private string? _name;
    private DateTime _startedLocal;
    private int _resultAtMs = -1;
    private bool _stopped;
    private Standing? _last;

    public MatchRecorder() => _onSnapshot = OnSnapshot;

    /// <summary>The file being written, or written; null before the match scene has started, or when the shelf failed at once.</summary>
    public string? FileName => _name;

    /// <summary>The recording is closed: the match is over, or the shelf failed.</summary>
    public bool IsClosed => _stopped;

    // The file is made as the scene starts, so that looking at the shelf and making a file take no frame of play.
    protected override void OnStart()
    {
        _source = Runtime.FindAllWith<MatchSnapshotSource>().FirstOrDefault();
        if (_source is null)
        {
            return;
        }

        _source.SnapshotTaken += _onSnapshot;
        try
        {
            _writer = Begin(_source);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Fail(error);
        }
    }

    protected override void OnDestroyed()
    {
        _source?.SnapshotTaken -= _onSnapshot;
        Finish();
    }

    /// <summary>The name of a recording: "2026-12-24_18-05-09_Brazil-Japan_2-1.tfr".</summary>
    public static string NameFor(DateTime startedLocal, int team1, int team2, int goals1, int goals2) =>
        string.Create(CultureInfo.InvariantCulture, $"{startedLocal:yyyy-MM-dd_HH-mm-ss}_{TeamName(team1)}-{TeamName(team2)}_{goals1}-{goals2}{Extension}");

    private static string TeamName(int team)
    {
        var name = team >= 0 && team < TeamFlags.Teams.Count ? TeamFlags.Teams[team].Name : "Team" + team.ToString(CultureInfo.InvariantCulture);
        return string.Concat(name.Where(char.IsAsciiLetterOrDigit));
    }

    private void OnSnapshot(MatchSnapshot snapshot)
    {
        if (_stopped || _writer is null)
        {
            return;
        }

        try
        {
            _writer.ThrowIfFailed();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Fail(error);
            return;
        }

        _last = new Standing(snapshot.Side1.Team, snapshot.Side2.Team, snapshot.PlayerGoals, snapshot.OpponentGoals);
        if (_resultAtMs < 0 && (snapshot.Panels & ShownPanels.Result) != 0)
        {
            _resultAtMs = snapshot.TimeMs;
        }

        if (_resultAtMs >= 0 && snapshot.TimeMs - _resultAtMs >= AfterResultMs)
        {
            Finish();
        }
    }

    private RecordingWriter Begin(MatchSnapshotSource source)
    {
        _startedLocal = DateTime.Now;

        // One look at the shelf serves both the name and the trimming; the file stays on this shelf to its end.
        _shelf = Runtime.Files;
        var shelf = _shelf.List();
        source.ReadSides(out var side1, out var side2);
        var name = Unused(NameFor(_startedLocal, side1.Team, side2.Team, 0, 0), shelf);
        var file = _shelf.Create(name);
        RecordingWriter writer;
        try
        {
            writer = RecordingWriter.Following(source.Log, file, _startedLocal.ToUniversalTime());
        }
        catch
        {
            file.Dispose();
            throw;
        }

        _name = name;
        Runtime.Log.Info($"Recording the match to \"{_name}\".");
        KeepNewest(shelf);
        return writer;
    }

    /// <summary>Writes what is left, closes the file and gives it the final score in its name.</summary>
    private void Finish()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        if (_writer is null || _name is null || _shelf is null)
        {
            return;
        }

        try
        {
            if (_last is null)
            {
                // Left before its first step: a file with no snapshot is no recording to keep.
                _writer.Dispose();
                _writer = null;
                _shelf.Delete(_name);
                _name = null;
                return;
            }

            _writer.Flush();
            _writer.Dispose();
            _writer = null;
            var final = NameFor(_startedLocal, _last.Value.Team1, _last.Value.Team2, _last.Value.Goals1, _last.Value.Goals2);
            if (final != _name)
            {
                final = Unused(final, _shelf.List());
                _shelf.Rename(_name, final);
                _name = final;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Fail(error);
        }
    }

    private void Fail(Exception error)
    {
        _stopped = true;
        Runtime.Log.Warning($"Recording stopped: {error.Message} The match plays on unrecorded.");
        try
        {
            _writer?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // The shelf already said no; the line above is the one the player needs.
            _ = closing;
        }

        _writer = null;
    }

    private static string Unused(string name, IReadOnlyList<ShelfEntry> shelf)
    {
        var taken = shelf.Select(static entry => entry.Name).ToHashSet(StringComparer.Ordinal);
        var stem = name[..^Extension.Length];
        for (var n = 2; taken.Contains(name); n++)
        {
            name = string.Create(CultureInfo.InvariantCulture, $"{stem}_{n}{Extension}");
        }

        return name;
    }

    /// <summary>Makes room for the recording just begun: of those on the shelf before it, the newest but one fewer stay.</summary>
    private void KeepNewest(IReadOnlyList<ShelfEntry> before)
    {
        var shelf = _shelf!;
        var recordings = before.Where(static entry => entry.Name.EndsWith(Extension, StringComparison.Ordinal)).ToList();
        for (var i = KeptRecordings - 1; i < recordings.Count; i++)
        {
            shelf.Delete(recordings[i].Name);
        }
    }

    /// <summary>What the final name of a recording is made of, as the last snapshot had it.</summary>
    private readonly record struct Standing(int Team1, int Team2, int Goals1, int Goals2);
}
