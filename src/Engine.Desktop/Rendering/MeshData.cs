/*
 * Builds the geometry of simple shapes as vertex lists and triangle indices, held on the CPU. Each
 * builder in UnitShapes starts an empty MeshData, adds vertices, and joins them either by the
 * indices AddVertex hands back or by arithmetic on the order they were added in. That order is
 * therefore part of each index formula, and the two must change together. MeshLibrary.Upload then
 * copies the lists into a raylib mesh.
 */
using System.Numerics;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>Triangles of a unit shape, built once on the CPU and uploaded as a raylib mesh.</summary>
public sealed class MeshData
{
    /// <summary>
    /// Entry i here, in Normals and in TexCoords describes the same vertex. Upload walks the three
    /// lists by this one's count, so add through AddVertex to keep them in step.
    /// </summary>
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    /// <summary>
    /// Three entries make one triangle; Upload takes the triangle count as Count / 3.
    /// </summary>
    public List<ushort> Indices { get; } = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(texCoord);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Indices are stored in 16 bits, so a mesh can address vertices 0 to 65535. In an unchecked
    /// build a larger index wraps without an error: 65536 becomes 0.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// The corners must follow the outline in order, because the quad is split along the a–c
    /// diagonal; swapping two neighbours would fold it over itself.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}

/// <summary>
/// The engine's unit shapes, each fitting a 1 × 1 × 1 cube at the origin. Texture rows run from the top (v = 0) down.
/// Flat shapes lie in x–y and face −z; a cylinder stands along y with its texture on its two round faces.
/// </summary>
public static class UnitShapes
{
    private const float Half = 0.5f;

    /// <summary>
    /// Faces do not share corners, since each corner needs its own normal and texture coordinate
    /// per face: 6 × 4 = 24 vertices and 12 triangles.
    /// </summary>
    public static MeshData Box()
    {
        var mesh = new MeshData();
        AddBoxFace(mesh, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        AddBoxFace(mesh, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(mesh, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        AddBoxFace(mesh, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return mesh;
    }

    /// <summary>
    /// The caps and the rim have separate vertices because their normals differ. With 40 slices
    /// that is 2 × (1 + 41) + 2 × 41 = 166 vertices.
    /// </summary>
    public static MeshData Cylinder(int slices = 40)
    {
        var mesh = new MeshData();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var normal = new Vector3(0f, side, 0f);
            var centre = mesh.AddVertex(normal * Half, normal, new Vector2(0.5f, 0.5f));
            var first = mesh.Positions.Count;
            // One step more than there are slices: the last vertex repeats the first position, so
            // the triangles below can use i + 1 without wrapping round.
            for (var i = 0; i <= slices; i++)
            {
                var (x, z) = Circle(i, slices, Half);
                mesh.AddVertex(new Vector3(x, side * Half, z), normal, new Vector2(x + 0.5f, z + 0.5f));
            }

            for (var i = 0; i < slices; i++)
            {
                // Both caps use the same index order, so seen from outside they wind opposite
                // ways. SceneRenderer draws with back-face culling off.
                mesh.AddTriangle(centre, first + i, first + i + 1);
            }
        }

        // The rim shows the faces' outer edge, as if the picture were printed through the disc.
        var rim = mesh.Positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            var (x, z) = Circle(i, slices, Half);
            var normal = Vector3.Normalize(new Vector3(x, 0f, z));
            var texCoord = new Vector2(x + 0.5f, z + 0.5f);
            mesh.AddVertex(new Vector3(x, -Half, z), normal, texCoord);
            mesh.AddVertex(new Vector3(x, Half, z), normal, texCoord);
        }

        for (var i = 0; i < slices; i++)
        {
            // Rim vertices come in pairs, bottom then top, so slice i starts at rim + 2i. The
            // order a, a + 1, a + 3, a + 2 goes bottom, top, next top, next bottom, round the
            // outline.
            var a = rim + (2 * i);
            mesh.AddQuad(a, a + 1, a + 3, a + 2);
        }

        return mesh;
    }

    public static MeshData Sphere(int rings = 16, int slices = 32)
    {
        var mesh = new MeshData();
        // Rings run from the top pole (polar 0, y = 0.5) to the bottom one (polar π, y = −0.5). At
        // a pole the ring's vertices practically coincide and differ only in u, so one triangle of
        // each quad there has next to no area.
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var slice = 0; slice <= slices; slice++)
            {
                var azimuth = 2f * MathF.PI * slice / slices;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                mesh.AddVertex(normal * Half, normal, new Vector2(slice / (float)slices, ring / (float)rings));
            }
        }

        // Each ring holds slices + 1 vertices, the extra one closing the seam with u = 1 where the
        // first has u = 0. With 32 slices, ring 2, slice 5 is vertex 2 × 33 + 5 = 71.
        var stride = slices + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var slice = 0; slice < slices; slice++)
            {
                var a = (ring * stride) + slice;
                mesh.AddQuad(a, a + stride, a + stride + 1, a + 1);
            }
        }

        return mesh;
    }

    /// <summary>
    /// Being one unit wide and high, it takes a scale as its final size, which is how
    /// SceneRenderer.DrawLabelQuad sizes a label.
    /// </summary>
    public static MeshData Quad()
    {
        var mesh = new MeshData();
        var normal = -Vector3.UnitZ;
        var a = mesh.AddVertex(new Vector3(-Half, -Half, 0f), normal, new Vector2(0f, 1f));
        var b = mesh.AddVertex(new Vector3(Half, -Half, 0f), normal, new Vector2(1f, 1f));
        var c = mesh.AddVertex(new Vector3(Half, Half, 0f), normal, new Vector2(1f, 0f));
        var d = mesh.AddVertex(new Vector3(-Half, Half, 0f), normal, new Vector2(0f, 0f));
        mesh.AddQuad(a, b, c, d);
        return mesh;
    }

    public static MeshData Ring(float innerRatio, int segments = 64)
    {
        var mesh = new MeshData();
        // The upper limit keeps the inner edge short of the outer one, so the band keeps some
        // width; 0 closes the hole into a disc. A ratio of 0.8 gives an inner radius of 0.4.
        var inner = Math.Clamp(innerRatio, 0f, 0.999f) * Half;
        var normal = -Vector3.UnitZ;
        for (var i = 0; i <= segments; i++)
        {
            var (ox, oy) = Circle(i, segments, Half);
            var (ix, iy) = Circle(i, segments, inner);
            // v is 0.5 − y because y grows upwards and texture rows grow downwards: the topmost
            // point, y = 0.5, gets v = 0.
            mesh.AddVertex(new Vector3(ox, oy, 0f), normal, new Vector2(ox + 0.5f, 0.5f - oy));
            mesh.AddVertex(new Vector3(ix, iy, 0f), normal, new Vector2(ix + 0.5f, 0.5f - iy));
        }

        for (var i = 0; i < segments; i++)
        {
            var a = 2 * i;
            mesh.AddQuad(a, a + 1, a + 3, a + 2);
        }

        return mesh;
    }

    /// <summary>
    /// Step 0 lies on the first axis and a quarter of the steps reaches the second: step 10 of 40
    /// gives about (0, radius). Step = steps lands on step 0 again, up to rounding.
    /// </summary>
    private static (float X, float Y) Circle(int step, int steps, float radius)
    {
        var angle = 2f * MathF.PI * step / steps;
        return (MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    // One face: normal n, texture u along `right`, texture rows down along −`up`.
    private static void AddBoxFace(MeshData mesh, Vector3 normal, Vector3 right, Vector3 up)
    {
        // The three directions must be unit vectors at right angles. Corners go lower left, lower
        // right, upper right, upper left as seen along right and up, the outline order AddQuad
        // needs.
        var centre = normal * Half;
        var r = right * Half;
        var u = up * Half;
        var a = mesh.AddVertex(centre - r - u, normal, new Vector2(0f, 1f));
        var b = mesh.AddVertex(centre + r - u, normal, new Vector2(1f, 1f));
        var c = mesh.AddVertex(centre + r + u, normal, new Vector2(1f, 0f));
        var d = mesh.AddVertex(centre - r + u, normal, new Vector2(0f, 0f));
        mesh.AddQuad(a, b, c, d);
    }
}
