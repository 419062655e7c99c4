/*
 * Floods a running game with malformed and out-of-place network messages, once as a joiner against
 * a real host and once as a host against a real joiner. Each test first completes a proper join,
 * because the flood has to reach a match that has started, and then sends 3000 rounds from a
 * seeded random source. The test's own session has to be polled along the way. The game's output
 * shows that messages were dropped, that the game still runs and that no fault was logged.
 */
using LiteNetLib.Utils;
using System.Numerics;
using TableFlick.Engine.Diagnostics;
using TableFlick.Game;
using TableFlick.Game.Remote;
using TableFlick.Online.Protocol;
using TableFlick.Online.Tests.Support;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Tests.Peers;

/// <summary>A stream of hostile and random messages at each end; the game there keeps running and moves nothing it should not.</summary>
public sealed class HostileStreamTests
{
    /// <summary>
    /// Net.PollUntil takes its limit as a number of seconds, while the game's WaitForLine takes the
    /// TimeSpan.
    /// </summary>
    private static readonly double Patience = OnlinePeers.Patience.TotalSeconds;

    [Fact]
    public void A_host_takes_a_flood_of_hostile_messages_drops_them_and_keeps_running()
    {
        var (host, port) = OnlinePeers.Host("FUZZH");
        using var _ = host;
        using var hostile = new JoinSession(Net.Loopback, new Log());
        // Version and match code are the proper ones, so the host accepts this session and starts
        // the match.
        hostile.Connect(Net.At(port), new JoinRequest(GameVersion.Text, "FUZZH", new SideChoice(11, 0)));
        Assert.True(Net.PollUntil(() => hostile.IsConnected, Patience, hostile.Poll));
        Assert.True(host.WaitForLine("Online match starting.", OnlinePeers.Patience), host.Output);

        var random = new Random(14);
        var buffer = new byte[700];
        for (var i = 0; i < 3000; i++)
        {
            var length = random.Next(buffer.Length);
            random.NextBytes(buffer);
            // The first byte is the kind of message. A third of the non-empty buffers get a value
            // from 1 to 9, so more of them get past the kind and fail later in parsing.
            if (length > 0 && random.Next(3) == 0)
            {
                buffer[0] = (byte)random.Next(1, 10);
            }

            hostile.SendRaw(buffer.AsSpan(0, length), ordered: random.Next(2) == 0);
            // These messages are well formed but must still move nothing: some name a unit of the
            // other side, and one aims with NaN.
            hostile.Send(random.Next(4) switch
            {
                0 => FlickMessage.Press((ushort)random.Next(3), 1, 3, new Vector2(-5f, 0f)),
                1 => FlickMessage.Release((ushort)random.Next(3), new Vector2(8f, 0f), 1000f),
                2 => FlickMessage.Aim(0, (ushort)random.Next(5), new Vector2(float.NaN, 0f)),
                _ => FlickMessage.Press(7, 2, 9, Vector2.Zero),
            });
            if (i % 100 == 0)
            {
                hostile.Poll();
            }
        }

        Assert.True(Net.PollUntil(() => host.HasLine("Dropped a message from the player on side 2: it names a unit of the other side"), Patience, hostile.Poll), host.Output);
        Assert.True(host.WaitForLine("it does not parse", OnlinePeers.Patience), host.Output);
        Assert.False(host.HasExited);
        // This line would mean that a flick from the flood was carried out as a shot.
        Assert.DoesNotContain(host.Lines, l => l.Contains("shot from afar", StringComparison.Ordinal));
        OnlinePeers.AssertNoFault(host);
    }

    [Fact]
    public void A_joiner_takes_a_flood_of_random_pictures_and_notes_from_its_host_and_keeps_running()
    {
        using var fakeHost = new HostSession("FUZZJ", [2], Net.Loopback, new Log(), () => 0);
        var writer = new NetDataWriter();
        var started = false;
        // The handler is attached before Start, so no joiner can take the seat unnoticed. It sends
        // the note that starts the match on side 2.
        fakeHost.SeatTaken += seat =>
        {
            started = true;
            writer.Reset();
            new StartNote(2, new SideChoice(1, 0), new SideChoice(2, 0), 0).WriteTo(writer);
            seat.Send(writer);
        };
        fakeHost.Start(0);
        using var joiner = OnlinePeers.Join(fakeHost.Port, "FUZZJ");
        Assert.True(Net.PollUntil(() => started, Patience, fakeHost.Poll), joiner.Output);
        Assert.True(Net.PollUntil(() => joiner.HasLine("Joined the match on side 2."), Patience, fakeHost.Poll), joiner.Output);

        var random = new Random(41);
        var buffer = new byte[700];
        for (var i = 0; i < 3000; i++)
        {
            var length = random.Next(1, buffer.Length);
            random.NextBytes(buffer);
            // Kinds from 0 to 11 are tried; a quarter of the messages are then turned into
            // pictures.
            buffer[0] = (byte)random.Next(0, 12);
            if (random.Next(4) == 0)
            {
                // A picture that starts like a full one, then goes wrong.
                buffer[0] = (byte)MessageKind.Snapshot;
                buffer[1] = (byte)'F';
                buffer[2] = 1;
            }

            fakeHost.SendToAll(buffer.AsSpan(0, length), ordered: random.Next(2) == 0);
            if (i % 100 == 0)
            {
                fakeHost.Poll();
            }
        }

        Assert.True(Net.PollUntil(() => joiner.HasLine("Dropped a picture of the match from the host"), Patience, fakeHost.Poll), joiner.Output);
        // The condition is never true, so this polls for a full second and gives the last messages
        // time to arrive before the checks.
        Net.PollUntil(() => false, 1, fakeHost.Poll);
        Assert.False(joiner.HasExited);
        OnlinePeers.AssertNoFault(joiner);
    }
}
