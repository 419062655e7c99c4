using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Hosting;

/// <summary>The frame walks only the components with work, and still in the order a walk over every object would take.</summary>
public sealed class FrameWalkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private Runtime Runtime => _host.Runtime;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Steps_inherited_from_a_base_kind_run_and_a_late_only_kind_gets_only_its_late_step()
    {
        Runtime.CreateObject("Derived").AddComponent(new InheritsUpdate(_journal));
        Runtime.CreateObject("Late").AddComponent(new LateOnly(_journal));
        Runtime.CreateObject("Quiet").AddComponent<Quiet>();

        _host.RunFrames(2);

        Assert.Equal(["update base", "late only", "update base", "late only"], _journal);
    }

    [Fact]
    public void A_component_joining_an_earlier_object_later_takes_its_turn_in_object_order()
    {
        var first = Runtime.CreateObject("First");
        Runtime.CreateObject("Second").AddComponent(new Probe("second", _journal));
        _host.RunFrame();

        first.AddComponent(new Probe("first", _journal));
        _journal.Clear();
        _host.RunFrames(2);

        Assert.Equal(
            ["start first", "update first", "update second", "late first", "late second", "update first", "update second", "late first", "late second"],
            _journal);
    }

    [Fact]
    public void Starts_follow_object_order_and_wait_for_inactive_objects_and_for_the_next_frame()
    {
        _host.Register("Starts", runtime =>
        {
            var early = runtime.CreateObject("Early");
            var late = runtime.CreateObject("Late");
            var sleeper = runtime.CreateObject("Sleeper");
            late.AddComponent(new Probe("late", _journal) { RecordsFrameSteps = false });
            early.AddComponent(new Probe("early", _journal)
            {
                RecordsFrameSteps = false,
                OnStarted = probe => probe.Runtime.CreateObject("Spawned").AddComponent(new Probe("spawned", _journal) { RecordsFrameSteps = false }),
            });
            sleeper.AddComponent(new Probe("sleeper", _journal) { RecordsFrameSteps = false });
            sleeper.SetActive(false);
        });

        _host.Load("Starts");
        Assert.Equal(["create late", "create early", "start early", "create spawned", "start late"], _journal);

        _journal.Clear();
        _host.RunFrame();
        Assert.Equal(["start spawned"], _journal);

        _journal.Clear();
        _host.RunFrame();
        Assert.Empty(_journal);
        Runtime.Objects.Single(o => o.Name == "Sleeper").SetActive(true);
        _host.RunFrame();
        Assert.Equal(["create sleeper", "start sleeper"], _journal);
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_in_the_first_frame_it_is_on_again()
    {
        var holder = Runtime.CreateObject("Holder");
        holder.AddComponent(new Probe("held", _journal));
        holder.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(["create held"], _journal);

        holder.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);
        _host.RunFrame();

        Assert.Equal(["create held", "start held", "update held", "late held"], _journal);
    }

    [Fact]
    public void An_object_destroyed_in_an_update_gets_no_later_step_and_leaves_the_objects_at_the_end_of_the_frame()
    {
        var victim = Runtime.CreateObject("Victim");
        Runtime.CreateObject("Killer").AddComponent(new Probe("killer", _journal) { OnUpdated = _ => Runtime.Destroy(victim) });
        Runtime.CreateObject("Bystander").AddComponent(new Probe("bystander", _journal));
        victim.AddComponent(new Probe("victim", _journal));
        _host.RunFrame();
        _journal.Clear();

        _host.RunFrames(2);

        Assert.Equal(["update killer", "update bystander", "late killer", "late bystander", "update killer", "update bystander", "late killer", "late bystander"], _journal);
        Assert.DoesNotContain(victim, Runtime.Objects);
        Assert.Equal(2, Runtime.Objects.Count);
    }

    [Fact]
    public void The_main_camera_follows_every_change_of_cameras_and_tags()
    {
        var spare = CameraObject("Spare", SceneObject.Untagged);
        Assert.Same(spare, Runtime.MainCamera?.SceneObject);

        var main = CameraObject("Main", "MainCamera");
        Assert.Same(main, Runtime.MainCamera?.SceneObject);

        main.SetActive(false);
        Assert.Same(spare, Runtime.MainCamera?.SceneObject);

        main.SetActive(true);
        main.Tag = SceneObject.Untagged;
        spare.Tag = "MainCamera";
        Assert.Same(spare, Runtime.MainCamera?.SceneObject);

        var rig = Runtime.CreateObject("Rig");
        spare.Transform.SetParent(rig.Transform);
        rig.SetActive(false);
        Assert.Same(main, Runtime.MainCamera?.SceneObject);

        Runtime.Destroy(main);
        Assert.Null(Runtime.MainCamera);

        rig.SetActive(true);
        Assert.Same(spare, Runtime.MainCamera?.SceneObject);
    }

    private SceneObject CameraObject(string name, string tag)
    {
        var holder = Runtime.CreateObject(name, tag);
        holder.AddComponent<Camera>();
        return holder;
    }

    private class UpdatesBase(List<string> journal) : Component
    {
        protected internal override void OnUpdate() => journal.Add("update base");
    }

    private sealed class InheritsUpdate(List<string> journal) : UpdatesBase(journal);

    private sealed class LateOnly(List<string> journal) : Component
    {
        protected internal override void OnLateUpdate() => journal.Add("late only");
    }

    private sealed class Quiet : Component;
}
