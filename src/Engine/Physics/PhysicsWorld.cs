using TableFlick.Engine.Hosting;
using TableFlick.Engine.Mathematics;

namespace TableFlick.Engine.Physics;

/// <summary>The physics of the play plane, and 3D ray casts against every enabled collider.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private float _accumulator;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>The depth at which bodies play; colliders whose depth range covers it take part in the plane.</summary>
    public float PlayDepth { get; set; } = -0.5f;

    /// <summary>Casts <paramref name="ray"/> up to <paramref name="maxDistance"/> against the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Casts <paramref name="ray"/> with no length limit against the default ray-cast layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, Layers.DefaultRaycast, out hit);

    /// <summary>Runs the fixed steps that the frame's scaled time pays for, delivering events after each step.</summary>
    internal void Simulate(float scaledDelta)
    {
        var step = _runtime.Clock.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        _accumulator += scaledDelta;
        while (_accumulator >= step)
        {
            _accumulator -= step;
        }
    }
}
