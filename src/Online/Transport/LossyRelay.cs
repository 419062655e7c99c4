using System.Diagnostics;
using System.Net.Sockets;

namespace TableFlick.Online.Transport;

/// <summary>
/// A UDP relay that delays and drops datagrams: whatever arrives at <see cref="Port"/> goes on to the target after a
/// random delay, or is lost, and the target's answers come back the same way. Each sender gets a socket of its own
/// towards the target, so a host behind the relay still tells its joiners apart. The network library's own simulation
/// works only in its debug builds: the released package would carry every datagram at once.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private const int MaxDatagram = ushort.MaxValue;

    /// <summary>
    /// The seats and a few discovery callers. With every slot taken a new source takes the slot of the one silent the
    /// longest, if that one has been silent past <see cref="NetSettings.SilenceLimitMs"/> (the library has given it up by
    /// then); else the new source is a stranger, and its datagrams are lost.
    /// </summary>
    internal const int MaxSenders = 16;

    private static readonly TimeSpan Gone = TimeSpan.FromMilliseconds(NetSettings.SilenceLimitMs);

    /// <summary>Datagrams held back at once; a flood past it is lost rather than kept.</summary>
    internal const int MaxHeld = 4096;

    private readonly Socket _front;
    private readonly IPEndPoint _target;
    private readonly IPAddress _backAddress;
    private readonly int _minDelayMs;
    private readonly int _maxDelayMs;
    private readonly int _lossPercent;
    private readonly Random _random;
    private readonly Func<IPEndPoint, Socket> _open;
    private readonly TimeProvider _clock;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<EndPoint, Sender> _backs = [];
    private readonly List<Task> _loops = [];
    private readonly PriorityQueue<Due, long> _due = new();
    private readonly Thread _deliverer;
    private int _dropped;
    private int _passed;

    /// <summary>Listens at <paramref name="listenOn"/> and relays to <paramref name="target"/> with the simulation of <paramref name="simulation"/>.</summary>
    public LossyRelay(IPEndPoint listenOn, IPEndPoint target, NetSettings simulation, int? seed = null)
        : this(listenOn, target, simulation, seed, Bound, TimeProvider.System)
    {
    }

    /// <summary>As above, with the back sockets opened by <paramref name="openBack"/> and silence read on <paramref name="clock"/>.</summary>
    internal LossyRelay(IPEndPoint listenOn, IPEndPoint target, NetSettings simulation, int? seed, Func<IPEndPoint, Socket> openBack, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        _target = target;
        _backAddress = IPAddress.IsLoopback(target.Address) ? IPAddress.Loopback : IPAddress.Any;
        (_minDelayMs, _maxDelayMs, _lossPercent) = (simulation.MinLatencyMs, Math.Max(simulation.MinLatencyMs, simulation.MaxLatencyMs), simulation.LossPercent);
        _random = seed is { } fixedSeed ? new Random(fixedSeed) : new Random();
        _open = openBack;
        _clock = clock;
        _front = Bound(listenOn);
        _loops.Add(Task.Run(() => Relay(_front, back: null)));
        _deliverer = new Thread(Deliver) { IsBackground = true, Name = "relay delivery" };
        _deliverer.Start();
    }

    /// <summary>Where the senders knock.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Datagrams lost on the way, either way.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Datagrams carried, either way.</summary>
    public int Passed => Volatile.Read(ref _passed);

    /// <summary>Datagrams held back, not yet due.</summary>
    public int Held
    {
        get
        {
            lock (_due)
            {
                return _due.Count;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        Task[] loops;
        lock (_backs)
        {
            _front.Dispose();
            foreach (var sender in _backs.Values)
            {
                sender.Back.Dispose();
            }

            loops = [.. _loops];
        }

        lock (_due)
        {
            Monitor.PulseAll(_due);
        }

        try
        {
            Task.WaitAll(loops);
        }
        catch (AggregateException)
        {
            // A loop that failed stopped relaying then; closing has nothing left to do for it.
        }

        _deliverer.Join();
        _stop.Dispose();
    }

    private static Socket Bound(IPEndPoint at)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(at);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return socket;
    }

    // A sender's datagrams come in at the front and leave from its own back socket towards the target; the target's
    // answers come in at that back socket and leave from the front towards the sender.
    private async Task Relay(Socket from, EndPoint? back)
    {
        var buffer = new byte[MaxDatagram];
        var anyone = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await from.ReceiveFromAsync(buffer, SocketFlags.None, anyone, _stop.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }

            var datagram = buffer.AsSpan(0, received.ReceivedBytes);
            if (back is not null)
            {
                // A back socket may be reachable from anywhere: only the target's answers go back to the sender.
                if (received.RemoteEndPoint.Equals(_target))
                {
                    Pass(datagram, _front, back);
                }
            }
            else if (BackFor(received.RemoteEndPoint) is { } towardsTarget)
            {
                Pass(datagram, towardsTarget, _target);
            }
            else
            {
                Interlocked.Increment(ref _dropped);
            }
        }
    }

    private Socket? BackFor(EndPoint sender)
    {
        lock (_backs)
        {
            if (_stop.IsCancellationRequested)
            {
                return null;
            }

            var now = _clock.GetTimestamp();
            if (_backs.TryGetValue(sender, out var known))
            {
                known.HeardAt = now;
                return known.Back;
            }

            if (_backs.Count >= MaxSenders && !FreeSilentSlot(now))
            {
                return null;
            }

            Socket back;
            try
            {
                back = _open(new IPEndPoint(_backAddress, 0));
            }
            catch (SocketException)
            {
                // Out of sockets, say: this datagram is lost, and the sender's next one tries again.
                return null;
            }

            _backs.Add(sender, new Sender(back) { HeardAt = now });
            _loops.RemoveAll(loop => loop.IsCompleted);
            _loops.Add(Task.Run(() => Relay(back, sender)));
            return back;
        }
    }

    // Closing the back socket ends its loop; what was still on its way through it is lost.
    private bool FreeSilentSlot(long now)
    {
        var (silent, oldest) = _backs.MinBy(static pair => pair.Value.HeardAt);
        if (_clock.GetElapsedTime(oldest.HeardAt, now) < Gone)
        {
            return false;
        }

        _backs.Remove(silent);
        oldest.Back.Dispose();
        return true;
    }

    private void Pass(ReadOnlySpan<byte> datagram, Socket through, EndPoint to)
    {
        int delayMs;
        bool lost;
        lock (_random)
        {
            lost = _random.Next(100) < _lossPercent;
            delayMs = _random.Next(_minDelayMs, _maxDelayMs + 1);
        }

        if (lost)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        var due = Stopwatch.GetTimestamp() + (delayMs * Stopwatch.Frequency / 1000);
        lock (_due)
        {
            if (_due.Count >= MaxHeld)
            {
                Interlocked.Increment(ref _dropped);
                return;
            }

            _due.Enqueue(new Due(datagram.ToArray(), through, to), due);
            Monitor.Pulse(_due);
        }
    }

    // One thread sends every datagram when it falls due. A timer per datagram wakes on the pool's coarse ticks and
    // then waits for a pool thread: a few ms late on every hop.
    private void Deliver()
    {
        while (true)
        {
            Due next;
            lock (_due)
            {
                while (true)
                {
                    if (_stop.IsCancellationRequested)
                    {
                        return;
                    }

                    if (_due.TryPeek(out _, out var dueAt))
                    {
                        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), dueAt);
                        if (left <= TimeSpan.Zero)
                        {
                            next = _due.Dequeue();
                            break;
                        }

                        // Rounded up: the delay is a floor, so never wake early.
                        Monitor.Wait(_due, (int)Math.Ceiling(left.TotalMilliseconds));
                    }
                    else
                    {
                        Monitor.Wait(_due);
                    }
                }
            }

            try
            {
                next.Through.SendTo(next.Datagram, next.To);
                Interlocked.Increment(ref _passed);
            }
            catch (Exception error) when (error is ObjectDisposedException or SocketException)
            {
                // The relay is closing, or the other end has gone: a lost datagram, as on a real network.
            }
        }
    }

    private readonly record struct Due(byte[] Datagram, Socket Through, EndPoint To);

    /// <summary>A source's own socket towards the target, and when the source was last heard.</summary>
    private sealed class Sender(Socket back)
    {
        public Socket Back { get; } = back;

        public long HeardAt { get; set; }
    }
}
