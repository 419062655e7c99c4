/*
 * Puts match snapshots through SnapshotEncoder and SnapshotDecoder and checks that they come back
 * within half a quantisation step, and that bad messages are turned away. Both ends keep state:
 * the encoder chooses between a full message and a delta against the last full one, and the
 * decoder must have read that full one first. A test therefore feeds one decoder in the encoder's
 * order, or makes a fresh pair. Decode answers false when the key is missing and throws
 * SnapshotFormatException when the bytes are cut short or of an unknown version.
 */
using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

public sealed class SnapshotCodecTests
{
    /// <summary>
    /// Rounding to the nearest step is off by half a step at worst; the small extra covers float
    /// arithmetic at the coordinates and angles used here.
    /// </summary>
    private const float PositionSlack = (SnapshotCodec.PositionStep / 2f) + 1e-5f;
    private const float TurnSlack = (SnapshotCodec.TurnStep / 2f) + 1e-3f;

    [Fact]
    public void A_full_snapshot_comes_back_within_the_quantisation_step()
    {
        var original = Snapshots.Sample(timeMs: 12_340);
        var copy = RoundTrip(original);

        Snapshots.AssertSame(original, copy, PositionSlack, TurnSlack);
        Assert.Equal("Player_1", copy.Side1.Name);
        Assert.Equal(new SideInfo(7, 3, "CPU"), copy.Side2);
        Assert.Equal(original.FrameEvents.Length, copy.FrameEvents.Length);
        Assert.Equal(MatchEventKind.Shot, copy.FrameEvents[0].Kind);
        Assert.Equal(31.42f, copy.FrameEvents[0].Value, 0.01f);
    }

    [Fact]
    public void Deltas_carry_only_what_changed_and_a_full_snapshot_comes_every_second()
    {
        var encoder = new SnapshotEncoder();
        var decoder = new SnapshotDecoder();
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var current = Snapshots.Sample(timeMs: 0);
        var decoded = new MatchSnapshot();
        var fullAt = new List<int>();
        var restingSizes = new List<int>();
        // 151 steps of 20 ms run from 0 to 3000 ms, so full messages fall on steps 0, 50, 100 and
        // 150.
        for (var step = 0; step <= 150; step++)
        {
            current.TimeMs = step * 20;
            // The sample starts with two events; left in, they would go out with each message and
            // swell the resting deltas.
            current.EventCount = 0;
            var moving = step is > 60 and < 80;
            if (moving)
            {
                var ball = current.Poses[MatchSnapshot.BallIndex];
                current.Poses[MatchSnapshot.BallIndex] = ball with { X = ball.X + 0.31f, Turn = ball.Turn + 7.5f };
            }

            // The bar moves at every step, so even a resting delta has something to carry. It ends
            // near 0.538 and never meets the floor of 0.
            current.Bar1 = Math.Max(0f, current.Bar1 - 0.0013f);
            var length = encoder.Encode(current, buffer);
            if (SnapshotCodec.IsFull(buffer.AsSpan(0, length)))
            {
                fullAt.Add(current.TimeMs);
            }
            else if (step < 60)
            {
                restingSizes.Add(length);
            }

            // One decoder and one target serve the whole run, so fields a delta leaves out must
            // still be right, and rounding errors must not add up from step to step.
            Assert.True(decoder.Decode(buffer.AsSpan(0, length), decoded));
            Snapshots.AssertSame(current, decoded, PositionSlack, TurnSlack);
        }

        Assert.Equal([0, 1000, 2000, 3000], fullAt);
        Assert.All(restingSizes, size => Assert.True(size <= 10, $"a resting delta took {size} bytes"));
    }

    [Fact]
    public void A_delta_without_its_key_is_refused_and_decoding_picks_up_at_the_next_full_one()
    {
        var encoder = new SnapshotEncoder();
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var snapshot = Snapshots.Sample(timeMs: 0);
        // A range of an array is a copy, so the key outlives the next Encode into the same buffer.
        var key = buffer[..encoder.Encode(snapshot, buffer)];
        snapshot.TimeMs = 20;
        var delta = buffer[..encoder.Encode(snapshot, buffer)];

        var fresh = new SnapshotDecoder();
        var into = new MatchSnapshot();
        Assert.False(fresh.Decode(delta, into));
        // The delta was taken at 20 ms, so a time still at 0 shows that the refusal left the
        // target's time alone.
        Assert.Equal(0, into.TimeMs);

        // A key from another run of the encoder has another sequence number: its deltas do not fit this one.
        var other = new SnapshotEncoder();
        // Two messages are thrown away to move this encoder's numbering on; the jump to 5000 ms
        // then makes the third a full one, which a decoder without any key can read.
        other.Encode(snapshot, buffer);
        other.Encode(snapshot, buffer);
        var otherKey = buffer[..other.Encode(Snapshots.Sample(timeMs: 5000), buffer)];
        Assert.True(fresh.Decode(otherKey, into));
        Assert.False(fresh.Decode(delta, into));

        Assert.True(fresh.Decode(key, into));
        Assert.True(fresh.Decode(delta, into));
        Assert.Equal(20, into.TimeMs);
    }

    [Fact]
    public void An_unknown_version_is_refused_with_a_message_that_names_it()
    {
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var length = new SnapshotEncoder().Encode(Snapshots.Sample(timeMs: 0), buffer);
        // The second byte of a message holds its version. The test needs 9 to differ from
        // SnapshotCodec.Version.
        buffer[1] = 9;

        var error = Assert.Throws<SnapshotFormatException>(() => new SnapshotDecoder().Decode(buffer.AsSpan(0, length), new MatchSnapshot()));
        Assert.Contains("version 9", error.Message, StringComparison.Ordinal);
        Assert.Contains($"version {SnapshotCodec.Version}", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(359.9f, 0.2f)]
    [InlineData(0.1f, -170f)]
    [InlineData(-45f, 315f)]
    [InlineData(720.5f, 0.5f)]
    public void Turns_wrap_around_the_circle(float key, float later)
    {
        var encoder = new SnapshotEncoder();
        var decoder = new SnapshotDecoder();
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var into = new MatchSnapshot();
        var snapshot = Snapshots.Sample(timeMs: 0);
        snapshot.Poses[0] = new Pose(1f, 1f, key);
        decoder.Decode(buffer.AsSpan(0, encoder.Encode(snapshot, buffer)), into);
        snapshot.TimeMs = 20;
        snapshot.Poses[0] = new Pose(1f, 1f, later);
        decoder.Decode(buffer.AsSpan(0, encoder.Encode(snapshot, buffer)), into);

        // The remainder, shifted by 540 and wrapped again, lands between -180 and 180. If 359.9
        // came back for 0.2, 359.7 + 540 = 899.7 wraps to 179.7, and the gap is 0.3 degrees, not
        // 359.7.
        var difference = MathF.Abs((((into.Poses[0].Turn - later) % 360f) + 540f) % 360f - 180f);
        Assert.True(difference <= TurnSlack, $"turn {later} came back as {into.Poses[0].Turn}");
    }

    [Fact]
    public void Every_cut_of_a_message_is_refused_as_damaged()
    {
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var encoder = new SnapshotEncoder();
        var full = buffer[..encoder.Encode(Snapshots.Sample(timeMs: 0), buffer)];
        var moved = Snapshots.Sample(timeMs: 20);
        moved.Poses[3] = new Pose(-4f, 2f, 90f);
        var delta = buffer[..encoder.Encode(moved, buffer)];

        for (var cut = 0; cut < full.Length; cut++)
        {
            Assert.Throws<SnapshotFormatException>(() => new SnapshotDecoder().Decode(full.AsSpan(0, cut), new MatchSnapshot()));
        }

        for (var cut = 0; cut < delta.Length; cut++)
        {
            // Each cut gets a new decoder that has read the key; without it the delta could be
            // refused with false instead of the exception expected here.
            var decoder = new SnapshotDecoder();
            decoder.Decode(full, new MatchSnapshot());
            Assert.Throws<SnapshotFormatException>(() => decoder.Decode(delta.AsSpan(0, cut), new MatchSnapshot()));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_bytes_are_either_read_or_refused_as_damaged(int seed)
    {
        var random = new Random(seed);
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var full = buffer[..new SnapshotEncoder().Encode(Snapshots.Sample(timeMs: 0), buffer)];
        for (var i = 0; i < 2000; i++)
        {
            var message = (byte[])full.Clone();
            // Both writes may hit the same byte or put back the value it had, so a message can
            // stay readable; that is why no exception is accepted too. The fixed seed makes a
            // failing case repeatable.
            message[random.Next(message.Length)] = (byte)random.Next(256);
            message[random.Next(message.Length)] = (byte)random.Next(256);
            var error = Record.Exception(() => new SnapshotDecoder().Decode(message, new MatchSnapshot()));
            Assert.True(error is null or SnapshotFormatException, $"case {i}: {error}");
        }
    }

    // Deltas and the chain's foresight are worked out on quantised steps, and a step turned into a value and back must be
    // that step again, or the writer and a reader would foresee different values.
    [Fact]
    public void Every_quantised_step_survives_the_way_to_a_value_and_back()
    {
        for (var step = -1_000_000; step <= 1_000_000; step++)
        {
            // The inner call turns a step into a value and the outer one, the overload for values,
            // turns it back.
            if (SnapshotCodec.Position(SnapshotCodec.Position(step)) != step)
            {
                Assert.Fail($"position step {step} came back as {SnapshotCodec.Position(SnapshotCodec.Position(step))}");
            }
        }

        for (var step = 0; step <= 0xFFFF; step++)
        {
            // Turns and bars use the whole 16-bit range, so the last step, 65535, must neither
            // wrap to 0 nor be clipped.
            Assert.Equal(step, SnapshotCodec.Turn(SnapshotCodec.Turn(step)));
            Assert.Equal(step, SnapshotCodec.Bar(SnapshotCodec.Bar(step)));
        }
    }

    /// <summary>
    /// A new encoder's first message is full, so the new decoder needs nothing before it.
    /// </summary>
    private static MatchSnapshot RoundTrip(MatchSnapshot original)
    {
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var length = new SnapshotEncoder().Encode(original, buffer);
        var copy = new MatchSnapshot();
        Assert.True(new SnapshotDecoder().Decode(buffer.AsSpan(0, length), copy));
        return copy;
    }
}
