/*
 * Builds the same crowd of moving bodies twice, once as engine objects with colliders and once
 * directly in an Aether world, so that the two can be stepped and their costs compared. The
 * constructor computes each position, velocity, wall and trigger once and hands it to a pair of
 * helpers, one for each world. It then runs one engine frame, because the engine's solver bodies
 * must exist before sleeping can be switched off on them. A change to one helper of a pair needs
 * the same change in the other, or the comparison no longer holds.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Benchmarks.Table;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TableFlick.Benchmarks;

/// <summary>
/// A pitch of moving discs and a ball in a walled box with two goal triggers, built twice from one seed: through the
/// engine and straight in a bare Aether world. Nobody may sleep and nothing loses energy, so every step is an awake one.
/// </summary>
internal sealed class SyntheticWorld : IDisposable
{
    public const float Step = 0.02f;
    private const float Depth = -0.5f;

    public SyntheticWorld(int bodies)
    {
        Host = new HeadlessHost();
        Bare = new World(AetherVector2.Zero);
        // The box grows with the crowd so that 256 bodies have as much room each as a match's 11.
        var scale = MathF.Sqrt(bodies / 16f);
        // 16 bodies give scale 1 and a box of 22 by 13; 256 give scale 4 and 88 by 52, which is 16
        // times the area for 16 times the bodies.
        var halfLength = 11f * scale;
        var halfWidth = 6.5f * scale;
        var random = new Random(7);
        // The grid follows the box's proportions. For 16 bodies, sqrt(16 × 11 / 6.5) is about 5.2,
        // so 6 columns and 3 rows make 18 cells, enough for all. Separate cells keep bodies from
        // starting on top of each other.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(bodies * halfLength / halfWidth));
        var rows = (int)MathF.Ceiling(bodies / (float)columns);
        for (var i = 0; i < bodies; i++)
        {
            var ball = i == bodies - 1;
            var position = new Vector2(
                -halfLength + 1.5f + ((i % columns) + 0.5f) * ((2f * halfLength) - 3f) / columns,
                -halfWidth + 1.5f + ((i / columns) + 0.5f) * ((2f * halfWidth) - 3f) / rows);
            // Drawn once and used for both worlds; each component lies between -12 and 12.
            var velocity = new Vector2((random.NextSingle() * 24f) - 12f, (random.NextSingle() * 24f) - 12f);
            AddEngineBody(i, ball, position, velocity, ball ? 0.5f : 1.5f);
            // The bare radii are half the scales set in AddEngineBody, 0.8 for the ball and 1.5
            // for a disc, so the two must change together.
            AddBareBody(position, velocity, ball ? 0.4f : 0.75f, ball ? 0.5f : 1.5f);
        }

        foreach (var (x, y, w, h) in Walls(halfLength, halfWidth))
        {
            AddEngineBox(x, y, w, h, trigger: false);
            AddBareBox(x, y, w, h, trigger: false);
        }

        foreach (var x in new[] { -halfLength + 2f, halfLength - 2f })
        {
            AddEngineBox(x, 0f, 1.5f, 4f, trigger: true);
            AddBareBox(x, 0f, 1.5f, 4f, trigger: true);
        }

        // The engine's bodies exist once their components are created; then neither world may let a body sleep.
        Host.RunFrame();
        foreach (var body in BareMirror.Solver(Engine).BodyList)
        {
            body.SleepingAllowed = false;
        }

        foreach (var body in Bare.BodyList)
        {
            body.SleepingAllowed = false;
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PhysicsWorld Engine => Host.Runtime.Physics;

    public World Bare { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Walls are 1 thick with centres half a unit outside, so their inner faces lie exactly on the
    /// box's edge. The top and bottom ones are 2 longer than the box to close the corners.
    /// </summary>
    private static (float X, float Y, float W, float H)[] Walls(float halfLength, float halfWidth) =>
    [
        (0f, halfWidth + 0.5f, (2f * halfLength) + 2f, 1f), (0f, -halfWidth - 0.5f, (2f * halfLength) + 2f, 1f),
        (-halfLength - 0.5f, 0f, 1f, 2f * halfWidth), (halfLength + 0.5f, 0f, 1f, 2f * halfWidth),
    ];

    private void AddEngineBody(int index, bool ball, Vector2 position, Vector2 velocity, float mass)
    {
        var item = Runtime.CreateObject(ball ? "Ball" : $"Unit{index}", ball ? "ball" : "Player");
        item.Transform.Position = new Vector3(position, Depth);
        Collider collider;
        if (ball)
        {
            item.Transform.LocalScale = new Vector3(0.8f);
            collider = item.AddComponent<SphereCollider>();
        }
        else
        {
            // The quarter turn about X points the thin local Y axis along Z, so the round face
            // lies in the plane of play.
            item.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            item.Transform.LocalScale = new Vector3(1.5f, 0.2f, 1.5f);
            collider = item.AddComponent<DiscCollider>();
        }

        collider.Material.Friction = 0f;
        collider.Material.Bounce = 1f;
        var body = item.AddComponent(new Engine.Physics.Rigidbody { Mass = mass, AngularDrag = 0f });
        body.Velocity = new Vector3(velocity, 0f);
    }

    private void AddBareBody(Vector2 position, Vector2 velocity, float radius, float mass)
    {
        var body = Bare.CreateBody(new AetherVector2(position.X, position.Y), 0f, BodyType.Dynamic);
        // Aether derives mass from density times area, so the wanted mass is divided by the
        // circle's area: 1.5 at radius 0.75 needs a density of about 0.85.
        var fixture = body.CreateCircle(radius, mass / (MathF.PI * radius * radius));
        fixture.Friction = 0f;
        fixture.Restitution = 1f;
        body.LinearVelocity = new AetherVector2(velocity.X, velocity.Y);
    }

    private void AddEngineBox(float x, float y, float w, float h, bool trigger)
    {
        var item = Runtime.CreateObject(trigger ? "Goal" : "Wall", trigger ? "goal" : "wall");
        item.Transform.Position = new Vector3(x, y, Depth);
        item.Transform.LocalScale = new Vector3(w, h, 1f);
        var box = item.AddComponent(new BoxCollider { IsTrigger = trigger });
        box.Material.Friction = 0f;
        box.Material.Bounce = 1f;
    }

    private void AddBareBox(float x, float y, float w, float h, bool trigger)
    {
        var body = Bare.CreateBody(new AetherVector2(x, y), 0f, BodyType.Static);
        var fixture = body.CreateRectangle(w, h, 1f, AetherVector2.Zero);
        // A sensor reports overlaps but pushes nothing back, so bodies pass through the goals.
        fixture.IsSensor = trigger;
        fixture.Friction = 0f;
        fixture.Restitution = 1f;
    }
}
