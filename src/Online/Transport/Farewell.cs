using System.Diagnostics;

namespace TableFlick.Online.Transport;

/// <summary>
/// Ends a session so that the other end hears it: the library repeats its disconnect notice until it is answered, but
/// only while its socket runs, and a simulation's relay holds every datagram back for its delay. So behind a relay the
/// socket and the relay stay up until each peer has answered, or a round trip and a few repeats have passed.
/// </summary>
internal static class Farewell
{
    /// <summary>The library repeats an unanswered disconnect notice this often.</summary>
    private static readonly TimeSpan RepeatEvery = TimeSpan.FromMilliseconds(300);

    /// <summary>The chance left that every repeat of the notice was lost, at the most.</summary>
    private const double Unheard = 1e-4;

    private static readonly TimeSpan Look = TimeSpan.FromMilliseconds(5);

    public static void Leave(NetManager manager, LossyRelay? relay, NetSettings settings)
    {
        // A peer still knocking never answers a goodbye: only a connected one is waited for.
        var anyoneToTell = manager.GetPeersCount(ConnectionState.Connected) > 0;
        manager.DisconnectAll();
        if (relay is not null && anyoneToTell)
        {
            var patience = Patience(settings);
            var clock = Stopwatch.StartNew();
            while (manager.GetPeersCount(ConnectionState.ShutdownRequested) > 0 && clock.Elapsed < patience)
            {
                Thread.Sleep(Look);
            }
        }

        manager.Stop();
        relay?.Dispose();
    }

    /// <summary>
    /// The longest a leaving session waits for its notice to be answered: a round trip, and enough repeats that the
    /// simulated loss keeps every one of them from the other end only once in <see cref="Unheard"/>; never past the
    /// silence after which the other end gives up by itself.
    /// </summary>
    private static TimeSpan Patience(NetSettings settings)
    {
        var silence = TimeSpan.FromMilliseconds(NetSettings.SilenceLimitMs);
        if (settings.LossPercent >= 100)
        {
            return silence;
        }

        var sends = settings.LossPercent <= 0 ? 1 : Math.Ceiling(Math.Log(Unheard) / Math.Log(settings.LossPercent / 100.0));
        var patience = TimeSpan.FromMilliseconds(2 * settings.MaxLatencyMs) + (RepeatEvery * sends);
        return patience < silence ? patience : silence;
    }
}
