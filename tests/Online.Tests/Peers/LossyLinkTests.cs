using System.Globalization;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Online.Tests.Support;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Tests.Peers;

/// <summary>A whole match over a link that delays and drops packets; a class of its own so it runs beside the others.</summary>
public sealed class LossyLinkTests
{
    [Fact]
    public void Under_latency_and_loss_no_flick_is_lost_or_applied_twice()
    {
        var (host, port) = OnlinePeers.Host("L4GGY", "--autoplay", "--speed", "4");
        using var _ = host;
        // 100 to 250 ms there and back, and one datagram in ten lost each way.
        using var link = new LossyRelay(Net.At(0), Net.At(port), Net.Loopback with { MinLatencyMs = 50, MaxLatencyMs = 125, LossPercent = 10 }, seed: 25);
        using var joiner = OnlinePeers.Join(link.Port, "L4GGY", "--autoplay");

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
        Assert.True(link.Dropped > 0 && link.Passed > 0, $"The link lost {link.Dropped} and carried {link.Passed}.");
    }

    private static int Goals(string score) => score.Split('-').Sum(static goals => int.Parse(goals, CultureInfo.InvariantCulture));
}
