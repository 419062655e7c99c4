/*
 * Solves for the distance at which a ray first enters a box, sphere or cylinder centred on the
 * origin. The three tests are independent and keep no state: each turns down an origin inside or
 * on the surface, then gives the entry distance and the outward normal there. Callers should read
 * the out values only after a true result, since a miss leaves 0 in two tests and infinity in the
 * third.
 */
using System.Numerics;

namespace TableFlick.Engine.Physics;

/// <summary>
/// Analytic ray tests in a shape's local frame (unit direction, so distances are world distances).
/// A ray that starts inside a shape does not hit it.
/// </summary>
internal static class RayIntersection
{
    private const float Parallel = 1e-8f;

    /// <summary>An axis-aligned box of half extents <paramref name="half"/> about the origin.</summary>
    public static bool Box(Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z)
        {
            return false;
        }

        // The ray is inside the box where its spans between the three pairs of faces overlap: near
        // is the latest entry, far the earliest exit. From (-5,0,0) along +x with half extents 1,
        // x gives 4 and 6, so the hit is at 4.
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            // Dividing by a near-zero component would be unstable; such a ray stays between these
            // two faces or never gets there.
            if (MathF.Abs(d) < Parallel)
            {
                if (MathF.Abs(o) > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
            }

            far = MathF.Min(far, t2);
            if (near > far || far < 0f)
            {
                return false;
            }
        }

        if (nearAxis < 0 || near < 0f)
        {
            return false;
        }

        distance = near;
        var n = Vector3.Zero;
        // The entered face looks back against the ray, so its sign is opposite to the direction's.
        n[nearAxis] = direction[nearAxis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    /// <summary>A sphere of <paramref name="radius"/> about the origin.</summary>
    public static bool Sphere(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var c = origin.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(origin, direction);
        var discriminant = (b * b) - c;
        // With the origin outside, a positive b means the ray is heading away; without this check
        // a sphere behind it would give a negative distance.
        if (b > 0f || discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry. The quadratic's leading coefficient is left out because a
        // unit direction makes it 1.
        distance = -b - MathF.Sqrt(discriminant);
        normal = (origin + (direction * distance)) / radius;
        return true;
    }

    /// <summary>A finite cylinder along the y axis: <paramref name="radius"/>, from −<paramref name="halfHeight"/> to +<paramref name="halfHeight"/>.</summary>
    public static bool Cylinder(Vector3 origin, Vector3 direction, float radius, float halfHeight, out float distance, out Vector3 normal)
    {
        // Starts at infinity so that caps and side compete for the smallest distance, and a value
        // still infinite at the end means a miss.
        distance = float.PositiveInfinity;
        normal = default;
        var radiusSquared = radius * radius;
        var radialSquared = (origin.X * origin.X) + (origin.Z * origin.Z);
        if (MathF.Abs(origin.Y) <= halfHeight && radialSquared <= radiusSquared)
        {
            return false;
        }

        if (MathF.Abs(direction.Y) >= Parallel)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var t = ((side * halfHeight) - origin.Y) / direction.Y;
                if (t < 0f || t >= distance)
                {
                    continue;
                }

                var x = origin.X + (direction.X * t);
                var z = origin.Z + (direction.Z * t);
                if ((x * x) + (z * z) <= radiusSquared)
                {
                    distance = t;
                    normal = new Vector3(0f, side, 0f);
                }
            }
        }

        // Squared length of the direction across the axis; near zero, the ray runs along the axis
        // and only a cap can be hit.
        var a = (direction.X * direction.X) + (direction.Z * direction.Z);
        if (a >= Parallel)
        {
            var b = (origin.X * direction.X) + (origin.Z * direction.Z);
            var c = radialSquared - radiusSquared;
            var discriminant = (b * b) - (a * c);
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var y = origin.Y + (direction.Y * t);
                // The strict comparison keeps the cap's normal when cap and side tie at the rim.
                if (t >= 0f && t < distance && MathF.Abs(y) <= halfHeight)
                {
                    distance = t;
                    var point = origin + (direction * t);
                    normal = Vector3.Normalize(new Vector3(point.X, 0f, point.Z));
                }
            }
        }

        return float.IsFinite(distance);
    }
}
