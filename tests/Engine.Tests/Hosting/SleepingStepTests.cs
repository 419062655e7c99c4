using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Hosting;

/// <summary>
/// A sleeping component misses only its per-frame and after-frame steps, and a wake puts it back exactly where a walk
/// over every component would have reached it.
/// </summary>
public sealed class SleepingStepTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private Runtime Runtime => _host.Runtime;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_sleeper_misses_its_frame_steps_from_the_step_that_sends_it_to_sleep_and_keeps_its_events()
    {
        var sleeper = Add("sleeper");
        Add("after");
        sleeper.OnUpdated = probe => probe.Sleep();
        _host.RunFrame();
        Assert.Equal(["start sleeper", "start after", "update sleeper", "update after", "late after"], _journal);

        _journal.Clear();
        _host.RunFrames(3);
        Runtime.DeliverContactBegin(sleeper.SceneObject, Runtime.CreateObject("Wall"));
        Assert.Equal(["update after", "late after", "update after", "late after", "update after", "late after", "contact sleeper Wall"], _journal);

        sleeper.OnUpdated = null;
        sleeper.Wake();
        _journal.Clear();
        _host.RunFrames(2);
        Assert.Equal(["update sleeper", "update after", "late sleeper", "late after", "update sleeper", "update after", "late sleeper", "late after"], _journal);
    }

    public static TheoryData<string, string[]> WakeCases => new()
    {
        // Woken by a component whose step comes before the sleeper's: it runs in this very walk.
        { "before", ["update before", "update sleeper", "update after", "late before", "late sleeper", "late after"] },
        // Woken after its place in the walk has passed: the update waits for the next frame, the late step does not.
        { "after", ["update before", "update after", "late before", "late sleeper", "late after"] },
    };

    [Theory]
    [MemberData(nameof(WakeCases))]
    public void A_wake_during_the_walk_runs_the_sleeper_in_this_walk_only_if_its_turn_is_still_to_come(string waker, string[] expected)
    {
        var before = Add("before");
        var sleeper = Add("sleeper");
        var after = Add("after");
        _host.RunFrame();
        sleeper.Sleep();
        _host.RunFrame();

        (waker == "before" ? before : after).OnUpdated = _ => sleeper.Wake();
        _journal.Clear();
        _host.RunFrame();

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void Sleeping_and_waking_again_within_a_frame_neither_drops_nor_doubles_a_step()
    {
        var first = Add("first");
        var second = Add("second");
        _host.RunFrame();
        first.OnUpdated = _ =>
        {
            second.Sleep();
            second.Wake();
            second.Sleep();
            second.Wake();
        };
        second.OnUpdated = probe =>
        {
            probe.Sleep();
            probe.Wake();
        };

        _journal.Clear();
        _host.RunFrames(2);

        Assert.Equal(["update first", "update second", "late first", "late second", "update first", "update second", "late first", "late second"], _journal);
    }

    [Fact]
    public void A_component_asleep_before_its_start_is_started_but_not_stepped_until_woken()
    {
        var holder = Runtime.CreateObject("Holder");
        var probe = new Probe("held", _journal) { OnCreated = created => created.Sleep() };
        holder.AddComponent(probe);
        _host.RunFrames(2);
        Assert.Equal(["create held", "start held"], _journal);

        probe.Wake();
        _host.RunFrame();
        Assert.Equal(["create held", "start held", "update held", "late held"], _journal);
    }

    [Fact]
    public void A_step_that_throws_after_waking_an_earlier_sleeper_is_reported_and_the_walk_goes_on_with_the_next()
    {
        Runtime.StrictErrors = false;
        var early = Add("early");
        Add("thrower").OnUpdated = _ =>
        {
            early.Wake();
            throw new InvalidOperationException("boom");
        };
        Add("last");
        _host.RunFrame();
        early.Sleep();
        _journal.Clear();

        _host.RunFrame();

        Assert.Equal(["update thrower", "update last", "late early", "late thrower", "late last"], _journal);
        Assert.Contains(_host.LogLines, line => line.Contains("Probe.OnUpdate on \"thrower\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_of_a_sleeping_component_starts_awake()
    {
        var original = Add("original");
        _host.RunFrame();
        original.Sleep();

        var copy = Runtime.Instantiate(original.SceneObject, default, System.Numerics.Quaternion.Identity).GetComponent<Probe>()!;
        _journal.Clear();
        // The copy's probe writes under the original's label: what is stepped is the copy.
        _host.RunFrame();

        Assert.False(copy.IsAsleep);
        Assert.Equal(["start original", "update original", "late original"], _journal);
    }

    [Fact]
    public void A_key_sleeper_steps_again_in_each_frame_a_key_goes_down_or_up_and_in_no_other()
    {
        var sleeper = Add("sleeper");
        sleeper.OnUpdated = probe => probe.SleepUntilKey();
        _host.RunFrame();
        var stepped = new List<string>();
        sleeper.OnUpdated = probe =>
        {
            stepped.Add($"{probe.Frame}: {(probe.Runtime.Input.KeyPressed(Key.G) ? "G down" : probe.Runtime.Input.KeyReleased(Key.G) ? "G up" : "no key")}");
            probe.SleepUntilKey();
        };
        var start = Runtime.Clock.FrameCount;

        _host.RunFrames(2);
        _host.TapAt(new System.Numerics.Vector2(100f, 100f));
        _host.PressKey(Key.G);
        _host.RunFrames(3);
        _host.ReleaseKey(Key.G);
        _host.RunFrame();

        Assert.Equal([$"{start + 5}: G down", $"{start + 9}: G up"], stepped);
        Assert.Equal([], _journal.Where(static line => line.StartsWith("late sleeper", StringComparison.Ordinal)));
    }

    // A wake, or a sleep until woken, after SleepUntilKey ends the key's claim: a key then wakes nothing.
    [Fact]
    public void A_key_sleeper_woken_and_sent_back_to_plain_sleep_stays_asleep_through_a_key()
    {
        var sleeper = Add("sleeper");
        sleeper.OnUpdated = static probe => probe.SleepUntilKey();
        _host.RunFrame();
        sleeper.Wake();
        sleeper.OnUpdated = static probe => probe.Sleep();
        _host.RunFrame();
        var stepped = 0;
        sleeper.OnUpdated = _ => stepped++;

        _host.PressKey(Key.G);
        _host.RunFrames(2);
        _host.ReleaseKey(Key.G);
        _host.RunFrames(2);

        Assert.True(sleeper.IsAsleep);
        Assert.Equal(0, stepped);
    }

    [Fact]
    public void A_pointer_listener_steps_again_in_each_frame_the_pointer_moves_or_its_button_does_and_in_no_other()
    {
        var sleeper = Add("sleeper");
        var stepped = new List<string>();
        var start = Runtime.Clock.FrameCount;
        sleeper.OnUpdated = probe =>
        {
            stepped.Add($"{probe.Frame - start}: {probe.Runtime.Input.PointerPosition}");
            probe.Runtime.WakeOnPointer(probe);
            probe.Sleep();
        };
        _host.MoveTo(new Vector2(10f, 20f));
        stepped.Clear();

        _host.RunFrames(2);
        // A press and a release where the pointer stands wake it; a key does not.
        _host.TapAt(new Vector2(10f, 20f));
        _host.TapKey(Key.G);
        _host.MoveTo(new Vector2(30f, 20f));
        _host.MoveTo(new Vector2(30f, 25f));
        _host.RunFrames(2);

        Assert.Equal(["4: <10, 20>", "5: <10, 20>", "8: <30, 20>", "9: <30, 25>"], stepped);
    }

    private Probe Add(string label)
    {
        var probe = Runtime.CreateObject(label).AddComponent(new Probe(label, _journal));
        _journal.Remove($"create {label}");
        return probe;
    }
}
