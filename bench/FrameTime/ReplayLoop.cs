using Raylib_cs;
using TableFlick.Engine.Desktop.Rendering;

namespace TableFlick.FrameTime;

/// <summary>
/// A bare raylib loop that draws a captured frame's meshes as they are, with the same shader programs, blending and
/// depth tests: no scene, no sorting, no caches, no labels to lay out, so what is left is what the picture itself
/// costs. Like the backend in a window of the picture's size, it draws straight into the window.
/// </summary>
internal sealed class ReplayLoop : IDisposable
{
    private readonly LitShader _shader = new();
    private Raylib_cs.Material _material = Raylib.LoadMaterialDefault();

    public unsafe void Frame(CapturedFrame frame)
    {
        var draws = frame.Draws;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(frame.Background);
        Raylib.BeginMode3D(frame.Camera);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            _material.Shader = _shader.For(draw.Texture, draw.Unlit);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
            if (draw.Blended)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }

            if (draw.DepthTested)
            {
                Rlgl.EnableDepthTest();
            }
            else
            {
                Rlgl.DisableDepthTest();
            }

            Raylib.DrawMesh(draw.Mesh, _material, draw.Transform);
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>An empty frame: what the machine charges for showing any frame.</summary>
    public static void ClearAndSwap(Raylib_cs.Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.EndDrawing();
    }

    public unsafe void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _material.Shader = default;
        _shader.Dispose();
    }
}
