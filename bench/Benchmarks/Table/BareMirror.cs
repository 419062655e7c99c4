using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TableFlick.Benchmarks.Table;

/// <summary>
/// A bare Aether world built from the very bodies of an engine's world, put into the same state before each frame and
/// stepped as many times: what the physics alone costs for the frame the engine just ran.
/// </summary>
internal sealed class BareMirror
{
    private static readonly FieldInfo SolverField = typeof(PhysicsWorld).GetField("_world", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("The engine's physics world keeps no solver field.");

    private readonly World _source;
    private readonly List<(Body Source, Body Copy)> _pairs = [];
    private World _bare = new(AetherVector2.Zero);
    private int _sourceBodies = -1;
    private float _accumulator;

    public BareMirror(PhysicsWorld engine) => _source = Solver(engine);

    public static World Solver(PhysicsWorld engine) => (World)SolverField.GetValue(engine)!;

    /// <summary>Puts the bare world where the engine's is now (rebuilt when bodies came or went).</summary>
    public void Sync()
    {
        if (_source.BodyList.Count != _sourceBodies || FixturesChanged())
        {
            Rebuild();
        }

        foreach (var (source, copy) in _pairs)
        {
            // Moving a body by hand costs the bare world a broad-phase update the engine's step did not pay; only a
            // body the game put somewhere, or one the two solvers part on, is moved.
            if ((source.Position - copy.Position).LengthSquared() > 1e-8f || MathF.Abs(source.Rotation - copy.Rotation) > 1e-4f)
            {
                copy.SetTransform(source.Position, source.Rotation);
            }

            if (copy.Awake != source.Awake)
            {
                copy.Awake = source.Awake;
            }

            copy.LinearVelocity = source.LinearVelocity;
            copy.AngularVelocity = source.AngularVelocity;
            copy.IsBullet = source.IsBullet;
        }
    }

    /// <summary>Steps as the engine's fixed step would for a frame of <paramref name="delta"/> seconds; returns the steps taken.</summary>
    public int Advance(float delta, float step)
    {
        var steps = 0;
        _accumulator += delta;
        while (_accumulator >= step)
        {
            _accumulator -= step;
            _bare.Step(step);
            steps++;
        }

        return steps;
    }

    private bool FixturesChanged()
    {
        foreach (var (source, copy) in _pairs)
        {
            if (source.FixtureList.Count != copy.FixtureList.Count)
            {
                return true;
            }
        }

        return false;
    }

    private void Rebuild()
    {
        _bare = new World(AetherVector2.Zero);
        _pairs.Clear();
        foreach (var source in _source.BodyList)
        {
            var copy = _bare.CreateBody(source.Position, source.Rotation, source.BodyType);
            copy.LinearDamping = source.LinearDamping;
            copy.AngularDamping = source.AngularDamping;
            copy.SleepingAllowed = source.SleepingAllowed;
            foreach (var fixture in source.FixtureList)
            {
                var twin = copy.CreateFixture(fixture.Shape.Clone());
                twin.Friction = fixture.Friction;
                twin.Restitution = fixture.Restitution;
                twin.IsSensor = fixture.IsSensor;
            }

            _pairs.Add((source, copy));
        }

        _sourceBodies = _source.BodyList.Count;
    }
}
