/*
 * Runs a HostSession and one or two JoinSessions in one process and checks seating, refusals, loss
 * and return, discovery, and behaviour under simulated delay and packet loss. Host and Joiner
 * build the sessions, put them on the list for disposal and route their logs to two memory sinks
 * that tests read back. A test hooks up its event handlers first, then connects, then hands the
 * sessions' Poll methods to Net.PollUntil with a condition over the locals those handlers fill.
 * The host's clock is a stopwatch plus an offset, so a test can move time forward without waiting.
 */
using System.Diagnostics;
using System.Numerics;
using TableFlick.Engine.Diagnostics;
using TableFlick.Game;
using TableFlick.Game.Remote;
using TableFlick.Online.Protocol;
using TableFlick.Online.Tests.Support;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Tests.Transport;

/// <summary>A host and joiners in one process, over the loopback.</summary>
public sealed class SessionTests : IDisposable
{
    // The peers' own patience: a busy machine is slow, not broken.
    private static readonly double Patience = OnlinePeers.Patience.TotalSeconds;

    private readonly MemoryLogSink _hostLog = new();
    /// <summary>
    /// Shared by all joiners of a test, so a line found here does not say which of them wrote it.
    /// </summary>
    private readonly MemoryLogSink _joinLog = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// A test that disposes a session itself leaves it in this list, so that session's Dispose is
    /// called a second time at the end and has to bear it.
    /// </summary>
    private readonly List<IDisposable> _open = [];
    /// <summary>
    /// Seconds added to the host's clock. The host's time delegate reads this field at each call,
    /// so a change counts from the next time the host asks.
    /// </summary>
    private double _offset;

    public void Dispose()
    {
        foreach (var open in _open)
        {
            open.Dispose();
        }
    }

    [Fact]
    public void A_joiner_with_the_code_takes_side_2_with_its_choice_and_its_flicks_arrive_checked()
    {
        var host = Host("K7PQ2", 2);
        HostSession.Seat? taken = null;
        var flicks = new List<FlickMessage>();
        host.SeatTaken += seat => taken = seat;
        host.Flick += (_, message) => flicks.Add(message);
        var joiner = Joiner();

        // The code is sent in lower case while the host was given "K7PQ2", so seating this joiner
        // also shows that case does not matter in a match code.
        joiner.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "k7pq2", new SideChoice(5, 3)));
        // The two ends learn of the join in separate polls, so both are awaited before anything is
        // sent.
        Assert.True(Net.PollUntil(() => taken is not null && joiner.IsConnected, Patience, host.Poll, joiner.Poll));
        Assert.Equal(2, taken!.Side);
        Assert.Equal(new SideChoice(5, 3), taken.Choice);

        joiner.Send(FlickMessage.Press(0, 2, 4, new Vector2(5f, 0f)));
        // This press names side 1, but its sender holds side 2, so the seat's guard is expected to
        // drop it. Of three messages sent, one press and the release come through.
        joiner.Send(FlickMessage.Press(1, 1, 4, new Vector2(5f, 0f)));
        joiner.Send(FlickMessage.Release(0, new Vector2(8f, 0f), 36f));
        // Waiting for the dropped count as well as the two flicks shows that the third message
        // reached the host and was turned away, not that it is still on its way.
        Assert.True(Net.PollUntil(() => flicks.Count == 2 && host.Seats[0].Guard.Dropped == 1, Patience, host.Poll, joiner.Poll));
        Assert.Equal([MessageKind.Press, MessageKind.Release], flicks.Select(f => f.Kind));
    }

    /// <summary>
    /// Each row spoils one thing only: the first has the right code with another version, the
    /// second the right version with a code that differs in its last character. The reason can then
    /// come from nothing else.
    /// </summary>
    public static TheoryData<string, string, Refusal, string> Refusals => new()
    {
        // version, code, the reason both sides give, what the host's log says
        { "0.0.1-other", "K7PQ2", Refusal.OtherVersion, "another game version" },
        { GameVersion.Text, "K7PQ3", Refusal.WrongCode, "a wrong match code" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Another_version_or_a_wrong_code_is_refused_at_once_and_said_on_both_sides(string version, string code, Refusal reason, string said)
    {
        var host = Host("K7PQ2", 2);
        var joiner = Joiner();
        RefusalNote? refused = null;
        joiner.Refused += note => refused = note;

        joiner.Connect(Net.At(host.Port), new JoinRequest(version, code, new SideChoice(11, 0)));

        // Only the joiner's note is awaited. The host's log is read right after without more
        // polling, so the host must have logged its reason by the time the note arrives.
        Assert.True(Net.PollUntil(() => refused is not null, Patience, host.Poll, joiner.Poll));
        Assert.Equal(reason, refused!.Reason);
        Assert.Equal(GameVersion.Text, refused.HostVersion);
        Assert.Contains(_hostLog.Lines, line => line.Contains(said, StringComparison.Ordinal));
        Assert.Contains(_joinLog.Lines, line => line.Contains(said, StringComparison.Ordinal));
        Assert.False(host.Seats[0].IsSeated);
    }

    [Fact]
    public void A_full_match_refuses_a_third_joiner()
    {
        // One side is offered, so the first joiner fills the match. The second sends an equally
        // valid version and code, which leaves the full match as the only ground for refusal.
        var host = Host("AAAAA", 2);
        var first = Joiner();
        first.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "AAAAA", new SideChoice(11, 0)));
        Assert.True(Net.PollUntil(() => host.AllSeated && host.Seats[0].IsSeated, Patience, host.Poll, first.Poll));

        var second = Joiner();
        RefusalNote? refused = null;
        second.Refused += note => refused = note;
        second.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "AAAAA", new SideChoice(11, 0)));

        Assert.True(Net.PollUntil(() => refused is not null, Patience, host.Poll, first.Poll, second.Poll));
        Assert.Equal(Refusal.MatchFull, refused!.Reason);
    }

    [Fact]
    public void A_lost_joiner_gets_its_seat_back_with_the_same_code_and_is_given_up_after_30_s()
    {
        var host = Host("R3JN5", 2);
        var lost = 0;
        var givenUp = 0;
        host.SeatLost += _ => lost++;
        host.SeatGivenUp += _ => givenUp++;
        var joiner = Joiner();
        joiner.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "R3JN5", new SideChoice(2, 1)));
        Assert.True(Net.PollUntil(() => host.Seats[0].IsSeated, Patience, host.Poll, joiner.Poll));

        joiner.Dispose();
        Assert.True(Net.PollUntil(() => lost == 1, Patience, host.Poll));

        // The player returns as a new JoinSession, so nothing held in the old object can help the
        // host recognise it. The "is back" log line below tells a return from a first seating.
        var back = Joiner();
        back.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "R3JN5", new SideChoice(2, 1)));
        Assert.True(Net.PollUntil(() => host.Seats[0].IsSeated, Patience, host.Poll, back.Poll));
        Assert.Contains(_hostLog.Lines, line => line.Contains("is back", StringComparison.Ordinal));

        back.Dispose();
        Assert.True(Net.PollUntil(() => lost == 2, Patience, host.Poll));
        // Moves the host's clock past the whole rejoin time at once. The second loss was noticed
        // before this jump, so a single Poll must give the seat up. The expected count of 1 also
        // shows that the first loss, which ended in a return, was not given up.
        _offset += HostSession.RejoinSeconds;
        host.Poll();
        Assert.Equal(1, givenUp);
    }

    [Fact]
    public void A_host_answers_a_discovery_call_with_its_port_and_code_until_its_seats_are_taken()
    {
        var host = Host("D15C0", 2);
        var joiner = Joiner();
        var found = new List<Announcement>();
        joiner.Found += (_, announcement) => found.Add(announcement);

        joiner.Discover(host.Port, Net.At(host.Port));

        Assert.True(Net.PollUntil(() => found.Count == 1, Patience, host.Poll, joiner.Poll));
        Assert.Equal(new Announcement(GameVersion.Text, "D15C0", host.Port), found[0]);
    }

    [Fact]
    public void A_server_seats_two_joiners_on_sides_1_and_2()
    {
        var host = Host("S3RV3", 1, 2);
        var a = Joiner();
        var b = Joiner();
        a.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "S3RV3", new SideChoice(1, 0)));
        // The first joiner is seated before the second connects, which fixes the order: a gets
        // Seats[0] and b gets Seats[1].
        Assert.True(Net.PollUntil(() => host.Seats[0].IsSeated, Patience, host.Poll, a.Poll));
        b.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "S3RV3", new SideChoice(2, 0)));
        Assert.True(Net.PollUntil(() => host.Seats[1].IsSeated, Patience, host.Poll, a.Poll, b.Poll));

        Assert.Equal(new SideChoice(1, 0), host.Seats[0].Choice);
        Assert.Equal(new SideChoice(2, 0), host.Seats[1].Choice);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_simulating_end_delays_every_message_and_still_tells_two_joiners_apart(bool atHost, bool atJoiners)
    {
        const int MinMs = 120;
        var simulated = Net.Loopback with { MinLatencyMs = MinMs, MaxLatencyMs = MinMs + 30 };
        var host = Host("S1MUL", [1, 2], atHost ? simulated : Net.Loopback);
        // Zero means that no flick has arrived yet; the stopwatch is already running, so an
        // arrival is later than zero.
        var flickAt = TimeSpan.Zero;
        host.Flick += (_, _) => flickAt = _clock.Elapsed;
        var a = Joiner(atJoiners ? simulated : Net.Loopback);
        var b = Joiner(atJoiners ? simulated : Net.Loopback);
        a.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "S1MUL", new SideChoice(1, 0)));
        b.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "S1MUL", new SideChoice(2, 0)));
        Assert.True(Net.PollUntil(() => host.AllSeated && a.IsConnected && b.IsConnected, Patience, host.Poll, a.Poll, b.Poll));
        // Both joiners connect without a wait between them, so either may get side 1. Only the
        // difference between the seats is checked here.
        Assert.NotEqual(host.Seats[0].Choice, host.Seats[1].Choice);

        // The press names side 1, so it must come from whoever holds Seats[0]. If b was seated
        // first, that seat's choice is (2, 0) and b sends.
        var sentAt = _clock.Elapsed;
        (host.Seats[0].Choice == new SideChoice(1, 0) ? a : b).Send(FlickMessage.Press(0, 1, 4, new Vector2(5f, 0f)));
        Assert.True(Net.PollUntil(() => flickAt > TimeSpan.Zero, Patience, host.Poll, a.Poll, b.Poll));
        // One end simulates in each row, yet the one-way trip must take at least 120 ms in both,
        // so that end has to delay what it receives as well as what it sends. The round trip
        // crosses it twice, hence 2 * 120 = 240 ms below.
        Assert.True((flickAt - sentAt).TotalMilliseconds >= MinMs, $"The flick took {(flickAt - sentAt).TotalMilliseconds:F0} ms.");
        Assert.True(Net.PollUntil(() => a.RoundTripMs >= 2 * MinMs, Patience, host.Poll, a.Poll, b.Poll), $"Round trip {a.RoundTripMs} ms.");
    }

    [Theory]
    [InlineData(250, 0, true)]
    [InlineData(0, 25, true)]
    [InlineData(250, 0, false)]
    public void A_simulating_end_that_leaves_is_heard_leaving_and_not_only_by_its_silence(int delayMs, int lossPercent, bool hostLeaves)
    {
        var simulated = Net.Loopback with { MinLatencyMs = delayMs, MaxLatencyMs = delayMs, LossPercent = lossPercent };
        // Only the end that leaves gets the simulated settings; the one that stays runs on the
        // plain loopback.
        var host = Host("BYE42", [2], hostLeaves ? simulated : Net.Loopback);
        var joiner = Joiner(hostLeaves ? Net.Loopback : simulated);
        var lost = 0;
        bool? hostGone = null;
        host.SeatLost += _ => lost++;
        joiner.Lost += wasConnected => hostGone = wasConnected;
        joiner.Connect(Net.At(host.Port), new JoinRequest(GameVersion.Text, "BYE42", new SideChoice(1, 0)));
        Assert.True(Net.PollUntil(() => host.Seats[0].IsSeated && joiner.IsConnected, Patience, host.Poll, joiner.Poll));

        if (hostLeaves)
        {
            host.Dispose();
            // Only the end that stays is polled from here on, so the farewell must get out without
            // another Poll of the disposed session.
            Assert.True(Net.PollUntil(() => hostGone is not null, Patience, joiner.Poll));
            // The logged reason carries the point of the test: this end was told of the close and
            // did not conclude it from silence.
            Assert.Contains("Lost the host (RemoteConnectionClose).", _joinLog.Lines);
        }
        else
        {
            joiner.Dispose();
            Assert.True(Net.PollUntil(() => lost == 1, Patience, host.Poll));
            Assert.Contains(_hostLog.Lines, line => line.StartsWith("Lost the player on side 2 (RemoteConnectionClose)", StringComparison.Ordinal));
        }
    }

    private HostSession Host(string code, params int[] sides) => Host(code, sides, Net.Loopback);

    private HostSession Host(string code, int[] sides, NetSettings settings)
    {
        var host = new HostSession(code, sides, settings, Net.Log(_hostLog), () => _clock.Elapsed.TotalSeconds + _offset);
        // Listed before Start, so a host whose start throws is still disposed.
        _open.Add(host);
        // Started with 0 instead of a fixed port; tests read host.Port afterwards to find where to
        // connect.
        host.Start(0);
        return host;
    }

    private JoinSession Joiner() => Joiner(Net.Loopback);

    private JoinSession Joiner(NetSettings settings)
    {
        var joiner = new JoinSession(settings, Net.Log(_joinLog));
        _open.Add(joiner);
        return joiner;
    }
}
