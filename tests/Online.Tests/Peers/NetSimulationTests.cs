using System.Diagnostics;
using TableFlick.Online.Tests.Support;

namespace TableFlick.Online.Tests.Peers;

/// <summary>The game's own --net-sim, end to end; a class of its own so it runs beside the others.</summary>
public sealed class NetSimulationTests
{
    [Fact]
    public void A_joiner_with_net_sim_is_seated_no_sooner_than_its_delay_allows()
    {
        const int DelayMs = 1500;
        var (host, port) = OnlinePeers.Host("S1MJN");
        using var _ = host;
        var clock = Stopwatch.StartNew();
        using var joiner = OnlinePeers.Join(port, "S1MJN", "--net-sim", $"{DelayMs}-{DelayMs}");

        Assert.True(joiner.WaitForLine("Joined the match on side 2.", OnlinePeers.Patience), joiner.Output);

        // The knock goes out and the host's start note comes back: two delayed datagrams at the least.
        Assert.True(clock.ElapsedMilliseconds >= 2 * DelayMs, $"Seated after {clock.ElapsedMilliseconds} ms.");
        Assert.Equal(1, OnlinePeers.Count(joiner, "Network simulation: "));
        OnlinePeers.AssertNoFault(joiner);
    }
}
