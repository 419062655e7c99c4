using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Online.Tests.Support;

namespace TableFlick.Online.Tests.Peers;

/// <summary>Host and joiner as two processes (one match per process), playing whole matches with scripted flicks.</summary>
public sealed class OnlineMatchTests
{
    [Fact]
    public void A_whole_match_ends_with_the_same_score_and_poses_on_both_ends()
    {
        var (host, port) = OnlinePeers.Host("WH0LE", "--autoplay", "--speed", "8");
        using var _ = host;
        using var joiner = OnlinePeers.Join(port, "WH0LE", "--autoplay");

        var hostResult = OnlinePeers.Result(host);
        var joinResult = OnlinePeers.Result(joiner);

        Assert.Equal(hostResult.Score, joinResult.Score);
        Assert.Equal(22, hostResult.Poses.Length);
        for (var i = 0; i < hostResult.Poses.Length; i++)
        {
            Assert.Equal(hostResult.Poses[i], joinResult.Poses[i], 0.0015f);
        }

        Assert.True(OnlinePeers.Count(host, "Player_2 shot from afar") >= 3, host.Output);
        OnlinePeers.AssertNoFault(host);
        OnlinePeers.AssertNoFault(joiner);
    }

    [Fact]
    public void A_server_plays_a_match_between_two_joiners_and_exits_at_its_end()
    {
        var (server, port) = OnlinePeers.Serve("S3RVE", "--speed", "8");
        using var _ = server;
        // The match starts once both seats are taken; the first joiner waits at the door meanwhile.
        using var one = OnlinePeers.Join(port, "S3RVE", "--autoplay");
        using var two = OnlinePeers.Join(port, "S3RVE", "--autoplay");

        var oneResult = OnlinePeers.Result(one);
        var twoResult = OnlinePeers.Result(two);

        Assert.Equal(oneResult.Score, twoResult.Score);
        Assert.Equal(oneResult.Score, OnlinePeers.Result(server).Score);
        Assert.True(server.WaitForExit(OnlinePeers.Patience), server.Output);
        Assert.Equal(0, server.ExitCode);
        Assert.True(OnlinePeers.Count(server, "Player shot from afar") >= 2, server.Output);
        Assert.True(OnlinePeers.Count(server, "Player_2 shot from afar") >= 2, server.Output);
    }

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

    [Fact]
    public void A_killed_joiner_pauses_the_hosts_match_its_store_keeps_its_coins_and_the_joiner_may_come_back()
    {
        var data = Directory.CreateTempSubdirectory("tableflick-host-").FullName;
        var file = Path.Combine(data, DataFolders.PreferenceFileName);
        using (var store = PreferenceStoreOpener.Open(file, new Log()))
        {
            store.SetInt(PrefKeys.PlayerMoney, 250);
        }

        var (host, port) = OnlinePeers.Host("K1LLD", "--data-dir", data);
        using (host)
        {
            var first = OnlinePeers.Join(port, "K1LLD");
            Assert.True(first.WaitForLine("Joined the match on side 2.", OnlinePeers.Patience), first.Output);
            Assert.True(host.WaitForLine("Online match starting.", OnlinePeers.Patience), host.Output);
            first.Dispose();

            Assert.True(host.WaitForLine("Lost the player on side 2", TimeSpan.FromSeconds(15)), host.Output);
            Assert.True(host.WaitForLine("Game in Paused...", OnlinePeers.Patience), host.Output);

            using var back = OnlinePeers.Join(port, "K1LLD");
            Assert.True(back.WaitForLine("Joined the match on side 2.", OnlinePeers.Patience), back.Output);
            Assert.True(host.WaitForLine("The player on side 2 is back.", OnlinePeers.Patience), host.Output);
            Assert.True(host.WaitForLine("Unpause", OnlinePeers.Patience), host.Output);
            Assert.False(host.HasExited);
        }

        using var after = PreferenceStoreOpener.Open(file, new Log());
        Assert.Equal(250, after.GetInt(PrefKeys.PlayerMoney));
    }
}
