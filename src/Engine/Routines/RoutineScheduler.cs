using TableFlick.Engine.Scenes;
using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Routines;

/// <summary>Keeps the running routines and resumes the due ones once per frame.</summary>
internal sealed class RoutineScheduler(Clock clock, Action<Exception, string> reportError)
{
    private readonly List<Routine> _routines = new(64);

    // Most frames no routine ends and no owner goes: the sweep that drops them is skipped then.
    private bool _sweepDue;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body, this);
        _routines.Add(routine);
        Step(routine);
        if (!routine.IsRunning && _routines[^1] == routine)
        {
            // Done in its first step (and started nothing after it): no need to keep it until the frame's sweep.
            _routines.RemoveAt(_routines.Count - 1);
        }

        return routine;
    }

    /// <summary>Resumes every routine whose wait has run out. Routines started during this pass wait for the next frame.</summary>
    public void ResumeDue()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDue(clock.FrameCount, clock.GameTime, clock.RealTime) && !routine.Owner.IsDestroyed)
            {
                Step(routine);
            }
        }

        RemoveFinished();
    }

    /// <summary>A routine ended (it ran out, threw or was stopped).</summary>
    public void NoteEnded() => _sweepDue = true;

    /// <summary>An object was destroyed: the routines of its components end at the next sweep.</summary>
    public void NoteOwnerDestroyed() => _sweepDue = true;

    public void StopWhere(Func<Routine, bool> predicate)
    {
        // Index loop: stopping runs the routine's finally blocks, which may start routines (checked here too).
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (predicate(routine))
            {
                Stop(routine);
            }
        }

        RemoveFinished();
    }

    private void Step(Routine routine)
    {
        try
        {
            routine.Step(clock.FrameCount, clock.GameTime, clock.RealTime);
        }
        catch (Exception error)
        {
            reportError(error, $"routine of {routine.Owner.GetType().Name} on \"{routine.Owner.SceneObject.Name}\"");
        }
    }

    // A finally block that throws is reported like a failing step; the other routines still stop.
    private void Stop(Routine routine)
    {
        try
        {
            routine.Stop();
        }
        catch (Exception error)
        {
            reportError(error, $"ending a routine of {routine.Owner.GetType().Name} on \"{routine.Owner.SceneObject.Name}\"");
        }
    }

    private void RemoveFinished()
    {
        if (!_sweepDue)
        {
            return;
        }

        _sweepDue = false;
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var routine = _routines[read];
            if (routine.IsRunning && !routine.Owner.IsDestroyed)
            {
                _routines[write++] = routine;
            }
            else
            {
                Stop(routine);
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }
}
