using System.Numerics;
using TableFlick.Game.Opponent;
using TableFlick.Game.Replays;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Replays;

/// <summary>
/// The source's snapshots say which fields changed since the one before, and the encoders look at those only. A copy says
/// nothing, so an encoder fed copies compares every field: both must write the very same bytes.
/// </summary>
public sealed class SnapshotChangesTests
{
    [Fact]
    public void A_whole_match_recorded_from_the_source_is_the_file_its_snapshots_make_when_every_field_is_compared()
    {
        var match = RecordedMatch.Three;
        var startedUtc = RecordingFormat.ReadHeader(match.File);
        var file = new MemoryStream();
        using (var writer = new RecordingWriter(file, startedUtc))
        {
            foreach (var snapshot in match.Live)
            {
                Assert.Null(snapshot.Series);
                writer.Write(snapshot);
            }

            writer.Flush();
        }

        Assert.Equal(file.ToArray(), match.File);
    }

    // A listener that misses snapshots (a seat that joins late, an encoder reset) must not take the changes of the
    // snapshot after the gap for all that changed since the last it saw.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 7)]
    [InlineData(false, 7)]
    public void An_encoder_fed_by_the_source_writes_what_one_fed_copies_writes(bool chained, int missEvery)
    {
        using var match = MatchHarness.Start(mode: 0, seed: 5);
        var source = match.Runtime.FindAllWith<MatchSnapshotSource>().Single();
        var fromSource = new SnapshotEncoder { Chained = chained };
        var fromCopies = new SnapshotEncoder { Chained = chained };
        var copy = new MatchSnapshot();
        var sourceBytes = new byte[SnapshotCodec.MaxMessageSize];
        var copyBytes = new byte[SnapshotCodec.MaxMessageSize];
        var faults = new List<string>();
        var seen = 0;
        source.SnapshotTaken += s =>
        {
            if (missEvery > 1 && ++seen % missEvery == 0)
            {
                return;
            }

            copy.CopyFrom(s);
            var written = fromSource.Encode(s, sourceBytes);
            var expected = fromCopies.Encode(copy, copyBytes);
            if (!sourceBytes.AsSpan(0, written).SequenceEqual(copyBytes.AsSpan(0, expected)))
            {
                faults.Add($"{s.TimeMs} ms: {Convert.ToHexString(sourceBytes, 0, written)} against {Convert.ToHexString(copyBytes, 0, expected)}");
            }
        };

        // The bot flicks on every turn of side 1; a unit put back by hand and a goal come on top.
        Assert.True(match.RunUntil(() => RecordedMatch.ShootWhenItIsOurTurn(match) && match.Runtime.Clock.TimeSinceSceneLoad > 12, 20));
        OpponentAI.myTeam[2].Transform.Position += new Vector3(0.6f, -0.4f, 0f);
        match.ScoreInto("playerGoalTrigger");
        Assert.True(match.RunUntil(() => RecordedMatch.ShootWhenItIsOurTurn(match) && match.Runtime.Clock.TimeSinceSceneLoad > 24, 20));

        Assert.Empty(faults.Take(3));
    }
}
