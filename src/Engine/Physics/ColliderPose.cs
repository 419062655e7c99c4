using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>Where a collider's shape sits in the world: the centre, the object's rotation and its lossy scale (absolute).</summary>
internal readonly struct ColliderPose
{
    public ColliderPose(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        Center = center;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    public static ColliderPose Of(Transform transform, Vector3 localCenter)
    {
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        var center = transform.Position + Vector3.Transform(localCenter * scale, rotation);
        return new ColliderPose(center, rotation, Vector3.Abs(scale));
    }

    /// <summary>A world point in the shape's unscaled local frame.</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public Vector3 DirectionToLocal(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);
}
