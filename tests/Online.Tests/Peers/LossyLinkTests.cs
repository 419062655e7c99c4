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
        var applied = OnlinePeers.Count(host, "Player_2 shot from afar");
        Assert.True(sent >= 3, joiner.Output);
        Assert.Equal(sent, applied);
        Assert.DoesNotContain(host.Lines, l => l.Contains("Dropped a message", StringComparison.Ordinal));
    }
}
