namespace TableFlick.Game.Replays;

/// <summary>
/// The snapshots of the last seconds, each written once as the match's thread takes it, as records in a ring of batches
/// made once: the recorder packs every batch as it fills, the goal replay reads the seconds around a goal out of the
/// ring, and neither copies a step. Each batch opens with every field, so the oldest can go without the others losing
/// their start. A batch is written over only once its packer is done with it: when the packer still has it in line,
/// the match's thread packs it itself first.
/// </summary>
internal sealed class SnapshotLog
{
    /// <summary>
    /// The match's ring: over eight seconds even while every piece moves (such a second fills five batches), and, at a
    /// second a batch at rest, about a minute of match for the packer to fall behind by before the match's thread packs
    /// one itself, as a match played headless, faster than time, fills a batch every few dozen microseconds while the
    /// pool thread may wait for a core.
    /// </summary>
    public const int MatchBatches = 64;

    private readonly SnapshotBatch[] _ring;
    private long _newest;
    private object? _lastSeries;
    private long _lastSequence;
    private BlockPacker? _packer;

    public SnapshotLog(int batches)
    {
        _ring = new SnapshotBatch[batches];
        for (var i = 0; i < batches; i++)
        {
            _ring[i] = new SnapshotBatch();
        }
    }

    /// <summary>The batches of the ring.</summary>
    public int Capacity => _ring.Length;

    /// <summary>Batches filled so far: it moves on once a batch, so a reader can look at what changes by the batch that seldom.</summary>
    public long Filled => _newest;

    /// <summary>The match time of the last goal among the snapshots written; −1 before the first.</summary>
    public int LastGoalMs { get; private set; } = -1;

    /// <summary>Raised when a snapshot with a goal is written, after <see cref="LastGoalMs"/> has moved to it.</summary>
    public event Action? GoalLogged;

    /// <summary>The match time of the newest snapshot written; −1 before the first.</summary>
    public int NewestMs { get; private set; } = -1;

    /// <summary>The batches kept, oldest first; the last is the one being filled.</summary>
    public int KeptBatches => (int)Math.Min(_newest + 1, _ring.Length);

    public SnapshotBatch Kept(int fromOldest) => _ring[(_newest - KeptBatches + 1 + fromOldest) % _ring.Length];

    /// <summary>Writes <paramref name="snapshot"/> as the newest record.</summary>
    public void Add(MatchSnapshot snapshot)
    {
        var changes = snapshot.ChangesSince(_lastSeries, _lastSequence);
        if (!ReferenceEquals(_lastSeries, snapshot.Series))
        {
            // Stored only when it changes: a reference stored goes through the collector's write barrier.
            _lastSeries = snapshot.Series;
        }

        _lastSequence = snapshot.Sequence;
        var batch = _ring[_newest % _ring.Length];
        batch.Add(snapshot, batch.Count == 0 ? SnapshotCodec.AllBits : changes);
        NewestMs = snapshot.TimeMs;
        if (snapshot.EventCount > 0)
        {
            NoteGoal(snapshot);
        }

        if (batch.IsFull)
        {
            Close();
        }
    }

    /// <summary>Hands the batch under way to the packer now (when it holds any record) and starts the next.</summary>
    public void Close()
    {
        var batch = _ring[_newest % _ring.Length];
        if (batch.Count == 0)
        {
            return;
        }

        _packer?.Pack(batch);
        _newest++;
        var next = _ring[_newest % _ring.Length];
        _packer?.Release(next);
        next.Clear();
    }

    /// <summary>From the next snapshot on, every batch goes to <paramref name="packer"/> as it fills (or is closed).</summary>
    public void Follow(BlockPacker packer)
    {
        if (_packer is not null)
        {
            throw new InvalidOperationException("A snapshot log has one packer at a time.");
        }

        // What was written before is not the packer's: its first batch starts afresh.
        Close();
        _packer = packer;
    }

    /// <summary>No more batches go to <paramref name="packer"/>; those it was handed are its own to finish.</summary>
    public void Unfollow(BlockPacker packer)
    {
        if (ReferenceEquals(_packer, packer))
        {
            _packer = null;
        }
    }

    private void NoteGoal(MatchSnapshot snapshot)
    {
        foreach (var matchEvent in snapshot.FrameEvents)
        {
            if (matchEvent.Kind == MatchEventKind.Goal)
            {
                LastGoalMs = snapshot.TimeMs;
                GoalLogged?.Invoke();
                return;
            }
        }
    }
}
