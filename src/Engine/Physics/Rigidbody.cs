using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A body moved by the physics in the x–y plane; its z is its transform's. Its spin is a turn about the world z axis
/// composed on top of the object's own rotation. A body whose transform is set directly goes where it is put.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World velocity; z is always 0.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second; only z turns the body.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>An instant change of momentum: the velocity changes by <paramref name="impulse"/> ÷ <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += new Vector3(impulse.X, impulse.Y, 0f) / Mass;
}
