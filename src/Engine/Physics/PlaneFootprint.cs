using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TableFlick.Engine.Physics;

/// <summary>A collider's outline in the play plane: a circle, or a rectangle turned by <see cref="Angle"/> about z.</summary>
internal readonly struct PlaneFootprint
{
    private const float MinimumSize = 1e-3f;

    private PlaneFootprint(Vector2 center, float radius, Vector2 halfExtents, float angle, bool isCircle)
    {
        Center = center;
        Radius = radius;
        HalfExtents = halfExtents;
        Angle = angle;
        IsCircle = isCircle;
    }

    public Vector2 Center { get; }

    public float Radius { get; }

    public Vector2 HalfExtents { get; }

    public float Angle { get; }

    public bool IsCircle { get; }

    /// <summary>Too small for the solver to handle; such a footprint takes no part in the plane.</summary>
    public bool IsDegenerate => IsCircle ? !(Radius >= MinimumSize) : !(HalfExtents.X >= MinimumSize && HalfExtents.Y >= MinimumSize);

    public float Area => IsCircle ? MathF.PI * Radius * Radius : 4f * HalfExtents.X * HalfExtents.Y;

    public static PlaneFootprint Circle(Vector2 center, float radius) => new(center, radius, default, 0f, true);

    public static PlaneFootprint Rectangle(Vector2 center, Vector2 halfExtents, float angle) =>
        new(center, 0f, halfExtents, angle, false);

    /// <summary>
    /// The rectangle that covers an oriented box seen along z: it is turned like the box's first local axis that
    /// lies in the plane, which makes it exact for a box turned about z and a tight cover otherwise.
    /// </summary>
    public static PlaneFootprint OfBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var a = Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation);
        var b = Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation);
        var c = Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);

        // The local axis most along the view is the depth axis; the in-plane axis that is left first sets the turn.
        var depthAxis = MathF.Abs(ax.Z) >= MathF.Abs(ay.Z) ? (MathF.Abs(ax.Z) >= MathF.Abs(az.Z) ? 0 : 2) : (MathF.Abs(ay.Z) >= MathF.Abs(az.Z) ? 1 : 2);
        var along = depthAxis == 0 ? ay : ax;
        var angle = MathF.Atan2(along.Y, along.X);
        var e1 = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var e2 = new Vector2(-e1.Y, e1.X);
        var hx = Spread(a, b, c, e1);
        var hy = Spread(a, b, c, e2);
        return Rectangle(new Vector2(center.X, center.Y), new Vector2(hx, hy), angle);
    }

    /// <summary>The shape, placed relative to a body at <paramref name="bodyPosition"/> turned by <paramref name="bodyAngle"/>.</summary>
    public Shape CreateShape(Vector2 bodyPosition, float bodyAngle, float density)
    {
        var offset = Rotate(Center - bodyPosition, -bodyAngle);
        var local = new AetherVector2(offset.X, offset.Y);
        if (IsCircle)
        {
            return new CircleShape(Radius, density) { Position = local };
        }

        var vertices = PolygonTools.CreateRectangle(HalfExtents.X, HalfExtents.Y, local, Angle - bodyAngle);
        return new PolygonShape(vertices, density);
    }

    private static float Spread(Vector3 a, Vector3 b, Vector3 c, Vector2 axis) =>
        MathF.Abs((a.X * axis.X) + (a.Y * axis.Y)) + MathF.Abs((b.X * axis.X) + (b.Y * axis.Y)) + MathF.Abs((c.X * axis.X) + (c.Y * axis.Y));

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
