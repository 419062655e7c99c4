using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Tests.Physics;

/// <summary>A small pitch in a headless host: discs, a ball, walls, triggers, buttons and a camera looking along +z.</summary>
internal sealed class PitchWorld : IDisposable
{
    public const float PlayDepth = -0.5f;

    public PitchWorld() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A unit: a disc standing at Euler (90, 0, 0), radius 0.75, at the play depth.</summary>
    public Rigidbody Disc(string name, Vector2 at, string tag = "Player", float mass = 1.5f, float drag = 0f)
    {
        var disc = Runtime.CreateObject(name, tag);
        disc.Transform.Position = new Vector3(at, PlayDepth);
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(1.5f, 0.2f, 1.5f);
        disc.AddComponent<DiscCollider>();
        disc.AddComponent<EventRecorder>();
        var body = disc.AddComponent(new Rigidbody { Mass = mass, Drag = drag });
        return body;
    }

    /// <summary>The ball: a sphere of radius 0.4 at the play depth.</summary>
    public Rigidbody Ball(Vector2 at, float mass = 0.5f, float drag = 0f)
    {
        var ball = Runtime.CreateObject("Ball", "ball");
        ball.Transform.Position = new Vector3(at, PlayDepth);
        ball.Transform.LocalScale = new Vector3(0.8f);
        ball.AddComponent(new Rigidbody { Mass = mass, Drag = drag });
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<EventRecorder>();
        return ball.GetComponent<Rigidbody>()!;
    }

    /// <summary>A static box collider of <paramref name="size"/> centred at <paramref name="at"/>.</summary>
    public BoxCollider Box(string name, Vector3 at, Vector3 size, string tag = SceneObject.Untagged, bool trigger = false, float bounce = 0f)
    {
        var box = Runtime.CreateObject(name, tag);
        box.Transform.Position = at;
        box.Transform.LocalScale = size;
        box.AddComponent<EventRecorder>();
        var collider = box.AddComponent(new BoxCollider { IsTrigger = trigger });
        collider.Material.Bounce = bounce;
        return collider;
    }

    /// <summary>A wall across the pitch at <paramref name="x"/>, one unit thick.</summary>
    public BoxCollider WallAt(float x, string name = "Wall", float bounce = 0f) =>
        Box(name, new Vector3(x, 0f, PlayDepth), new Vector3(1f, 20f, 1f), "wall", bounce: bounce);

    /// <summary>An orthographic main camera at z = −10 looking along +z, showing 5 units above and below the centre.</summary>
    public Camera Camera()
    {
        var camera = Runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
    }

    public static EventRecorder Events(Component component) => component.SceneObject.GetComponent<EventRecorder>()!;

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public static Ray RayAlongZ(Vector2 at, float fromZ = -10f) => new(new Vector3(at, fromZ), Vector3.UnitZ);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the engine's physics and pointer calls on its object, with the other object's tag.</summary>
internal sealed class EventRecorder : Component
{
    public List<string> ContactTags { get; } = [];

    public List<string> TriggerTags { get; } = [];

    public List<string> Pointer { get; } = [];

    protected internal override void OnContactBegin(SceneObject other) => ContactTags.Add(other.Tag);

    protected internal override void OnTriggerEnter(SceneObject other) => TriggerTags.Add(other.Tag);

    protected internal override void OnPointerPress() => Pointer.Add("press");

    protected internal override void OnPointerDrag() => Pointer.Add("drag");

    protected internal override void OnPointerRelease() => Pointer.Add("release");

    protected internal override void OnPointerCancel() => Pointer.Add("cancel");
}
