/*
 * Draws a trail as a ribbon of triangles, two for each pair of neighbouring points. Draw walks the
 * points once, takes both sides and the alpha at each from Edge, and carries them into the next
 * step so that adjoining quads share an edge.
 */
using System.Numerics;
using Raylib_cs;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>Trail ribbons: a strip in the picture plane through the recorded points, thinning and fading with age.</summary>
internal static class TrailDrawer
{
    public static void Draw(TrailRenderer trail, double now)
    {
        var count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        var color = trail.Material.Color;
        // Edge divides by this, so a zero or negative lifetime is raised to 0.001.
        var lifetime = MathF.Max(trail.Lifetime, 1e-3f);
        Rlgl.Begin(DrawMode.Triangles);
        var (previousLeft, previousRight, previousAlpha) = Edge(trail, 0, now, lifetime, color.A);
        for (var i = 1; i < count; i++)
        {
            var (left, right, alpha) = Edge(trail, i, now, lifetime, color.A);
            // Both triangles share the previousLeft to right diagonal and wind the same way, so
            // face culling treats them alike.
            Vertex(previousLeft, color, previousAlpha);
            Vertex(previousRight, color, previousAlpha);
            Vertex(right, color, alpha);
            Vertex(previousLeft, color, previousAlpha);
            Vertex(right, color, alpha);
            Vertex(left, color, alpha);
            (previousLeft, previousRight, previousAlpha) = (left, right, alpha);
        }

        Rlgl.End();
    }

    private static (Vector3 Left, Vector3 Right, float Alpha) Edge(TrailRenderer trail, int index, double now, float lifetime, float alpha)
    {
        var point = trail.GetPoint(index);
        var before = trail.GetPoint(Math.Max(index - 1, 0)).Position;
        var after = trail.GetPoint(Math.Min(index + 1, trail.PointCount - 1)).Position;
        var along = new Vector2(after.X - before.X, after.Y - before.Y);
        // A quarter turn of the direction: (3, 4) gives (-0.8, 0.6). Coincident neighbours have no
        // direction and would normalise to NaN, hence the fixed fallback.
        var across = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
        var age = Math.Clamp((float)(now - point.Time) / lifetime, 0f, 1f);
        // With widths 10 and 2, age 0.25 gives 0.5 * (7.5 + 0.5) = 4.
        var halfWidth = 0.5f * ((trail.StartWidth * (1f - age)) + (trail.EndWidth * age));
        var offset = new Vector3(across * halfWidth, 0f);
        return (DrawingFrame.Point(point.Position + offset), DrawingFrame.Point(point.Position - offset), alpha * (1f - age));
    }

    private static void Vertex(Vector3 position, EngineColor color, float alpha)
    {
        var c = DrawingFrame.ToRay(color with { A = alpha });
        // The colour goes first because Rlgl applies the current colour to the vertex that
        // follows.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
