using System.Globalization;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Online.Tests.Support;

namespace TableFlick.Online.Tests.Peers;

/// <summary>A whole match over a link that delays and drops packets; a class of its own so it runs beside the others.</summary>
public sealed class LossyLinkTests
{
    [Fact]
    public void Under_latency_and_loss_no_flick_is_lost_or_applied_twice()
    {
        string[] network = ["--net-sim", "100-250,10"];
        var (host, port) = OnlinePeers.Host("L4GGY", ["--autoplay", "--speed", "4", .. network]);
        using var _ = host;
        using var joiner = OnlinePeers.Join(port, "L4GGY", ["--autoplay", .. network]);

        var hostResult = OnlinePeers.Result(host);
        var joinResult = OnlinePeers.Result(joiner);

        Assert.Equal(hostResult.Score, joinResult.Score);
        var sent = OnlinePeers.Count(joiner, "Autoplay sent flick ");
        Assert.True(sent >= 3, joiner.Output);

        // A flick on its way at the final whistle (or at a goal) reaches the host after its turn, maybe after the result:
        // it shoots nothing there, and the host says so.
        int Applied() => OnlinePeers.Count(host, "Player_2 shot from afar");
        int Late() => OnlinePeers.Count(host, "Player_2's flick with unit ");
        Assert.True(Net.PollUntil(() => Applied() + Late() >= sent, OnlinePeers.Patience.TotalSeconds), host.Output);
        Assert.Equal(sent, Applied() + Late());
        Assert.True(Late() <= Goals(hostResult.Score) + 1, host.Output);
        Assert.DoesNotContain(host.Lines, l => l.Contains("Dropped a message", StringComparison.Ordinal));
    }

    private static int Goals(string score) => score.Split('-').Sum(static goals => int.Parse(goals, CultureInfo.InvariantCulture));
}
