using System.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.App;

/// <summary>No window, no sound: frames paced at 60 a second of wall time, each <c>speed</c> times as long in game time (a server, tests).</summary>
public sealed class HeadlessPlatform(CancellationToken closeRequested, int speed = 1) : IPlatform
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    /// <summary>A signal (Ctrl+C, a kill) asked the program to close.</summary>
    public bool IsCloseRequested => closeRequested.IsCancellationRequested;

    public double ReadFrameTime()
    {
        var next = _last + FrameSeconds;
        var wait = next - _clock.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        var now = _clock.Elapsed.TotalSeconds;
        var delta = now - _last;
        _last = now;
        return delta * speed;
    }

    public void PollInput(Runtime runtime)
    {
    }

    public void Present(Runtime runtime)
    {
    }
}
