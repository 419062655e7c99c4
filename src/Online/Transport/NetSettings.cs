namespace TableFlick.Online.Transport;

/// <summary>How the library's socket is set up: silence limit, and the simulated latency and loss used by tests and benchmarks.</summary>
public sealed record NetSettings
{
    /// <summary>The port a host listens on, and discovery calls, when none is given.</summary>
    public const int DefaultPort = 47615;

    /// <summary>A peer silent this long is gone.</summary>
    public const int SilenceLimitMs = 5000;

    /// <summary>Where to listen; every address unless set (tests keep to the loopback).</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    public int MinLatencyMs { get; init; }

    public int MaxLatencyMs { get; init; }

    /// <summary>Per cent of packets lost, 0 to 100.</summary>
    public int LossPercent { get; init; }

    internal NetManager Create(INetEventListener listener)
    {
        var manager = new NetManager(listener)
        {
            DisconnectTimeout = SilenceLimitMs,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
        };
        if (MaxLatencyMs > 0)
        {
            manager.SimulateLatency = true;
            manager.SimulationMinLatency = MinLatencyMs;
            manager.SimulationMaxLatency = MaxLatencyMs;
        }

        if (LossPercent > 0)
        {
            manager.SimulatePacketLoss = true;
            manager.SimulationPacketLossChance = LossPercent;
        }

        return manager;
    }
}

/// <summary>The library's channels: one for what must arrive in order, one for the latest aim and picture.</summary>
internal static class Channels
{
    public const byte Ordered = 0;
    public const byte Latest = 1;
    public const byte Count = 2;
}
