using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TableFlick.Benchmarks;

/// <summary>
/// One physics step of a match-sized world (16 bodies, 12 static boxes, 2 triggers, all moving) through the engine,
/// against the same world stepped by the bare solver.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class PhysicsStepBenchmarks
{
    private const float Step = 0.02f;
    private const float Depth = -0.5f;

    // Static boxes: centre x, centre y, width, height.
    private static readonly (float X, float Y, float W, float H)[] Walls =
    [
        (0f, 6.5f, 22f, 1f), (0f, -6.5f, 22f, 1f),
        (-10.5f, 4f, 1f, 4f), (-10.5f, -4f, 1f, 4f), (10.5f, 4f, 1f, 4f), (10.5f, -4f, 1f, 4f),
        (-12f, 0f, 1f, 5f), (12f, 0f, 1f, 5f),
        (-11.25f, 2.25f, 1.5f, 0.5f), (-11.25f, -2.25f, 1.5f, 0.5f), (11.25f, 2.25f, 1.5f, 0.5f), (11.25f, -2.25f, 1.5f, 0.5f),
    ];

    private static readonly (float X, float Y, float W, float H)[] Triggers = [(-9f, 0f, 1.5f, 4f), (9f, 0f, 1.5f, 4f)];

    private HeadlessHost _host = null!;
    private PhysicsWorld _engine = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _engine = _host.Runtime.Physics;
        _bare = new World(AetherVector2.Zero);
        var random = new Random(7);
        for (var i = 0; i < 16; i++)
        {
            var ball = i == 15;
            var position = new Vector2(-8f + (i % 6 * 3.2f), -4f + (i / 6 * 4f));
            var velocity = new Vector2(random.NextSingle() * 24f - 12f, random.NextSingle() * 24f - 12f);
            var radius = ball ? 0.4f : 0.75f;
            var mass = ball ? 0.5f : 1.5f;
            AddEngineBody(i, ball, position, velocity, mass);
            AddBareBody(position, velocity, radius, mass);
        }

        foreach (var (x, y, w, h) in Walls)
        {
            AddEngineBox(x, y, w, h, trigger: false);
            AddBareBox(x, y, w, h, trigger: false);
        }

        foreach (var (x, y, w, h) in Triggers)
        {
            AddEngineBox(x, y, w, h, trigger: true);
            AddBareBox(x, y, w, h, trigger: true);
        }

        // Settle both worlds past their first contacts, so the measured steps are steady ones.
        for (var i = 0; i < 200; i++)
        {
            EngineStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void BareStep() => _bare.Step(Step);

    [Benchmark]
    public void EngineStep() => _engine.Step(Step);

    private void AddEngineBody(int index, bool ball, Vector2 position, Vector2 velocity, float mass)
    {
        var runtime = _host.Runtime;
        var item = runtime.CreateObject(ball ? "Ball" : $"Unit{index}", ball ? "ball" : "Player");
        item.Transform.Position = new Vector3(position, Depth);
        Collider collider;
        if (ball)
        {
            item.Transform.LocalScale = new Vector3(0.8f);
            collider = item.AddComponent<SphereCollider>();
        }
        else
        {
            item.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            item.Transform.LocalScale = new Vector3(1.5f, 0.2f, 1.5f);
            collider = item.AddComponent<DiscCollider>();
        }

        collider.Material.Friction = 0f;
        collider.Material.Bounce = 1f;
        var body = item.AddComponent(new TableFlick.Engine.Physics.Rigidbody { Mass = mass, AngularDrag = 0f });
        body.Velocity = new Vector3(velocity, 0f);
    }

    private void AddBareBody(Vector2 position, Vector2 velocity, float radius, float mass)
    {
        var body = _bare.CreateBody(new AetherVector2(position.X, position.Y), 0f, BodyType.Dynamic);
        body.IsBullet = true;
        var fixture = body.CreateCircle(radius, mass / (MathF.PI * radius * radius));
        fixture.Friction = 0f;
        fixture.Restitution = 1f;
        body.LinearVelocity = new AetherVector2(velocity.X, velocity.Y);
    }

    private void AddEngineBox(float x, float y, float w, float h, bool trigger)
    {
        var item = _host.Runtime.CreateObject(trigger ? "Goal" : "Wall", trigger ? "goal" : "wall");
        item.Transform.Position = new Vector3(x, y, Depth);
        item.Transform.LocalScale = new Vector3(w, h, 1f);
        var box = item.AddComponent(new BoxCollider { IsTrigger = trigger });
        box.Material.Friction = 0f;
        box.Material.Bounce = 1f;
    }

    private void AddBareBox(float x, float y, float w, float h, bool trigger)
    {
        var body = _bare.CreateBody(new AetherVector2(x, y), 0f, BodyType.Static);
        var fixture = body.CreateRectangle(w, h, 1f, AetherVector2.Zero);
        fixture.IsSensor = trigger;
        fixture.Friction = 0f;
        fixture.Restitution = 1f;
    }
}
