using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Rendering;
using RayColor = Raylib_cs.Color;

namespace TableFlick.FrameTime;

/// <summary>
/// A bare raylib loop that draws a captured frame's meshes as they are, with the same shader: no scene, no sorting,
/// no caches, no labels to lay out, so what is left is what the picture itself costs.
/// </summary>
internal sealed class ReplayLoop : IDisposable
{
    private readonly RenderTexture2D _picture = Raylib.LoadRenderTexture(1280, 720);
    private readonly LitShader _shader = new();
    private Raylib_cs.Material _material = Raylib.LoadMaterialDefault();

    public ReplayLoop() => _material.Shader = _shader.Shader;

    public unsafe void Frame(IReadOnlyList<CapturedDraw> draws, Camera3D camera, RayColor background)
    {
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
            _shader.SetUnlit(draw.Unlit);
            Raylib.DrawMesh(draw.Mesh, _material, draw.Transform);
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Show(_picture);
    }

    /// <summary>Puts a 1280x720 picture in the window, letterboxed, as the backend does.</summary>
    public static void Show(RenderTexture2D picture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.Black);
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1280, 720);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, RayColor.White);
        Raylib.EndDrawing();
    }

    public unsafe void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _material.Shader = default;
        _shader.Dispose();
        Raylib.UnloadRenderTexture(_picture);
    }
}
