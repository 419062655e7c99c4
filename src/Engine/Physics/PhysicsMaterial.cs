namespace TableFlick.Engine.Physics;

/// <summary>Surface of a collider: friction against other colliders, and bounce (restitution, 0 to 1).</summary>
public sealed class PhysicsMaterial
{
    public float Friction { get; set; } = 0.2f;

    public float Bounce { get; set; }
}
