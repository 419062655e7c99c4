using System.Diagnostics;
using System.Net;
using TableFlick.Engine.Diagnostics;
using TableFlick.Online.Transport;

namespace TableFlick.Online.Tests.Support;

/// <summary>Loopback only: a host on 127.0.0.1 with a port the system picks, and polling until something happened.</summary>
internal static class Net
{
    public static readonly NetSettings Loopback = new() { BindAddress = IPAddress.Loopback };

    public static IPEndPoint At(int port) => new(IPAddress.Loopback, port);

    public static Log Log(MemoryLogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        return log;
    }

    /// <summary>Polls every session until <paramref name="condition"/> holds; false after <paramref name="seconds"/> of waiting.</summary>
    public static bool PollUntil(Func<bool> condition, double seconds, params Action[] polls)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var poll in polls)
            {
                poll();
            }

            if (condition())
            {
                return true;
            }

            // A breath between two looks at the sockets; the loop waits for the condition, not for the time.
#pragma warning disable RS0030
            Thread.Sleep(2);
#pragma warning restore RS0030
        }

        return condition();
    }
}
