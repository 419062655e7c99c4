using TableFlick.Engine.Scenes;
using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Routines;

/// <summary>A timed routine: a C# iterator stepped by the engine on the main thread, owned by a component.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private readonly RoutineScheduler _scheduler;
    private long _resumeFrame;
    private double _resumeGameTime;
    private double _resumeRealTime;
    private long _steppedFrame;
    private WaitSignal? _signal;

    internal Routine(Component owner, IEnumerator<Wait> body, RoutineScheduler scheduler)
    {
        Owner = owner;
        _body = body;
        _scheduler = scheduler;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the routine; it takes no further step.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _signal?.Remove(this);
        _signal = null;
        _scheduler.NoteEnded();
        _body.Dispose();
    }

    /// <summary>The signal it waited for was raised: due at the routine pass, but never twice in one frame.</summary>
    internal void Release()
    {
        _signal = null;
        _resumeFrame = _steppedFrame + 1;
    }

    internal bool IsDue(long frame, double gameTime, double realTime) =>
        IsRunning && frame >= _resumeFrame && gameTime + Clock.Tolerance >= _resumeGameTime && realTime + Clock.Tolerance >= _resumeRealTime;

    /// <summary>Runs one step and arms the wait it yields. Never more than one step per frame.</summary>
    internal void Step(long frame, double gameTime, double realTime)
    {
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }

        if (!more)
        {
            Stop();
            return;
        }

        var wait = _body.Current;
        _steppedFrame = frame;
        _resumeFrame = frame + 1;
        _resumeGameTime = wait.Kind == WaitKind.ScaledSeconds ? gameTime + wait.Seconds : double.NegativeInfinity;
        _resumeRealTime = wait.Kind == WaitKind.RealSeconds ? realTime + wait.Seconds : double.NegativeInfinity;
        if (wait.Kind == WaitKind.Signal && wait.Signal is { } signal)
        {
            _resumeFrame = long.MaxValue;
            _signal = signal;
            signal.Add(this);
        }
    }
}
