/*
 * Runs whole matches between separate game processes and compares the result line that each one
 * logs. The listening process starts first, because a joiner needs the port read from its log. The
 * tests then block until each peer has logged its result, and only after that check scores, poses,
 * shot counts and exit.
 */
using TableFlick.Desktop.Tests.Support;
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
            // The values were parsed from log text, so they are compared within 0.0015: 1.000
            // against 1.001 passes, 1.000 against 1.002 fails.
            Assert.Equal(hostResult.Poses[i], joinResult.Poses[i], 0.0015f);
        }

        // Equal scores could also come from a match in which the joiner never shot, so the host's
        // log must show its flicks arriving.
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
        // The exit code can be read only once the process has ended.
        Assert.True(server.WaitForExit(OnlinePeers.Patience), server.Output);
        Assert.Equal(0, server.ExitCode);
        Assert.True(OnlinePeers.Count(server, "Player shot from afar") >= 2, server.Output);
        Assert.True(OnlinePeers.Count(server, "Player_2 shot from afar") >= 2, server.Output);
    }
}
