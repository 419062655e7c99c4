/*
 * Measures online play by running a host and a joiner in turn on one thread, joined by real
 * loopback sockets, with autoplayers on both sides. Run takes four measurements one after another:
 * an offline match as the yardstick, an online match without added delay, the relay's own
 * lateness, and an online match with delay for the release-to-move time. The offline run must
 * clear the static match setup it leaves behind before the online runs begin. Targets are printed
 * beside the figures and do not affect the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Game.Scenes;
using TableFlick.Online.Links;
using TableFlick.Online.Transport;

namespace TableFlick.Benchmarks;

/// <summary>
/// `online [--dry]`: a host and a joiner in one process over the loopback, each its own runtime, paced at 60 frames a
/// second of wall time, both sides played by the autoplayers. It prints the bytes a second each way, the host's frame
/// beside the same two-player match played offline, and, with 50 ms each way (a 100 ms round trip), the time from the
/// joiner's release to its disc moving on the joiner's own screen.
/// </summary>
internal static class OnlineFigures
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const string Code = "BENCH";

    public static int Run(bool dry)
    {
        AdvertSettings.Current = AdvertSettings.Off;
        var seconds = dry ? 4 : 30;
        var offline = OfflineFrame(seconds);
        var online = Online(seconds, new NetSettings { BindAddress = IPAddress.Loopback });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"host sends {online.HostBytesPerSecond / 1024.0:F2} KB/s (target under 16), joiner sends {online.JoinerBytesPerSecond / 1024.0:F2} KB/s (target under 2)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"host frame with one joiner {online.HostFrameMicroseconds:F1} µs, the same match offline {offline:F1} µs"));

        var (lateMean, lateWorst) = RelayLateness(dry ? 100 : 400);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulation relay past its due time per hop: mean {lateMean:F2} ms, worst {lateWorst:F2} ms (target within 1 ms)"));

        // Both ends simulate, each in both directions: 25 ms at each end make 50 ms each way.
        var delayed = Online(dry ? 6 : 40, new NetSettings { BindAddress = IPAddress.Loopback, MinLatencyMs = 25, MaxLatencyMs = 25 });
        // The allowance is the 100 ms round trip, the timeline's display delay and one frame of
        // 1000/60, about 16.7 ms.
        var target = 100 + SnapshotTimeline.DelayMs + (1000 * FrameSeconds);
        // DefaultIfEmpty turns an empty list into a single 0, so a run without a measured flick
        // prints 0 ms over 0 flicks where Average and Max would throw.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"release to the disc moving on the joiner's screen at a 100 ms round trip: mean {delayed.ReleaseToMoveMs.DefaultIfEmpty().Average():F0} ms, worst {delayed.ReleaseToMoveMs.DefaultIfEmpty().Max():F0} ms over {delayed.ReleaseToMoveMs.Count} flicks (target at most {target:F0} ms)"));
        return 0;
    }

    // Datagrams carry the time they were sent; what arrives later than the relay's fixed delay is its own lateness,
    // paid on each of the four hops between a release and its picture.
    private static (double Mean, double Worst) RelayLateness(int count)
    {
        const int DelayMs = 25;
        using var target = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        target.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // A datagram that never arrives makes Receive throw after 5 s, and receiver.Wait() passes
        // the failure on, so a loss ends the run rather than hanging it.
        target.ReceiveTimeout = 5000;
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sender.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var relay = new LossyRelay(new IPEndPoint(IPAddress.Loopback, 0), (IPEndPoint)target.LocalEndPoint!, new NetSettings { BindAddress = IPAddress.Loopback, MinLatencyMs = DelayMs, MaxLatencyMs = DelayMs });
        var late = new List<double>(count);
        var receiver = Task.Run(() =>
        {
            var buffer = new byte[sizeof(long)];
            for (var i = 0; i < count; i++)
            {
                target.Receive(buffer);
                // The payload is the sender's Stopwatch timestamp, comparable here because both
                // ends are in one process. A datagram that arrives 25.4 ms after it was sent
                // counts as 0.4 ms late.
                late.Add(Stopwatch.GetElapsedTime(BitConverter.ToInt64(buffer)).TotalMilliseconds - DelayMs);
            }
        });

        var to = new IPEndPoint(IPAddress.Loopback, relay.Port);
        for (var i = 0; i < count; i++)
        {
            sender.SendTo(BitConverter.GetBytes(Stopwatch.GetTimestamp()), to);
            // With 5 ms between sends and 25 ms of delay, about five datagrams wait in the relay
            // at a time.
            Thread.Sleep(5);
        }

        receiver.Wait();
        return (late.Average(), late.Max());
    }

    private static double OfflineFrame(int seconds)
    {
        // The setup is static and is given before the scene is loaded. It outlives the runtime,
        // hence the two Clear calls after the shutdown.
        MatchSetup.Give(new SideChoice(11, 0), new SideChoice(11, 0), 0, paysSideOneWin: false);
        var runtime = NewRuntime();
        runtime.Scenes.Load(SceneNames.Game);
        Keep(runtime, new HostAutoPlayer());
        var clock = new Stopwatch();
        var frames = (int)(seconds / FrameSeconds);

        // The same start as the online run leaves out: the load and the squads gliding in.
        for (var i = 0; i < 5 / FrameSeconds; i++)
        {
            runtime.Frame(FrameSeconds);
        }

        for (var i = 0; i < frames; i++)
        {
            // Start and Stop add up over the loop, so the loop's own work stays outside the mean.
            clock.Start();
            runtime.Frame(FrameSeconds);
            clock.Stop();
        }

        runtime.Shutdown();
        RemoteSides.Clear();
        MatchSetup.Clear();
        return clock.Elapsed.TotalMicroseconds / frames;
    }

    private static Figures Online(int seconds, NetSettings settings)
    {
        var host = NewRuntime();
        host.Scenes.Load(SceneNames.OnlineHost);
        host.Frame(FrameSeconds);
        // Port 0 lets the system pick a free port. The joiner must therefore be given
        // link.Session.Port, which is known only once the host is up.
        var sessions = new OnlineSessions(settings) { HostPort = 0, HostCode = Code };
        sessions.Host(host, new SideChoice(11, 0), 0);
        Keep(host, new HostAutoPlayer());
        var link = host.FindAllWith<HostLink>().Single();

        var joiner = NewRuntime();
        joiner.Scenes.Load(SceneNames.OnlineJoin);
        joiner.Frame(FrameSeconds);
        sessions.Join(joiner, $"127.0.0.1:{link.Session.Port}", Code, new SideChoice(5, 1));
        var player = Keep(joiner, new JoinAutoPlayer());
        var joinLink = joiner.FindAllWith<JoinLink>().Single();

        var wall = Stopwatch.StartNew();
        var hostClock = new Stopwatch();
        long hostFrames = 0;
        var waits = new List<double>();
        var sentFlicks = 0;
        double sentAt = 0;
        var watched = -1;
        var watchedFrom = Vector3.Zero;
        double measuredFrom = 0;
        long bytesHostStart = 0, bytesJoinerStart = 0;
        var started = false;
        // Here next is the time at which the frame is due, counted from the start of the wall
        // clock. The extra 5 s make up for the opening left out below, so about the requested
        // number of seconds is measured.
        for (var next = 0.0; wall.Elapsed.TotalSeconds < seconds + 5; next += FrameSeconds)
        {
            hostClock.Start();
            host.Frame(FrameSeconds);
            hostClock.Stop();
            hostFrames++;
            joiner.Frame(FrameSeconds);
            if (!started && link.MatchStarted && wall.Elapsed.TotalSeconds > 5)
            {
                // The first seconds (join, the squads gliding in) are not the steady match.
                started = true;
                // Frame time and bytes are both counted from this moment: the clock restarts,
                // while the running byte totals are remembered and subtracted at the end.
                hostClock.Reset();
                hostFrames = 0;
                bytesHostStart = link.Session.Statistics.BytesSent;
                bytesJoinerStart = joinLink.Session.Statistics.BytesSent;
                measuredFrom = wall.Elapsed.TotalSeconds;
            }

            var view = joiner.FindAllWith<JoinerView>().FirstOrDefault();
            if (player.Flicks != sentFlicks && view?.stage is { } stage)
            {
                sentFlicks = player.Flicks;
                sentAt = wall.Elapsed.TotalMilliseconds;
                // Indices run from 5 to 9 and wrap: flick 1 watches unit 5, flick 5 unit 9, flick
                // 6 unit 5 again. A new flick replaces one whose disc has not yet moved, and the
                // replaced one adds no wait.
                watched = 5 + ((sentFlicks - 1) % 5);
                watchedFrom = stage.units[watched].Transform.Position;
            }
            else if (watched >= 0 && view?.stage is { } shown && Vector3.Distance(shown.units[watched].Transform.Position, watchedFrom) > 0.02f)
            {
                // Movement is looked for once per pass, after the joiner's frame, so a wait is
                // resolved to about one frame. Resetting watched keeps a flick from being counted
                // twice.
                waits.Add(wall.Elapsed.TotalMilliseconds - sentAt);
                watched = -1;
            }

            // Sleeping towards a due time, not for a fixed length, keeps oversleeping from adding
            // up. When the loop is late it does not sleep, and frames run back to back until they
            // catch up.
            var ahead = next - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        // If the match never started, the start time and byte marks are still 0 and the rates
        // cover the whole run.
        var measured = wall.Elapsed.TotalSeconds - measuredFrom;
        var figures = new Figures(
            (link.Session.Statistics.BytesSent - bytesHostStart) / measured,
            (joinLink.Session.Statistics.BytesSent - bytesJoinerStart) / measured,
            hostClock.Elapsed.TotalMicroseconds / Math.Max(1, hostFrames),
            waits);
        joiner.Shutdown();
        host.Shutdown();
        return figures;
    }

    /// <summary>
    /// The fixed seed gives the offline runtime, the host and the joiner the same random source to
    /// start from.
    /// </summary>
    private static Runtime NewRuntime()
    {
        var runtime = new Runtime(new InMemoryPreferenceStore(), new RandomSource(7), new Log());
        GameScenes.Register(runtime.Scenes);
        return runtime;
    }

    /// <summary>
    /// The holder must outlive scene changes: OfflineFrame adds its autoplayer after asking for the
    /// scene but before the first frame runs, and an online runtime starts in a scene other than
    /// the match.
    /// </summary>
    private static T Keep<T>(Runtime runtime, T component)
        where T : Engine.Scenes.Component
    {
        var holder = runtime.CreateObject(typeof(T).Name);
        holder.KeepAcrossLoads();
        holder.AddComponent(component);
        return component;
    }

    private sealed record Figures(double HostBytesPerSecond, double JoinerBytesPerSecond, double HostFrameMicroseconds, List<double> ReleaseToMoveMs);
}
