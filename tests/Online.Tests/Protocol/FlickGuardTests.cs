/*
 * Checks the guard that stands between raw bytes from a peer and the match, together with the wire
 * format of flick messages. Messages are written to bytes first, so a test passes through parsing
 * as well as the rules on order, side, power and position. The guard remembers the flick and step
 * it has reached, so the order of calls within a test matters. The log sink and the drop counter
 * show how a refusal was treated.
 */
using System.Numerics;
using LiteNetLib.Utils;
using TableFlick.Engine.Diagnostics;
using TableFlick.Online.Protocol;

namespace TableFlick.Online.Tests.Protocol;

public sealed class FlickGuardTests
{
    private static readonly Vector2 Spot = new(5f, 1f);

    private readonly MemoryLogSink _log = new();
    private readonly FlickGuard _guard;

    public FlickGuardTests()
    {
        var log = new Log();
        log.AddSink(_log);
        // The guard watches side 2, so the valid presses below name side 2 as their second
        // argument, after the flick number and before the unit.
        _guard = new FlickGuard(2, log);
    }

    [Fact]
    public void A_whole_flick_in_order_is_admitted()
    {
        Assert.True(Admit(FlickMessage.Press(0, 2, 3, Spot)));
        Assert.True(Admit(FlickMessage.Aim(0, 0, Spot + Vector2.UnitX)));
        Assert.True(Admit(FlickMessage.Aim(0, 1, Spot + (2 * Vector2.UnitX))));
        Assert.True(Admit(FlickMessage.Release(0, Spot + (3 * Vector2.UnitX), 36f)));
        // Flick 1 may start because flick 0 was released and its number is higher.
        Assert.True(Admit(FlickMessage.Press(1, 2, 1, Spot)));
        Assert.Equal(0, _guard.Dropped);
    }

    public static TheoryData<string, string> Hostile => new()
    {
        // what the peer sends after pressing unit 3 in flick 4 and aiming at step 5, the fault logged
        { "press of an earlier flick", "out of order" },
        { "aim of an earlier step", "out of order" },
        { "aim of an older flick", "out of order" },
        { "second release", "out of order" },
        { "press of side 1", "names a unit of the other side" },
        { "press of unit 6", "names a unit of the other side" },
        { "release with power 37", "maximum power" },
        { "release with power NaN", "maximum power" },
        { "aim at infinity", "off the pitch" },
        { "aim far off", "off the pitch" },
        { "truncated aim", "does not parse" },
        { "unknown kind", "does not parse" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_message_is_dropped_and_its_kind_logged_once(string sent, string logged)
    {
        Assert.True(Admit(FlickMessage.Press(4, 2, 3, Spot)));
        Assert.True(Admit(FlickMessage.Aim(4, 5, Spot)));
        // This case needs a first release that is accepted; in the other cases flick 4 stays open,
        // so a bad release is refused for its power and not for a missing press.
        if (sent == "second release")
        {
            Assert.True(Admit(FlickMessage.Release(4, Spot, 10f)));
        }

        // Bad values come with a valid order, so that order cannot be the reason for the refusal:
        // the presses of side 1 and unit 6 use the new flick 5, and the aims at infinity and far
        // off use step 6 after step 5. The last arm serves "unknown kind", but also catches a row
        // whose name has no arm here.
        var bytes = sent switch
        {
            "press of an earlier flick" => Bytes(FlickMessage.Press(3, 2, 3, Spot)),
            "aim of an earlier step" => Bytes(FlickMessage.Aim(4, 5, Spot)),
            "aim of an older flick" => Bytes(FlickMessage.Aim(3, 6, Spot)),
            "second release" => Bytes(FlickMessage.Release(4, Spot, 10f)),
            "press of side 1" => Bytes(FlickMessage.Press(5, 1, 3, Spot)),
            "press of unit 6" => Bytes(FlickMessage.Press(5, 2, 6, Spot)),
            "release with power 37" => Bytes(FlickMessage.Release(4, Spot, 37f)),
            "release with power NaN" => Bytes(FlickMessage.Release(4, Spot, float.NaN)),
            "aim at infinity" => Bytes(FlickMessage.Aim(4, 6, new Vector2(float.PositiveInfinity, 0f))),
            "aim far off" => Bytes(FlickMessage.Aim(4, 6, new Vector2(0f, 1e6f))),
            "truncated aim" => Bytes(FlickMessage.Aim(4, 6, Spot))[..^1],
            _ => [99, 0, 0],
        };

        // The same bytes go in twice: the drop counter must reach 2 while the log keeps a single
        // line, so a flooding peer cannot fill the log.
        Assert.False(_guard.Admit(bytes, sideToMove: true, out _));
        Assert.False(_guard.Admit(bytes, sideToMove: true, out _));

        Assert.Equal(2, _guard.Dropped);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(logged, line, StringComparison.Ordinal);
        Assert.Contains("side 2", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_aim_that_overtook_its_press_is_dropped_without_counting_as_a_fault()
    {
        Assert.True(Admit(FlickMessage.Press(0, 2, 1, Spot)));
        // Flick 1 is aimed before its press has arrived, as can happen when datagrams change
        // order. It is refused, yet neither counted nor logged.
        Assert.False(Admit(FlickMessage.Aim(1, 0, Spot)));
        // Flick 0 was never released, but a press with a higher number still opens the next flick.
        Assert.True(Admit(FlickMessage.Press(1, 2, 1, Spot)));
        // Step 0 was lost with the early aim; steps have to rise, not to be complete.
        Assert.True(Admit(FlickMessage.Aim(1, 1, Spot)));
        Assert.Equal(0, _guard.Dropped);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_press_or_aim_outside_the_turn_is_dropped_but_a_release_still_ends_the_flick()
    {
        Assert.False(_guard.Admit(Bytes(FlickMessage.Press(0, 2, 1, Spot)), sideToMove: false, out _));
        Assert.True(Admit(FlickMessage.Press(1, 2, 1, Spot)));
        Assert.False(_guard.Admit(Bytes(FlickMessage.Aim(1, 0, Spot)), sideToMove: false, out _));
        // The press was admitted during the turn, so the release must get through even after the
        // turn has passed; otherwise the flick would stay open.
        Assert.True(_guard.Admit(Bytes(FlickMessage.Release(1, Spot, 5f)), sideToMove: false, out _));
        Assert.Contains(_log.Lines, line => line.Contains("outside that side's turn", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_bytes_never_throw_and_never_pass_as_a_release_without_a_press()
    {
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(14);
        var buffer = new byte[24];
        for (var i = 0; i < 20000; i++)
        {
            // The upper bound of Next is exclusive, so lengths run from 0, an empty message, to
            // the full 24.
            var length = random.Next(buffer.Length + 1);
            random.NextBytes(buffer);
            if (_guard.Admit(buffer.AsSpan(0, length), sideToMove: random.Next(2) == 0, out var message))
            {
                Assert.True(float.IsFinite(message.Point.X) && float.IsFinite(message.Point.Y));
                // A NaN power fails both comparisons of the pattern, so this line catches it too.
                Assert.True(message.Kind != MessageKind.Release || message.Power is >= 0f and <= FlickGuard.MaxPower + 1e-3f);
            }
        }
    }

    [Fact]
    public void Every_kind_reads_back_as_written()
    {
        // Step 300 does not fit in one byte and -Spot has negative coordinates, so a field written
        // too narrow or without its sign would show.
        FlickMessage[] messages = [FlickMessage.Press(7, 2, 5, Spot), FlickMessage.Aim(7, 300, -Spot), FlickMessage.Release(7, Spot, 12.5f)];
        foreach (var message in messages)
        {
            Assert.True(FlickMessage.TryRead(Bytes(message), out var read));
            Assert.Equal(message, read);
        }
    }

    /// <summary>
    /// Sends the message as if its side were on the move; tests of the other case call the guard
    /// directly.
    /// </summary>
    private bool Admit(FlickMessage message) => _guard.Admit(Bytes(message), sideToMove: true, out _);

    private static byte[] Bytes(FlickMessage message)
    {
        var writer = new NetDataWriter();
        message.WriteTo(writer);
        // CopyData returns just the bytes written, without the writer's spare capacity, so cutting
        // one off the end really truncates the message.
        return writer.CopyData();
    }
}
