/*
 * Checks in which frame, and in which part of a frame, a routine takes its steps, and when the
 * runtime ends it. Each test drives a HeadlessHost frame by frame and then compares records:
 * _stepFrames holds the frame numbers in which TwoSteps and RaisingItself ran, and _journal holds
 * the lines that probes and the other iterators write. The private iterators at the end are the
 * routines under test. SpawnProbe uses up one frame before it hands over its probe, so the tests
 * built on it count frames from the start of their routine and not from zero.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Routines;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Routines;

public sealed class RoutineTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the probes and the iterators of a test, so the order of its lines is the order of
    /// events across them.
    /// </summary>
    private readonly List<string> _journal = [];
    /// <summary>
    /// Takes the clock's frame number at each step: [3, 4] means that the first step ran in frame 3
    /// and the step after the wait in frame 4.
    /// </summary>
    private readonly List<long> _stepFrames = [];

    public enum Origin
    {
        Creation,
        BeforeFirstFrame,
        PerFrame,
        AfterAllPerFrame,
        ContactEvent,
        AnotherRoutine,
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// No frame runs between the start and the assertions, so the one recorded step can only have
    /// come from StartRoutine itself, and the routine is left running at its wait.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var probe = SpawnProbe();

        var routine = probe.StartRoutine(TwoSteps(Wait.NextFrame));

        Assert.Equal([_host.Runtime.Clock.FrameCount], _stepFrames);
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// Two frames run first and the load takes one more, so the scene is built and started in frame
    /// 3 and the last three runs are frames 4 to 6. A start from creation or from OnStarted falls
    /// in frame 3; the other origins wait for frame 4. Wherever in the frame the start falls, the
    /// second step must come exactly one frame later, for example [4, 5], even when the routine
    /// pass of the starting frame is still to come.
    /// </summary>
    [Theory]
    [InlineData(Origin.Creation, 3)]
    [InlineData(Origin.BeforeFirstFrame, 3)]
    [InlineData(Origin.PerFrame, 4)]
    [InlineData(Origin.AfterAllPerFrame, 4)]
    [InlineData(Origin.ContactEvent, 4)]
    [InlineData(Origin.AnotherRoutine, 4)]
    public void A_next_frame_wait_resumes_in_the_following_frame(Origin origin, long startFrame)
    {
        var started = false;
        // The frame test skips the calls of other frames, and the flag limits a case to one start,
        // so _stepFrames holds the two steps of one routine.
        void StartOnce(Probe probe)
        {
            if (!started && probe.Frame == startFrame)
            {
                started = true;
                probe.StartRoutine(TwoSteps(Wait.NextFrame));
            }
        }

        // Sits on the object that the contact is delivered to, and acts only in the ContactEvent
        // case, as the other cases deliver no contact.
        var receiver = new Probe("receiver", _journal) { OnContact = (probe, _) => StartOnce(probe) };
        _host.Register("Scene", runtime =>
        {
            var target = runtime.CreateObject("Target");
            var other = runtime.CreateObject("Other");
            target.AddComponent(receiver);
            // One hook at most is set for an origin, the others stay null. For ContactEvent the
            // update hook only delivers a contact and the receiver's handler makes the start, so
            // that routine begins in a callback nested in another one.
            target.AddComponent(new Probe("starter", _journal)
            {
                OnCreated = origin == Origin.Creation ? StartOnce : null,
                OnStarted = origin switch
                {
                    Origin.BeforeFirstFrame => StartOnce,
                    Origin.AnotherRoutine => probe => probe.StartRoutine(StartsAtFrame(startFrame, probe)),
                    _ => null,
                },
                OnUpdated = origin switch
                {
                    Origin.PerFrame => StartOnce,
                    Origin.ContactEvent => _ => runtime.DeliverContactBegin(target, other),
                    _ => null,
                },
                OnLateUpdated = origin == Origin.AfterAllPerFrame ? StartOnce : null,
            });
        });
        _host.RunFrames(2);
        _host.Load("Scene");
        _host.RunFrames(3);

        Assert.Equal([startFrame, startFrame + 1], _stepFrames);
    }

    /// <summary>
    /// The expected counts follow from 60 host frames to the second: 1.5 scaled seconds take 1.5 *
    /// 60 / timeScale frames, so 90 at scale 1, 180 at 0.5 and 900 at 0.1. One frame short of that
    /// there must still be a single step, and the next frame must bring the second.
    /// </summary>
    [Theory]
    [InlineData(1f, 90)]
    [InlineData(0.5f, 180)]
    [InlineData(2f, 45)]
    [InlineData(0.1f, 900)]
    public void A_scaled_wait_resumes_on_the_first_frame_its_time_has_passed(float timeScale, int frames)
    {
        var probe = SpawnProbe();
        _host.Runtime.Clock.TimeScale = timeScale;
        // Moves the clock on before the wait begins, so the wait has to be measured from the start
        // of the routine and not from the start of the clock.
        _host.RunFrames(7);

        probe.StartRoutine(TwoSteps(Wait.ForSeconds(1.5f)));
        var startedAt = _stepFrames[0];
        _host.RunFrames(frames - 1);
        Assert.Single(_stepFrames);
        _host.RunFrame();

        Assert.Equal([startedAt, startedAt + frames], _stepFrames);
    }

    /// <summary>
    /// During ten seconds at scale zero the real-time wait runs out, while the scaled one gains
    /// nothing. Back at scale 1 the scaled wait still needs its full 0.5 seconds, which is 30
    /// frames: the 29th brings no new line, the 30th brings "scaled 2".
    /// </summary>
    [Fact]
    public void At_time_scale_zero_scaled_waits_hold_and_real_time_waits_go_on()
    {
        var probe = SpawnProbe();
        _host.Runtime.Clock.TimeScale = 0f;
        var scaled = probe.StartRoutine(Steps("scaled", Wait.ForSeconds(0.5f)));
        probe.StartRoutine(Steps("real", Wait.ForRealSeconds(0.5f)));

        _host.RunSeconds(10);
        // Looks at the last three lines only, since the probe has already written its own lines
        // during SpawnProbe.
        Assert.Equal(["scaled 1", "real 1", "real 2"], _journal[^3..]);
        Assert.True(scaled.IsRunning);

        _host.Runtime.Clock.TimeScale = 1f;
        _host.RunFrames(29);
        Assert.Equal("real 2", _journal[^1]);
        _host.RunFrame();
        Assert.Equal("scaled 2", _journal[^1]);
    }

    /// <summary>
    /// The wait of one second is far from over when Second loads, so that routine can only have
    /// ended through the load, just like the ticking one beside it.
    /// </summary>
    [Fact]
    public void Loading_a_scene_ends_its_routines_and_a_kept_objects_routine_goes_on()
    {
        Probe? local = null;
        Probe? kept = null;
        _host.Register("First", runtime =>
        {
            local = runtime.CreateObject("Local").AddComponent(new Probe("local", _journal) { RecordsFrameSteps = false });
            var keeper = runtime.CreateObject("Keeper");
            keeper.KeepAcrossLoads();
            kept = keeper.AddComponent(new Probe("kept", _journal) { RecordsFrameSteps = false });
        });
        _host.Register("Second", _ => { });
        _host.Load("First");
        var localRoutine = local!.StartRoutine(local.Ticking());
        var keptRoutine = kept!.StartRoutine(kept.Ticking());
        var waiting = local.StartRoutine(Steps("waiting", Wait.ForSeconds(1f)));
        _host.RunFrames(2);

        _host.Load("Second");
        // Drops what was written up to and during the load, so the lines left are one tick of the
        // kept routine for each of the three frames.
        _journal.Clear();
        _host.RunFrames(3);

        Assert.False(localRoutine.IsRunning);
        Assert.False(waiting.IsRunning);
        Assert.True(keptRoutine.IsRunning);
        Assert.Equal(["routine kept", "routine kept", "routine kept"], _journal);
    }

    /// <summary>
    /// KeepAcrossLoads is called before the child exists. The keeping must therefore follow the
    /// hierarchy as it stands at the load, not the children present at the call.
    /// </summary>
    [Fact]
    public void A_kept_objects_child_added_later_keeps_its_routine()
    {
        Probe? child = null;
        _host.Register("First", runtime =>
        {
            var keeper = runtime.CreateObject("Keeper");
            keeper.KeepAcrossLoads();
            var late = runtime.CreateObject("Late child");
            late.Transform.SetParent(keeper.Transform);
            child = late.AddComponent(new Probe("child", _journal) { RecordsFrameSteps = false });
        });
        _host.Register("Second", _ => { });
        _host.Load("First");
        var routine = child!.StartRoutine(child.Ticking());

        _host.Load("Second");
        _host.RunFrame();

        Assert.False(child.IsDestroyed);
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// The first "step" is written inside StartRoutine and the second in the frame after it. The
    /// loop in WithCleanup has no exit, so "cleanup" shows that the stop disposed the iterator, and
    /// as it is the last line, no later frame resumed the routine.
    /// </summary>
    [Fact]
    public void A_stopped_routine_runs_its_cleanup_and_takes_no_more_steps()
    {
        var probe = SpawnProbe();
        var routine = probe.StartRoutine(WithCleanup());
        _host.RunFrame();

        routine.Stop();
        _host.RunFrames(3);

        Assert.Equal(["step", "step", "cleanup"], _journal[^3..]);
        Assert.Equal(0, _host.Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// A routine of the unloaded object starts another one from its finally block, while the load
    /// is still ending routines. Started on the kept object, the new routine must live on and tick
    /// once in each of the two frames; started on the unloaded object, it must be gone, with
    /// nothing left running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cleanup_that_starts_a_routine_while_a_load_stops_routines_does_not_break_the_load(bool startsOnKeptObject)
    {
        Probe? local = null;
        Probe? kept = null;
        _host.Register("First", runtime =>
        {
            local = runtime.CreateObject("Local").AddComponent(new Probe("local", _journal) { RecordsFrameSteps = false });
            var keeper = runtime.CreateObject("Keeper");
            keeper.KeepAcrossLoads();
            kept = keeper.AddComponent(new Probe("kept", _journal) { RecordsFrameSteps = false });
        });
        _host.Register("Second", _ => { });
        _host.Load("First");
        var heir = startsOnKeptObject ? kept! : local!;
        local!.StartRoutine(StartsInCleanup(heir));

        _host.Load("Second");
        _journal.Clear();
        _host.RunFrames(2);

        Assert.Equal("Second", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(startsOnKeptObject ? 1 : 0, _host.Runtime.RunningRoutineCount);
        Assert.Equal(startsOnKeptObject ? ["routine kept", "routine kept"] : [], _journal);
    }

    /// <summary>
    /// The object has two routines when it is destroyed, and the cleanup of one starts a third on
    /// that same object. The count of zero covers this late one too.
    /// </summary>
    [Fact]
    public void A_cleanup_that_starts_a_routine_when_its_object_is_destroyed_does_not_break_the_frame()
    {
        var probe = SpawnProbe();
        probe.StartRoutine(StartsInCleanup(probe));
        probe.StartRoutine(probe.Ticking());

        _host.Runtime.Destroy(probe.SceneObject);
        _host.RunFrames(2);

        Assert.Equal(0, _host.Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// Covers two endings. First the killer's TwoSteps takes its last step and must leave the count
    /// within that same frame, so only the victim's routine remains. Then the victim is destroyed
    /// in the middle of a frame.
    /// </summary>
    [Fact]
    public void A_routine_ends_with_its_object_destroyed_in_an_update_before_the_after_frame_steps_and_one_that_runs_out_leaves_that_frame()
    {
        var victim = _host.Runtime.CreateObject("Victim").AddComponent(new Probe("victim", _journal) { RecordsFrameSteps = false });
        var killer = _host.Runtime.CreateObject("Killer").AddComponent(new Probe("killer", _journal));
        _host.RunFrame();
        victim.StartRoutine(WithCleanup());
        var brief = killer.StartRoutine(TwoSteps(Wait.NextFrame));
        _host.RunFrame();
        Assert.False(brief.IsRunning);
        Assert.Equal(1, _host.Runtime.RunningRoutineCount);

        // From here on the killer destroys the victim in its update. The expected lines hold no
        // "step", so the victim's routine was not resumed in that frame, and "cleanup" before
        // "late killer" shows that it ended ahead of the late updates.
        killer.OnUpdated = probe => probe.Runtime.Destroy(victim.SceneObject);
        _journal.Clear();
        _host.RunFrame();

        Assert.Equal(["update killer", "destroyed victim", "cleanup", "late killer"], _journal);
        Assert.Equal(0, _host.Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// Loops until it is disposed and only then starts the heir's routine. The finally block runs
    /// on disposal because the first step, taken inside StartRoutine, has already entered the try.
    /// </summary>
    private static IEnumerator<Wait> StartsInCleanup(Probe heir)
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            heir.StartRoutine(heir.Ticking());
        }
    }

    public enum Raiser
    {
        Nobody,
        BetweenFrames,
        PerFrame,
        AfterAllPerFrame,
        TheWaiterItself,
    }

    // The routine waits from frame S; the signal is raised in frame S + 2, after it, or never: it resumes at the raising
    // frame's routine pass if that is still to come, else in the next frame. A raise before the wait begins is not seen.
    [Theory]
    [InlineData(Raiser.Nobody, null)]
    [InlineData(Raiser.BetweenFrames, 3L)]
    [InlineData(Raiser.PerFrame, 2L)]
    [InlineData(Raiser.AfterAllPerFrame, 3L)]
    [InlineData(Raiser.TheWaiterItself, null)]
    public void A_signal_wait_resumes_at_the_first_routine_pass_after_the_raise(Raiser raiser, long? resumedAfter)
    {
        var signal = new WaitSignal();
        var probe = SpawnProbe();
        var start = _host.Runtime.Clock.FrameCount;
        // The update hook runs before its frame's routine pass, so this raise is answered in S + 2
        // itself. The late hook below runs after the pass, so its raise has to wait for S + 3.
        probe.OnUpdated = p =>
        {
            if (raiser == Raiser.PerFrame && p.Frame == start + 2)
            {
                signal.Raise();
            }
        };
        probe.OnLateUpdated = p =>
        {
            if (raiser == Raiser.AfterAllPerFrame && p.Frame == start + 2)
            {
                signal.Raise();
            }
        };

        probe.StartRoutine(raiser == Raiser.TheWaiterItself ? RaisingItself(signal) : TwoSteps(Wait.For(signal)));
        // Brings every case to frame S + 1. BetweenFrames then runs S + 2 as well and raises after
        // it, so the first pass to see the raise is that of S + 3.
        _host.RunFrame();
        if (raiser == Raiser.BetweenFrames)
        {
            _host.RunFrame();
            signal.Raise();
        }

        // Runs well past S + 3, the latest expected frame, so a late resume in the two null cases
        // would be recorded.
        _host.RunFrames(6);

        Assert.Equal(resumedAfter is { } after ? [start, start + after] : [start], _stepFrames);
    }

    /// <summary>
    /// The raise comes after the stop, and the two frames that follow give a wrong resume the time
    /// to record a second step.
    /// </summary>
    [Fact]
    public void A_routine_stopped_while_it_waits_for_a_signal_takes_no_step_when_it_is_raised()
    {
        var signal = new WaitSignal();
        var probe = SpawnProbe();
        var routine = probe.StartRoutine(TwoSteps(Wait.For(signal)));
        _host.RunFrame();

        routine.Stop();
        signal.Raise();
        _host.RunFrames(2);

        Assert.Single(_stepFrames);
        Assert.Equal(0, _host.Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// Raises before the yield hands the wait to the runtime, so the raise has gone by when the
    /// wait begins and the test sees one step only.
    /// </summary>
    private IEnumerator<Wait> RaisingItself(WaitSignal signal)
    {
        _stepFrames.Add(_host.Runtime.Clock.FrameCount);
        signal.Raise();
        yield return Wait.For(signal);
        _stepFrames.Add(_host.Runtime.Clock.FrameCount);
    }

    /// <summary>
    /// Runs a frame so that the probe is created and started before the test acts. Frame lines are
    /// switched off, so no update or late lines come between the routine lines a test compares.
    /// </summary>
    private Probe SpawnProbe()
    {
        var probe = _host.Runtime.CreateObject("Probe").AddComponent(new Probe("probe", _journal) { RecordsFrameSteps = false });
        _host.RunFrame();
        return probe;
    }

    private IEnumerator<Wait> TwoSteps(Wait wait)
    {
        _stepFrames.Add(_host.Runtime.Clock.FrameCount);
        yield return wait;
        _stepFrames.Add(_host.Runtime.Clock.FrameCount);
    }

    /// <summary>
    /// Does the work of TwoSteps with named lines, for a test that follows two routines in one
    /// journal.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, Wait wait)
    {
        _journal.Add($"{name} 1");
        yield return wait;
        _journal.Add($"{name} 2");
    }

    /// <summary>
    /// Yields at least once before it looks at the frame, so the inner start happens in a resumed
    /// step and not in the OnStarted callback. With frame 4 and a start in frame 3 it resumes in 4,
    /// finds 4 &lt; 4 false and starts TwoSteps there.
    /// </summary>
    private IEnumerator<Wait> StartsAtFrame(long frame, Probe owner)
    {
        do
        {
            yield return Wait.NextFrame;
        }
        while (owner.Frame < frame);

        owner.StartRoutine(TwoSteps(Wait.NextFrame));
    }

    private IEnumerator<Wait> WithCleanup()
    {
        try
        {
            while (true)
            {
                _journal.Add("step");
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            _journal.Add("cleanup");
        }
    }
}
