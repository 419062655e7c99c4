using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A collision shape on its object, sized by the object's scale. It takes part in the play plane when its depth range
/// covers the play depth; ray casts find it wherever it is. A switched-off collider neither collides nor is hit.
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger volume reports what enters it and blocks nothing.</summary>
    public bool IsTrigger { get; set; }

    public PhysicsMaterial Material { get; set; } = new();

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>A box of <see cref="Size"/> (local units) about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A flat cylinder along the object's local y axis: a unit's disc. <see cref="Radius"/> and <see cref="Height"/> in local units.</summary>
public sealed class DiscCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 1f;
}
