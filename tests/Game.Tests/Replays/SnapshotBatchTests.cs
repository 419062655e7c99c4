using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

/// <summary>A batch gives back every snapshot it was given, field for field, however often their sides are told or changed.</summary>
public sealed class SnapshotBatchTests
{
    // Snapshots copied rather than taken carry every field, the sides too, at every step; a match's sides change
    // about once. A batch keeps one pair of sides per change, so only sides that change at every step fill it early.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Every_record_reads_back_as_it_was_added(int sidesChangeEvery, bool filledBySides)
    {
        var batch = new SnapshotBatch();
        var added = new List<MatchSnapshot>();
        while (!batch.IsFull)
        {
            var snapshot = Snapshots.Sample(added.Count * 20);
            var change = sidesChangeEvery == 0 ? 0 : added.Count / sidesChangeEvery;
            snapshot.Side2 = new SideInfo(change % 21, change % 5, "CPU " + change);
            snapshot.Poses[3] = new Pose(added.Count * 0.1f, -added.Count * 0.2f, added.Count);
            batch.Add(snapshot, SnapshotCodec.AllBits);
            added.Add(snapshot);
        }

        var read = new MatchSnapshot();
        var cursor = default(SnapshotBatch.Cursor);
        foreach (var snapshot in added)
        {
            batch.ReadNext(ref cursor, read, out var changes);
            Assert.Equal(SnapshotCodec.AllBits, changes);
            Snapshots.AssertSame(snapshot, read, 0f, 0f);
        }

        if (filledBySides)
        {
            Assert.Equal(4, batch.Count);
        }
        else
        {
            Assert.InRange(batch.Count, 5, SnapshotBatch.Capacity);
        }
    }
}
