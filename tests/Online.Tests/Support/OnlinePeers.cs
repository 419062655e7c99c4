using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Online.Tests.Support;

/// <summary>The game as separate processes on the loopback: a host on a port the system picks, and joiners that knock at it.</summary>
internal static partial class OnlinePeers
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly Dictionary<string, string> NoEnvironment = [];

    /// <summary>A headless host of code <paramref name="code"/>; its port is read from its log.</summary>
    public static (AppProcess Process, int Port) Host(string code, params string[] more) =>
        Listen(["--host", "0", "--code", code, "--headless", "--log-console", .. more]);

    /// <summary>A server (no player of its own) of code <paramref name="code"/>, for two joiners.</summary>
    public static (AppProcess Process, int Port) Serve(string code, params string[] more) =>
        Listen(["--serve", "0", "--code", code, "--log-console", .. more]);

    private static (AppProcess Process, int Port) Listen(string[] arguments)
    {
        var host = AppProcess.Start(NoEnvironment, arguments);
        Assert.True(host.WaitForLine("Hosting a match on port ", Patience), host.Output);
        var line = host.Lines.First(l => l.Contains("Hosting a match on port ", StringComparison.Ordinal));
        return (host, int.Parse(PortPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture));
    }

    public static AppProcess Join(int port, string code, params string[] more) =>
        AppProcess.Start(NoEnvironment, ["--join", $"127.0.0.1:{port}", "--code", code, "--headless", "--log-console", .. more]);

    /// <summary>The score and the eleven poses of a finished match's first picture, as a peer logged them.</summary>
    public static (string Score, float[] Poses) Result(AppProcess peer)
    {
        Assert.True(peer.WaitForLine("Online match over: ", TimeSpan.FromSeconds(150)), peer.Output);
        var line = peer.Lines.First(l => l.Contains("Online match over: ", StringComparison.Ordinal));
        var match = ResultPattern().Match(line);
        Assert.True(match.Success, line);
        var poses = match.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (match.Groups[1].Value, poses);
    }

    /// <summary>How many lines of <paramref name="peer"/>'s log contain <paramref name="text"/>.</summary>
    public static int Count(AppProcess peer, string text) => peer.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>No line of the log tells of an exception: whatever the network sent, the game kept going.</summary>
    public static void AssertNoFault(AppProcess peer) =>
        Assert.DoesNotContain(peer.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));

    [GeneratedRegex("port ([0-9]+)")]
    private static partial Regex PortPattern();

    [GeneratedRegex("Online match over: ([0-9]+-[0-9]+) at [0-9.]+ s; poses((?: -?[0-9.]+)+)")]
    private static partial Regex ResultPattern();
}
