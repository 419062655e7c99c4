using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Hosting;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_steps_of_a_frame_run_in_the_engines_order()
    {
        _host.Register("Order", BuildScene);

        _host.Load("Order");
        var loadFrame = Take();
        _host.PressAt(new Vector3(-5f, 0f, 0f));
        var pressFrame = Take();
        _host.Release();
        var releaseFrame = Take();

        Assert.Equal(
            [
                "create A", "create B", "create ball", "create button",
                "start A", "routine A", "start B", "start ball", "start button",
                "update A", "update B",
                "late A", "late B",
            ],
            loadFrame);
        Assert.Equal(
            [
                "contact ball Post", "trigger ball Goal",
                "press button", "drag button",
                "update A", "update B",
                "routine A",
                "late A", "late B",
            ],
            PhysicsEventsSorted(pressFrame, count: 2));
        Assert.Equal(["release button", "update A", "update B", "routine A", "late A", "late B"], releaseFrame);
    }

    private void BuildScene(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });

        runtime.CreateObject("A").AddComponent(new Probe("A", _journal) { OnStarted = probe => probe.StartRoutine(probe.Ticking()) });
        runtime.CreateObject("B").AddComponent(new Probe("B", _journal));

        // The ball starts inside the goal's trigger and pressed against a post, so the first physics step reports both.
        var ball = runtime.CreateObject("Ball", "ball");
        ball.Transform.Position = new Vector3(5f, 0f, -0.5f);
        ball.Transform.LocalScale = new Vector3(0.8f);
        ball.AddComponent(new Rigidbody { Mass = 0.5f });
        ball.AddComponent<SphereCollider>();
        ball.AddComponent(new Probe("ball", _journal) { RecordsFrameSteps = false });
        Box(runtime, "Goal", new Vector3(5f, 0f, -0.5f), new Vector3(2f, 2f, 1f), trigger: true);
        Box(runtime, "Post", new Vector3(5.6f, 0f, -0.5f), Vector3.One, trigger: false);

        var button = Box(runtime, "Button", new Vector3(-5f, 0f, 0f), new Vector3(2f, 2f, 1f), trigger: false);
        button.SceneObject.AddComponent(new Probe("button", _journal) { RecordsFrameSteps = false });
    }

    private static BoxCollider Box(Runtime runtime, string name, Vector3 at, Vector3 size, bool trigger)
    {
        var box = runtime.CreateObject(name);
        box.Transform.Position = at;
        box.Transform.LocalScale = size;
        return box.AddComponent(new BoxCollider { IsTrigger = trigger });
    }

    private string[] Take()
    {
        var frame = _journal.ToArray();
        _journal.Clear();
        return frame;
    }

    // Events of one physics step come in the solver's order; the engine only promises they precede the rest.
    private static string[] PhysicsEventsSorted(string[] frame, int count)
    {
        var copy = (string[])frame.Clone();
        Array.Sort(copy, 0, Math.Min(count, copy.Length), StringComparer.Ordinal);
        return copy;
    }
}
