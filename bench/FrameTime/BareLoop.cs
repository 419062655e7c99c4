/*
 * Draws a fixed copy of the demo scene with direct raylib calls, to set a floor for the cost of a
 * frame. The constructor uploads the textures, Frame draws and presents one complete picture, and
 * Dispose frees the GPU resources. A raylib window must be open from construction until Dispose.
 * The models are shared between draws, so Frame switches the texture on a model's material between
 * calls and must leave the plane untextured for the next frame.
 */
using RayColor = Raylib_cs.Color;
using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Demo;
using TableFlick.Engine.Desktop.Text;

namespace TableFlick.FrameTime;

/// <summary>
/// The demo scene's primitives drawn straight with raylib (stock meshes and shader, no scene, no sorting, no caches):
/// what the frame would cost with no engine in between. It draws straight into the window, as the backend does in a
/// window of the picture's size.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    /// <summary>
    /// The meshes have unit dimensions, so the scale passed to DrawModelEx is the size in world
    /// units. The cylinder and sphere have radius 0.5, so a scale of 2 gives radius 1.
    /// </summary>
    private readonly Model _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
    private readonly Model _cylinder = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1f, 40));
    private readonly Model _sphere = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 16, 32));
    private readonly Model _plane = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1));
    private readonly Texture2D _red;
    private readonly Texture2D _blue;
    private readonly Texture2D _english;
    private readonly Texture2D _arabic;

    public BareLoop(TextRasterizer rasterizer)
    {
        _red = Upload(DemoFlags.Red());
        _blue = Upload(DemoFlags.Blue());
        _english = Upload(rasterizer.Rasterize(DemoScene.EnglishText, 56, true, Engine.Rendering.TextAlignment.Center));
        _arabic = Upload(rasterizer.Rasterize(DemoScene.ArabicText, 56, true, Engine.Rendering.TextAlignment.Center));
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RayColor(16, 48, 26, 255));
        // In an orthographic camera this 21 is the visible height in world units, not an angle, so
        // the 21-unit-high table fills the window from top to bottom.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 21f, CameraProjection.Orthographic));
        // One unit thick and centred at -0.25, the slab reaches up to z = 0.25; the lines and
        // circle lie at 0.26 so that they do not flicker against its surface.
        Raylib.DrawModelEx(_cube, new Vector3(0, 0, -0.25f), Vector3.UnitX, 0f, new Vector3(34, 21, 1), new RayColor(46, 139, 58, 255));
        foreach (var (position, size) in Lines)
        {
            // A raylib plane lies flat in XZ. Turning it 90 degrees about X stands it in XY facing
            // the camera, so the Z of the size becomes the height on screen.
            Raylib.DrawModelEx(_plane, position, Vector3.UnitX, 90f, size, RayColor.White);
        }

        Raylib.DrawCircle3D(new Vector3(0, 0, 0.26f), 3f, Vector3.UnitX, 0f, RayColor.White);
        for (var side = 1; side <= 2; side++)
        {
            SetTexture(_cylinder, side == 1 ? _red : _blue);
            for (var i = 0; i < 5; i++)
            {
                var p = DemoScene.DiscPosition(side, i);
                Raylib.DrawModelEx(_cylinder, new Vector3(p.X, p.Y, 0.25f), Vector3.UnitX, 90f, new Vector3(2f, 0.5f, 2f), RayColor.White);
            }
        }

        Raylib.DrawModelEx(_sphere, new Vector3(0, 0, 0.5f), Vector3.UnitX, 0f, new Vector3(0.8f), RayColor.White);
        SetTexture(_plane, _english);
        Raylib.DrawModelEx(_plane, new Vector3(0, 8.4f, 0.8f), Vector3.UnitX, 90f, new Vector3(8f, 1f, 2f), RayColor.White);
        SetTexture(_plane, _arabic);
        Raylib.DrawModelEx(_plane, new Vector3(0, -8.4f, 0.8f), Vector3.UnitX, 90f, new Vector3(10f, 1f, 2f), new RayColor(255, 217, 25, 255));
        // Without this reset the lines of the next frame, drawn with the same plane, would carry
        // the Arabic label.
        SetTexture(_plane, default);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in (ReadOnlySpan<Texture2D>)[_red, _blue, _english, _arabic])
        {
            Raylib.UnloadTexture(texture);
        }

        // Frame leaves the blue flag on the cylinder, so its material is pointed away from the
        // texture just unloaded before the model goes.
        SetTexture(_cylinder, default);
        foreach (var model in (ReadOnlySpan<Model>)[_cube, _cylinder, _sphere, _plane])
        {
            Raylib.UnloadModel(model);
        }
    }

    /// <summary>
    /// Two long lines, two short ones and the middle line. The lengths follow from the positions: 2
    /// × 16.4 = 32.8 across and 2 × 9.9 = 19.8 up.
    /// </summary>
    private static readonly (Vector3 Position, Vector3 Size)[] Lines =
    [
        (new Vector3(0, 9.9f, 0.26f), new Vector3(32.8f, 1f, 0.15f)),
        (new Vector3(0, -9.9f, 0.26f), new Vector3(32.8f, 1f, 0.15f)),
        (new Vector3(-16.4f, 0, 0.26f), new Vector3(0.15f, 1f, 19.8f)),
        (new Vector3(16.4f, 0, 0.26f), new Vector3(0.15f, 1f, 19.8f)),
        (new Vector3(0, 0, 0.26f), new Vector3(0.15f, 1f, 19.8f)),
    ];

    /// <summary>
    /// Model is a struct passed by value, but Materials is a pointer, so the write reaches the
    /// caller's model. A texture with id 0 means none and is replaced by raylib's default white
    /// texel, which lets the tint show unchanged.
    /// </summary>
    private static unsafe void SetTexture(Model model, Texture2D texture) =>
        model.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id == 0 ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 } : texture;

    private static Texture2D Upload(Engine.Rendering.Texture texture) => UploadPixels(texture.Width, texture.Height, texture.ReadPixels());

    private static Texture2D Upload(RasterizedText text) => UploadPixels(text.Width, text.Height, text.Pixels);

    /// <summary>
    /// The buffer must hold four bytes per pixel, so 256 × 64 needs 65,536. Pinning it for the call
    /// is enough, because the upload copies the pixels to the GPU.
    /// </summary>
    private static unsafe Texture2D UploadPixels(int width, int height, byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            return Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
