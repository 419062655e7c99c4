using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A collision shape on its object, sized by the object's scale. It takes part in the play plane when its depth range
/// covers the play depth; ray casts find it wherever it is. A switched-off collider neither collides nor is hit.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private PhysicsMaterial _material = new();
    private Vector3 _center;

    // The bounding sphere in the world.
    private bool _boundsKnown;
    private long _boundsStamp;
    private Vector3 _boundsScale;
    private Vector3 _boundsCentre;
    private float _boundsRadius;

    public bool Enabled
    {
        get => _enabled;
        set => Change(ref _enabled, value);
    }

    /// <summary>A trigger volume reports what enters it and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value ?? new PhysicsMaterial();
            Reshape();
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Registered with the world: created, and its object active.</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>The shape in the plane solver, while the collider takes part in it.</summary>
    internal Fixture? Fixture { get; set; }

    /// <summary>The static body that carries <see cref="Fixture"/> when the object has no rigid body.</summary>
    internal Body? StaticBody { get; set; }

    /// <summary>The rigid body that carries <see cref="Fixture"/>, if any.</summary>
    internal Rigidbody? Host { get; set; }

    /// <summary>Area of the shape in the plane, for the host's mass.</summary>
    internal float PlaneArea { get; set; }

    internal int MaterialVersion { get; set; }

    /// <summary>The transform's change stamp when the shape was last built or checked.</summary>
    internal long CachedStamp { get; set; }

    internal float CachedDepth { get; set; }

    internal Vector3 CachedScale { get; set; }

    internal ColliderPose Pose => ColliderPose.Of(Transform, _center);

    /// <summary>The outline in the plane; false when the shape's depth range misses <paramref name="playDepth"/>.</summary>
    internal bool TryGetFootprint(float playDepth, out PlaneFootprint footprint)
    {
        var pose = Pose;
        var (near, far) = DepthRange(pose);
        if (playDepth < near || playDepth > far)
        {
            footprint = default;
            return false;
        }

        footprint = Footprint(pose);
        return true;
    }

    /// <summary>
    /// Whether a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> passes within the shape's
    /// bounding sphere before <paramref name="maxDistance"/>: a cheap test that lets a ray cast skip most shapes.
    /// </summary>
    internal bool MayBeHit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Kept until the transform or an ancestor changes; the radius follows the scale alone, since the shape turns inside
        // its sphere, so a moving body only moves the centre.
        var transform = Transform;
        var stamp = transform.ChangeStamp;
        if (!_boundsKnown || stamp != _boundsStamp)
        {
            var scale = transform.LossyScale;
            if (!_boundsKnown || scale != _boundsScale)
            {
                // A little slack so that rounding never makes the sphere miss what the exact test would hit.
                _boundsRadius = (BoundingRadius(new ColliderPose(Vector3.Zero, Quaternion.Identity, Vector3.Abs(scale))) * 1.001f) + 1e-4f;
                _boundsScale = scale;
            }

            _boundsCentre = _center == Vector3.Zero ? transform.Position : Pose.Center;
            _boundsStamp = stamp;
            _boundsKnown = true;
        }

        var toCenter = _boundsCentre - origin;
        var along = Vector3.Dot(toCenter, direction);
        if (along + _boundsRadius < 0f || along - _boundsRadius > maxDistance)
        {
            return false;
        }

        return toCenter.LengthSquared() - (along * along) <= _boundsRadius * _boundsRadius;
    }

    internal bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var pose = Pose;
        if (!IntersectLocal(pose, pose.ToLocal(origin), pose.DirectionToLocal(direction), out distance, out var localNormal))
        {
            normal = default;
            return false;
        }

        normal = pose.DirectionToWorld(localNormal);
        return true;
    }

    internal abstract (float Near, float Far) DepthRange(in ColliderPose pose);

    /// <summary>The radius of a sphere about the pose's centre that holds the whole shape, whatever its rotation.</summary>
    internal abstract float BoundingRadius(in ColliderPose pose);

    internal abstract PlaneFootprint Footprint(in ColliderPose pose);

    internal abstract bool IntersectLocal(in ColliderPose pose, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    protected internal override void OnCreate() => SetRegistered(SceneObject.ActiveInHierarchy);

    protected internal override void OnActivationChanged(bool active) => SetRegistered(active);

    protected internal override void OnDestroyed() => SetRegistered(false);

    protected internal override Component CloneForCopy()
    {
        var copy = (Collider)base.CloneForCopy();
        copy.IsRegistered = false;
        copy.Fixture = null;
        copy.StaticBody = null;
        copy.Host = null;
        copy._material = _material.Clone();
        copy._boundsKnown = false;
        return copy;
    }

    /// <summary>Sizes changed: rebuild the shape now if the collider is live.</summary>
    protected void Reshape()
    {
        _boundsKnown = false;
        if (IsRegistered)
        {
            Runtime.Physics.Rebuild(this);
        }
    }

    protected void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        Reshape();
    }

    private void SetRegistered(bool registered)
    {
        if (registered)
        {
            Runtime.Physics.Register(this);
        }
        else
        {
            Runtime.Physics.Unregister(this);
        }
    }
}

/// <summary>A box of <see cref="Size"/> (local units) about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    private Vector3 HalfExtents(in ColliderPose pose) => Vector3.Abs(_size) * pose.Scale * 0.5f;

    internal override (float Near, float Far) DepthRange(in ColliderPose pose)
    {
        var half = HalfExtents(pose);
        var m = Matrix4x4.CreateFromQuaternion(pose.Rotation);
        var depth = (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z);
        return (pose.Center.Z - depth, pose.Center.Z + depth);
    }

    internal override PlaneFootprint Footprint(in ColliderPose pose) => PlaneFootprint.OfBox(pose.Center, pose.Rotation, HalfExtents(pose));

    internal override float BoundingRadius(in ColliderPose pose) => HalfExtents(pose).Length();

    internal override bool IntersectLocal(in ColliderPose pose, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        RayIntersection.Box(origin, direction, HalfExtents(pose), out distance, out normal);
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    private float WorldRadius(in ColliderPose pose) => MathF.Abs(_radius) * MathF.Max(pose.Scale.X, MathF.Max(pose.Scale.Y, pose.Scale.Z));

    internal override (float Near, float Far) DepthRange(in ColliderPose pose)
    {
        var radius = WorldRadius(pose);
        return (pose.Center.Z - radius, pose.Center.Z + radius);
    }

    internal override PlaneFootprint Footprint(in ColliderPose pose) =>
        PlaneFootprint.Circle(new System.Numerics.Vector2(pose.Center.X, pose.Center.Y), WorldRadius(pose));

    internal override float BoundingRadius(in ColliderPose pose) => WorldRadius(pose);

    internal override bool IntersectLocal(in ColliderPose pose, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        RayIntersection.Sphere(origin, direction, WorldRadius(pose), out distance, out normal);
}

/// <summary>A flat cylinder along the object's local y axis: a unit's disc. <see cref="Radius"/> and <see cref="Height"/> in local units.</summary>
public sealed class DiscCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    private float WorldRadius(in ColliderPose pose) => MathF.Abs(_radius) * MathF.Max(pose.Scale.X, pose.Scale.Z);

    private float HalfHeight(in ColliderPose pose) => MathF.Abs(_height) * pose.Scale.Y * 0.5f;

    internal override (float Near, float Far) DepthRange(in ColliderPose pose)
    {
        var axisZ = MathF.Abs(Vector3.Transform(Vector3.UnitY, pose.Rotation).Z);
        var depth = (axisZ * HalfHeight(pose)) + (WorldRadius(pose) * MathF.Sqrt(MathF.Max(0f, 1f - (axisZ * axisZ))));
        return (pose.Center.Z - depth, pose.Center.Z + depth);
    }

    internal override PlaneFootprint Footprint(in ColliderPose pose) =>
        PlaneFootprint.Circle(new System.Numerics.Vector2(pose.Center.X, pose.Center.Y), WorldRadius(pose));

    internal override float BoundingRadius(in ColliderPose pose)
    {
        var radius = WorldRadius(pose);
        var halfHeight = HalfHeight(pose);
        return MathF.Sqrt((radius * radius) + (halfHeight * halfHeight));
    }

    internal override bool IntersectLocal(in ColliderPose pose, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        RayIntersection.Cylinder(origin, direction, WorldRadius(pose), HalfHeight(pose), out distance, out normal);
}
