/*
 * Turns the CPU shapes of UnitShapes into raylib meshes and owns them until Dispose. The fixed
 * shapes are uploaded in the constructor, so a GL context must exist by then, while rings are
 * uploaded when a ratio is first asked for. Callers borrow the meshes and must not unload them.
 */
using Raylib_cs;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>The unit shapes on the GPU, uploaded once; rings by their inner ratio.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Dictionary<float, Mesh> _rings = [];

    public MeshLibrary()
    {
        Box = Upload(UnitShapes.Box());
        Cylinder = Upload(UnitShapes.Cylinder());
        Sphere = Upload(UnitShapes.Sphere());
        Quad = Upload(UnitShapes.Quad());
    }

    public Mesh Box { get; }

    public Mesh Cylinder { get; }

    public Mesh Sphere { get; }

    public Mesh Quad { get; }

    public Mesh Ring(float innerRatio)
    {
        // Rounded so an animated ratio does not upload a mesh a frame.
        var key = MathF.Round(Math.Clamp(innerRatio, 0f, 0.999f), 3);
        // The mesh is built from the rounded key, so 0.8004 and 0.7996 share the ring for 0.8.
        // Rings stay until Dispose, but steps of 0.001 below 1 keep them to about a thousand.
        if (!_rings.TryGetValue(key, out var mesh))
        {
            mesh = Upload(UnitShapes.Ring(key));
            _rings[key] = mesh;
        }

        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Quad);
        foreach (var ring in _rings.Values)
        {
            Raylib.UnloadMesh(ring);
        }

        _rings.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var texCoords = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            texCoords[i] = data.TexCoords[i];
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        // Passed by reference because raylib writes the GPU buffer ids into the struct; a copy
        // taken before this call could not be drawn from them.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
