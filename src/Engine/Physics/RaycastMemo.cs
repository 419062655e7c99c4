using TableFlick.Engine.Mathematics;

namespace TableFlick.Engine.Physics;

/// <summary>A ray cast's last answer, for a caller that casts much the same ray every frame (a pointer's hover).</summary>
public sealed class RaycastMemo
{
    private PhysicsWorld? _world;

    internal Ray Ray { get; private set; }

    internal float MaxDistance { get; private set; }

    internal int LayerMask { get; private set; }

    internal long Version { get; private set; }

    internal bool HasHit { get; private set; }

    internal RaycastHit Hit { get; private set; }

    internal bool IsFor(PhysicsWorld world, Ray ray, float maxDistance, int layerMask) =>
        world == _world && ray == Ray && maxDistance.Equals(MaxDistance) && layerMask == LayerMask;

    /// <summary>The kept answer still stands at <paramref name="version"/>.</summary>
    internal void Confirm(long version) => Version = version;

    internal void Keep(PhysicsWorld world, Ray ray, float maxDistance, int layerMask, long version, bool hasHit, RaycastHit hit)
    {
        _world = world;
        Ray = ray;
        MaxDistance = maxDistance;
        LayerMask = layerMask;
        Version = version;
        HasHit = hasHit;
        Hit = hasHit ? hit : default;
    }
}
