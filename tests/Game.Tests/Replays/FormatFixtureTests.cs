using System.Buffers.Binary;
using System.IO.Compression;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

/// <summary>
/// The recording and online formats pinned down: files written by earlier builds (Fixtures/) must still read, and this
/// build must write the very same messages for the same match, so speeding up the writer can never change what it
/// writes. A recording's blocks are compared unpacked: how hard the compressor works is the writer's choice.
/// </summary>
public sealed class FormatFixtureTests
{
    private const float PositionSlack = (SnapshotCodec.PositionStep / 2f) + 1e-5f;
    private const float TurnSlack = (SnapshotCodec.TurnStep / 2f) + 1e-3f;

    [Fact]
    public void The_course_is_recorded_as_earlier_builds_recorded_it_block_for_block()
    {
        var earlier = Fixture("course.tfr");
        var written = SnapshotCourse.Recorded();

        Assert.Equal(earlier[..20], written[..20]);
        Assert.Equal(Unpacked(earlier), Unpacked(written));
    }

    [Fact]
    public void The_course_is_sent_byte_for_byte_as_earlier_builds_sent_it()
    {
        Assert.Equal(Fixture("course-online.bin"), SnapshotCourse.Sent());
    }

    [Fact]
    public void A_recording_of_an_earlier_build_reads_back_as_the_course()
    {
        var recording = RecordedMatch.Read(Fixture("course.tfr"));

        Assert.Null(recording.Damage);
        Assert.Equal(SnapshotCourse.StartedUtc, recording.StartedUtc);
        Assert.Equal(SnapshotCourse.Steps, recording.Snapshots.Count);
        for (var step = 0; step < SnapshotCourse.Steps; step++)
        {
            Snapshots.AssertSame(SnapshotCourse.At(step), recording.Snapshots[step], PositionSlack, TurnSlack);
        }
    }

    [Fact]
    public void Messages_an_earlier_build_sent_decode_to_the_course()
    {
        var messages = Fixture("course-online.bin");
        var decoder = new SnapshotDecoder();
        var into = new MatchSnapshot();
        var at = 0;
        for (var step = 0; step < SnapshotCourse.Steps; step++)
        {
            var length = messages[at] | (messages[at + 1] << 8);
            Assert.True(decoder.Decode(messages.AsSpan(at + 2, length), into), $"step {step}");
            Snapshots.AssertSame(SnapshotCourse.At(step), into, PositionSlack, TurnSlack);
            at += 2 + length;
        }

        Assert.Equal(messages.Length, at);
    }

    /// <summary>Each block's header fields but the packed length and checksum, then its messages unpacked.</summary>
    private static List<byte[]> Unpacked(byte[] recording)
    {
        var blocks = new List<byte[]>();
        for (var at = 20; at < recording.Length;)
        {
            var packed = BinaryPrimitives.ReadInt32LittleEndian(recording.AsSpan(at + 4));
            var raw = new byte[BinaryPrimitives.ReadInt32LittleEndian(recording.AsSpan(at + 8))];
            Assert.True(BrotliDecoder.TryDecompress(recording.AsSpan(at + 16, packed), raw, out var written) && written == raw.Length);
            blocks.Add([.. recording.AsSpan(at, 4), .. raw]);
            at += 16 + packed;
        }

        return blocks;
    }

    private static byte[] Fixture(string name)
    {
        using var stream = typeof(FormatFixtureTests).Assembly.GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"The fixture \"{name}\" is not built into the tests.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
