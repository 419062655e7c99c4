namespace TableFlick.Online.Transport;

/// <summary>
/// How the library's socket is set up: silence limit, and the simulated delay and loss used by --net-sim, tests and
/// benchmarks, which a <see cref="LossyRelay"/> in front of the socket carries out.
/// </summary>
public sealed record NetSettings
{
    /// <summary>The port a host listens on, and discovery calls, when none is given.</summary>
    public const int DefaultPort = 47615;

    /// <summary>A peer silent this long is gone.</summary>
    public const int SilenceLimitMs = 5000;

    /// <summary>Where to listen; every address unless set (tests keep to the loopback).</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>Least delay of each simulated datagram, each way, in milliseconds.</summary>
    public int MinLatencyMs { get; init; }

    /// <summary>Most delay of each simulated datagram, each way, in milliseconds.</summary>
    public int MaxLatencyMs { get; init; }

    /// <summary>Per cent of datagrams lost, 0 to 100.</summary>
    public int LossPercent { get; init; }

    /// <summary>Whether a session puts a <see cref="LossyRelay"/> in front of its socket.</summary>
    public bool Simulates => MaxLatencyMs > 0 || LossPercent > 0;

    internal static NetManager Create(INetEventListener listener) =>
        new(listener)
        {
            DisconnectTimeout = SilenceLimitMs,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
        };
}

/// <summary>The library's channels: one for what must arrive in order, one for the latest aim and picture.</summary>
internal static class Channels
{
    public const byte Ordered = 0;
    public const byte Latest = 1;
    public const byte Count = 2;
}
