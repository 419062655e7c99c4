/*
 * Drives the relay over real loopback sockets: test sockets send to its port, and one target
 * socket plays the host behind it. Towards the target the relay gives each sender a back socket,
 * and the address the target sees is how the tests tell one sender's slot from another's. Delay,
 * loss, sender limits and closing are checked through what arrives and through the relay's
 * counters. Since the relay works in the background, tests wait for an arrival or a counter before
 * the next step that depends on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using TableFlick.Online.Tests.Support;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Tests.Transport;

/// <summary>The relay that carries out the network simulation, with plain sockets on the loopback at both ends.</summary>
public sealed class LossyRelayTests : IDisposable
{
    private static readonly TimeSpan Patience = OnlinePeers.Patience;

    /// <summary>
    /// Plays the host; relays are built with its address, and its receive timeout is set by the
    /// tests that read from it directly.
    /// </summary>
    private readonly Socket _target = Bound();
    /// <summary>
    /// Relays and extra sockets that must outlive a helper call; Dispose closes them before the
    /// target they send to.
    /// </summary>
    private readonly List<IDisposable> _open = [];

    public void Dispose()
    {
        foreach (var open in _open)
        {
            open.Dispose();
        }

        _target.Dispose();
    }

    [Fact]
    public async Task Every_datagram_waits_at_least_the_least_delay_each_way()
    {
        const int MinMs = 80;
        var relay = Relay(MinMs, MinMs + 40, lossPercent: 0);
        using var sender = Bound();
        // Echo blocks on the target socket, so it runs on another thread while this one sends and
        // waits.
        var echo = Task.Run(() => Echo(count: 5));
        var trips = new List<double>();
        var buffer = new byte[16];
        // A lost datagram then ends the test with a SocketException instead of hanging it.
        sender.ReceiveTimeout = (int)Patience.TotalMilliseconds;

        for (var i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            sender.SendTo([(byte)i], Net.At(relay.Port));
            Assert.Equal(1, sender.Receive(buffer));
            trips.Add(clock.Elapsed.TotalMilliseconds);
            Assert.Equal(i, buffer[0]);
        }

        await echo.WaitAsync(Patience);
        // A round trip crosses the relay twice, so with a least delay of 80 ms it takes 160 ms or
        // more. No upper bound is checked, since a busy machine may add any amount.
        Assert.All(trips, trip => Assert.True(trip >= 2 * MinMs, $"A round trip took {trip:F1} ms."));
    }

    [Fact]
    public async Task About_the_loss_share_of_many_datagrams_is_lost()
    {
        const int Sent = 2000;
        const int LossPercent = 25;
        var relay = Relay(0, 0, LossPercent);
        using var sender = Bound();
        var arrived = 0;
        using var stop = new CancellationTokenSource();
        var receiver = Task.Run(async () =>
        {
            var buffer = new byte[16];
            try
            {
                // The loop has no end of its own; cancelling the token is what stops it.
                while (true)
                {
                    await _target.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                    Interlocked.Increment(ref arrived);
                }
            }
            catch (OperationCanceledException)
            {
                // Everything the relay carried is in.
            }
        });

        // In small batches, so that no socket's buffer overflows and loses datagrams of its own.
        for (var i = 0; i < Sent; i++)
        {
            sender.SendTo(BitConverter.GetBytes(i), Net.At(relay.Port));
            if (i % 50 == 49)
            {
                var handled = i + 1;
                // Waits until the batch is accounted for: after i = 49, dropped and passed must
                // add up to 50, and what was passed must also have been read by the target.
                Assert.True(Net.PollUntil(() => relay.Dropped + relay.Passed == handled && Volatile.Read(ref arrived) == relay.Passed, Patience.TotalSeconds));
            }
        }

        stop.Cancel();
        // Once the receiver has ended, the count no longer changes and can be read plainly.
        await receiver.WaitAsync(Patience);
        var lostShare = 100.0 * (Sent - arrived) / Sent;
        // With 25 percent set, 18 to 32 is accepted. The standard deviation for 2000 datagrams is
        // about one point, so chance alone hardly reaches the edges.
        Assert.InRange(lostShare, LossPercent - 7, LossPercent + 7);
        // The share may vary, but this must match exactly: a datagram that did not arrive was
        // dropped by the relay and not lost elsewhere.
        Assert.Equal(Sent - arrived, relay.Dropped);
    }

    [Fact]
    public void Each_sender_reaches_the_target_from_a_socket_of_its_own_and_gets_its_own_answers()
    {
        var relay = Relay(0, 0, lossPercent: 0);
        using var first = Bound();
        using var second = Bound();
        var buffer = new byte[16];
        _target.ReceiveTimeout = first.ReceiveTimeout = second.ReceiveTimeout = (int)Patience.TotalMilliseconds;

        first.SendTo([1], Net.At(relay.Port));
        EndPoint fromFirst = new IPEndPoint(IPAddress.Any, 0);
        _target.ReceiveFrom(buffer, ref fromFirst);
        // The second sender starts only after the first datagram was read, so it is certain which
        // address belongs to whom.
        second.SendTo([2], Net.At(relay.Port));
        EndPoint fromSecond = new IPEndPoint(IPAddress.Any, 0);
        _target.ReceiveFrom(buffer, ref fromSecond);
        Assert.NotEqual(fromFirst, fromSecond);

        // The answers go out in reverse order, so a relay that simply answered the latest sender,
        // or the senders in turn, would fail.
        _target.SendTo([20], fromSecond);
        _target.SendTo([10], fromFirst);
        second.Receive(buffer);
        Assert.Equal(20, buffer[0]);
        first.Receive(buffer);
        Assert.Equal(10, buffer[0]);
    }

    [Fact]
    public void Closing_frees_the_port_and_drops_what_was_still_on_its_way()
    {
        // Built here and not through the helper, because closing the relay is the step under test.
        var relay = new LossyRelay(Net.At(0), (IPEndPoint)_target.LocalEndPoint!, Net.Loopback with { MinLatencyMs = 300, MaxLatencyMs = 300 });
        var port = relay.Port;
        using var sender = Bound();
        var buffer = new byte[16];
        _target.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        sender.SendTo([1], Net.At(port));
        // The first datagram must get through, which shows that the silence later comes from
        // closing and not from a broken path.
        Assert.Equal(1, _target.Receive(buffer));

        sender.SendTo([2], Net.At(port));
        relay.Dispose();

        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bind throws if the relay still holds the port.
        again.Bind(Net.At(port));
        // Twice the delay: had the second datagram gone on, it would be here by now.
        _target.ReceiveTimeout = 600;
        Assert.Throws<SocketException>(() => _target.Receive(buffer));
        Assert.Equal(1, relay.Passed);
    }

    [Fact]
    public void A_back_socket_that_cannot_be_opened_loses_that_datagram_and_the_relay_goes_on()
    {
        var failing = true;
        var relay = new LossyRelay(Net.At(0), (IPEndPoint)_target.LocalEndPoint!, Net.Loopback, seed: 7, openBack: at =>
        {
            // The relay may call this from another thread, hence the volatile access to the
            // captured flag.
            if (Volatile.Read(ref failing))
            {
                throw new SocketException((int)SocketError.TooManyOpenSockets);
            }

            return Bound(at);
        }, TimeProvider.System);
        using var sender = Bound();
        var buffer = new byte[16];
        _target.ReceiveTimeout = (int)Patience.TotalMilliseconds;

        sender.SendTo([1], Net.At(relay.Port));
        // The flag may change only after the first datagram has been counted as lost; otherwise
        // its back socket might open after all.
        Assert.True(Net.PollUntil(() => relay.Dropped == 1, Patience.TotalSeconds));
        Volatile.Write(ref failing, false);
        sender.SendTo([2], Net.At(relay.Port));
        Assert.Equal(1, _target.Receive(buffer));
        // Reading 2 first shows that the earlier datagram was lost, not kept for later.
        Assert.Equal(2, buffer[0]);

        relay.Dispose();
    }

    [Fact]
    public void Senders_past_the_limit_are_lost_and_those_before_still_carried()
    {
        var relay = Relay(0, 0, lossPercent: 0);
        // One more sender than the relay has slots for; the last one is the one to be turned away.
        var senders = Enumerable.Range(0, LossyRelay.MaxSenders + 1).Select(_ => Bound()).ToList();
        _open.AddRange(senders);
        var buffer = new byte[16];
        _target.ReceiveTimeout = (int)Patience.TotalMilliseconds;

        for (var i = 0; i < LossyRelay.MaxSenders; i++)
        {
            senders[i].SendTo([(byte)i], Net.At(relay.Port));
            _target.Receive(buffer);
            // The mark is a single byte, so this comparison holds only while MaxSenders is at most
            // 256.
            Assert.Equal(i, buffer[0]);
        }

        senders[^1].SendTo([99], Net.At(relay.Port));
        Assert.True(Net.PollUntil(() => relay.Dropped == 1, Patience.TotalSeconds));
        // Refusing the newcomer must not have cost an earlier sender its slot.
        senders[0].SendTo([0], Net.At(relay.Port));
        _target.Receive(buffer);
        Assert.Equal(0, buffer[0]);
    }

    [Fact]
    public void A_new_sender_takes_the_slot_of_one_gone_silent_while_those_still_talking_keep_theirs()
    {
        // Silence is measured on this clock, so the test can pass the limit without waiting for
        // it.
        var clock = new FakeTimeProvider();
        var relay = Relay(clock);
        // Two newcomers besides the full set: the second shows that more than one silent slot can
        // be reused. With sender 0 keeping its own, MaxSenders must be at least 3.
        var senders = Enumerable.Range(0, LossyRelay.MaxSenders + 2).Select(_ => Bound()).ToList();
        _open.AddRange(senders);
        var buffer = new byte[16];
        _target.ReceiveTimeout = senders[0].ReceiveTimeout = (int)Patience.TotalMilliseconds;
        var backs = new EndPoint[LossyRelay.MaxSenders];
        for (var i = 0; i < LossyRelay.MaxSenders; i++)
        {
            backs[i] = Through(relay, senders[i], (byte)i, buffer);
        }

        // Sender 0 keeps talking; the others fall silent for longer than a peer may.
        clock.Advance(TimeSpan.FromMilliseconds(NetSettings.SilenceLimitMs - 1000));
        Assert.Equal(backs[0], Through(relay, senders[0], 0, buffer));
        // The others have now been silent for the limit plus 1 ms, sender 0 for only 1001 ms.
        clock.Advance(TimeSpan.FromMilliseconds(1001));

        Through(relay, senders[LossyRelay.MaxSenders], 50, buffer);
        Through(relay, senders[LossyRelay.MaxSenders + 1], 51, buffer);
        // The same back address as at the start means that sender 0 kept its slot and was not
        // given a new one.
        Assert.Equal(backs[0], Through(relay, senders[0], 0, buffer));
        // The way back is checked as well: an answer to the old address must still reach sender 0.
        _target.SendTo([10], backs[0]);
        Assert.Equal(1, senders[0].Receive(buffer));
        Assert.Equal(10, buffer[0]);
        // The newcomers were let in at once, without losing a datagram to the full relay first.
        Assert.Equal(0, relay.Dropped);
    }

    [Fact]
    public void A_full_relay_still_turns_a_new_sender_away_while_every_slot_was_heard_lately()
    {
        var clock = new FakeTimeProvider();
        var relay = Relay(clock);
        var senders = Enumerable.Range(0, LossyRelay.MaxSenders + 1).Select(_ => Bound()).ToList();
        _open.AddRange(senders);
        var buffer = new byte[16];
        _target.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        for (var i = 0; i < LossyRelay.MaxSenders; i++)
        {
            Through(relay, senders[i], (byte)i, buffer);
        }

        // One millisecond short of the limit, so even the slot that was filled first may not be
        // taken over.
        clock.Advance(TimeSpan.FromMilliseconds(NetSettings.SilenceLimitMs - 1));
        senders[^1].SendTo([99], Net.At(relay.Port));
        Assert.True(Net.PollUntil(() => relay.Dropped == 1, Patience.TotalSeconds));
    }

    [Fact]
    public void A_back_socket_passes_on_only_what_the_target_sent()
    {
        var relay = Relay(0, 0, lossPercent: 0);
        using var sender = Bound();
        using var stranger = Bound();
        var buffer = new byte[16];
        _target.ReceiveTimeout = sender.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        sender.SendTo([1], Net.At(relay.Port));
        EndPoint back = new IPEndPoint(IPAddress.Any, 0);
        _target.ReceiveFrom(buffer, ref back);

        // The stranger writes straight to the back socket and does so before the target. Had its
        // 66 been passed on, the sender would read it first and the check for 10 would fail.
        stranger.SendTo([66], back);
        _target.SendTo([10], back);

        Assert.Equal(1, sender.Receive(buffer));
        Assert.Equal(10, buffer[0]);
    }

    [Fact]
    public void A_flood_is_held_only_up_to_the_limit_and_the_rest_is_lost()
    {
        const int Over = 60;
        // A delay of a minute keeps the datagrams in the relay while the test fills it, so the
        // held count only grows up to its limit.
        var relay = Relay(60_000, 60_000, lossPercent: 0);
        using var sender = Bound();
        for (var i = 0; i < LossyRelay.MaxHeld + Over; i++)
        {
            sender.SendTo([1], Net.At(relay.Port));
            if (i % 50 == 49)
            {
                var handled = i + 1;
                // Pausing after each 50 keeps the relay's socket buffer from overflowing; a
                // datagram lost there would appear in neither count and this wait would fail.
                Assert.True(Net.PollUntil(() => relay.Held + relay.Dropped == handled, Patience.TotalSeconds));
            }
        }

        // Covers the remainder when the total is not a multiple of 50.
        Assert.True(Net.PollUntil(() => relay.Held + relay.Dropped == LossyRelay.MaxHeld + Over, Patience.TotalSeconds));
        Assert.Equal(LossyRelay.MaxHeld, relay.Held);
        Assert.Equal(Over, relay.Dropped);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
    /// </summary>
    private static Socket Bound() => Bound(Net.At(0));

    private LossyRelay Relay(int minDelayMs, int maxDelayMs, int lossPercent)
    {
        var relay = new LossyRelay(Net.At(0), (IPEndPoint)_target.LocalEndPoint!, Net.Loopback with { MinLatencyMs = minDelayMs, MaxLatencyMs = maxDelayMs, LossPercent = lossPercent }, seed: 7);
        _open.Add(relay);
        return relay;
    }

    /// <summary>
    /// For tests of the silence limit: leaves the loopback settings as they are, opens real back
    /// sockets through Bound, and takes the time from the given clock.
    /// </summary>
    private LossyRelay Relay(TimeProvider clock)
    {
        var relay = new LossyRelay(Net.At(0), (IPEndPoint)_target.LocalEndPoint!, Net.Loopback, seed: 7, openBack: Bound, clock);
        _open.Add(relay);
        return relay;
    }

    private static Socket Bound(IPEndPoint at)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(at);
        return socket;
    }

    /// <summary>Sends <paramref name="mark"/> from <paramref name="sender"/> and returns the relay socket it reached the target from.</summary>
    private EndPoint Through(LossyRelay relay, Socket sender, byte mark, byte[] buffer)
    {
        sender.SendTo([mark], Net.At(relay.Port));
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal(1, _target.ReceiveFrom(buffer, ref from));
        // Each call reads one datagram, so nothing else may be waiting at the target; a leftover
        // would show here as a wrong mark.
        Assert.Equal(mark, buffer[0]);
        return from;
    }

    /// <summary>
    /// Answers to the address each datagram came from, which is the relay's back socket and not the
    /// sender. The count must match what the test sends, as a further receive would block.
    /// </summary>
    private void Echo(int count)
    {
        var buffer = new byte[16];
        for (var i = 0; i < count; i++)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            var length = _target.ReceiveFrom(buffer, ref from);
            _target.SendTo(buffer.AsSpan(0, length), from);
        }
    }
}
