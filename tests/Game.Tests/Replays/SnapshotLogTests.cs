using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

public sealed class SnapshotLogTests
{
    // Once the ring has gone round, its oldest place holds the newest batch: the kept batches must still read oldest
    // first, each from its own start, one going on where the one before it stopped, up to the newest snapshot.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(SnapshotCourse.Steps + 13)]
    public void The_kept_batches_read_oldest_first_up_to_the_newest_snapshot(int written)
    {
        var log = new SnapshotLog(3);
        var live = new MatchSnapshot();
        for (var taken = 0; taken < written; taken++)
        {
            log.Add(At(taken, live));
        }

        var read = new MatchSnapshot();
        var kept = Enumerable.Range(0, log.KeptBatches).Sum(b => log.Kept(b).Count);
        var step = written - kept;
        for (var b = 0; b < log.KeptBatches; b++)
        {
            var batch = log.Kept(b);
            var cursor = default(SnapshotBatch.Cursor);
            for (var i = 0; i < batch.Count; i++)
            {
                batch.ReadNext(ref cursor, read, out _);
                Snapshots.AssertSame(At(step++, new MatchSnapshot()), read, 0f, 0f);
            }
        }

        Assert.Equal(written, step);
        Assert.Equal((written - 1) * 20, log.NewestMs);
    }

    private static MatchSnapshot At(int step, MatchSnapshot into)
    {
        into.CopyFrom(SnapshotCourse.At(step % SnapshotCourse.Steps));
        into.TimeMs = step * 20;
        return into;
    }
}
