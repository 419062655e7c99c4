using System.Net;
using System.Net.Sockets;

namespace TableFlick.Online.Tests.Support;

/// <summary>
/// A link that delays and drops datagrams, between one joiner and a host on the loopback: the joiner knocks at
/// <see cref="Port"/>, and every datagram either way waits a random time or is lost. The network library's own
/// simulation works only in its debug builds, so the released package would carry every packet at once.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private const int MaxDatagram = 2048;

    private readonly Socket _front = Bound();
    private readonly Socket _back = Bound();
    private readonly IPEndPoint _host;
    private readonly int _minDelayMs;
    private readonly int _maxDelayMs;
    private readonly int _lossPercent;
    private readonly Random _random;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _loops;
    private EndPoint? _joiner;
    private int _dropped;
    private int _passed;

    public LossyRelay(int hostPort, int minDelayMs, int maxDelayMs, int lossPercent, int seed)
    {
        _host = Net.At(hostPort);
        (_minDelayMs, _maxDelayMs, _lossPercent) = (minDelayMs, maxDelayMs, lossPercent);
        _random = new Random(seed);
        _loops = [Task.Run(() => Relay(_front, toHost: true)), Task.Run(() => Relay(_back, toHost: false))];
    }

    /// <summary>Where the joiner knocks.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Datagrams lost on the way, either way.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Datagrams carried, either way.</summary>
    public int Passed => Volatile.Read(ref _passed);

    public void Dispose()
    {
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
        Task.WaitAll(_loops);
        _stop.Dispose();
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    // The joiner's datagrams come in at the front and leave from the back towards the host; the host's answers come in
    // at the back and leave from the front towards the joiner.
    private async Task Relay(Socket from, bool toHost)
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

            if (toHost)
            {
                _joiner = received.RemoteEndPoint;
            }

            var to = toHost ? _host : _joiner;
            if (to is null)
            {
                continue;
            }

            Pass(buffer.AsSpan(0, received.ReceivedBytes).ToArray(), toHost ? _back : _front, to);
        }
    }

    private void Pass(byte[] datagram, Socket through, EndPoint to)
    {
        int delay;
        bool lost;
        lock (_random)
        {
            lost = _random.Next(100) < _lossPercent;
            delay = _random.Next(_minDelayMs, _maxDelayMs + 1);
        }

        if (lost)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _ = Task.Delay(delay, _stop.Token).ContinueWith(
            _ =>
            {
                try
                {
                    through.SendTo(datagram, to);
                    Interlocked.Increment(ref _passed);
                }
                catch (Exception error) when (error is ObjectDisposedException or SocketException)
                {
                    // The link is closing, or the other end has gone: a lost datagram, as on a real network.
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
    }
}
