using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>Draws the render model of the main camera into the game's picture: opaque shapes first, then flat and see-through things far to near.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float FallbackPixelsPerUnit = 32f;

    private readonly MeshLibrary _meshes = new();
    private readonly LitShader _shader = new();
    private readonly TextureCache _textures = new();
    private readonly LabelTextures _labels;
    private readonly GlyphLabels _glyphLabels;
    private readonly Texture2D _white;
    private readonly List<Layered> _layered = new(256);
    private Raylib_cs.Material _material;
    private bool _blending = true;
    private bool _depthTest = true;

    public SceneRenderer(CachedRasterizer rasterizer, Log log)
    {
        _labels = new LabelTextures(rasterizer, log);
        _glyphLabels = new GlyphLabels(_labels);
        _material = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int UploadedTextures => _textures.Count;

    public int CachedLabels => _labels.Count;

    public long CachedLabelBytes => _labels.Bytes;

    /// <summary>While set, every mesh drawn is also written here, for replaying the frame with bare raylib (benchmarks).</summary>
    internal List<CapturedDraw>? Capture { get; set; }

    /// <summary>The camera of the last frame drawn.</summary>
    internal Camera3D LastCamera { get; private set; }

    /// <summary>Draws the frame into the framebuffer in use (the window's, or the picture's texture), which is the picture's size.</summary>
    public void Draw(Runtime runtime, bool devView)
    {
        var camera = runtime.MainCamera;
        Raylib.ClearBackground(camera is null ? RayColor.Black : DrawingFrame.ToRay(camera.Background));
        if (camera is not null)
        {
            LastCamera = ToRaylib(camera);
            Raylib.BeginMode3D(LastCamera);
            Rlgl.DisableBackfaceCulling();
            var eye = camera.Transform.Position;
            var forward = camera.Transform.Forward;
            var pixelsPerUnit = camera.Orthographic ? runtime.Screen.Height / (2f * MathF.Max(camera.OrthographicSize, 1e-3f)) : FallbackPixelsPerUnit;
            var solids = DrawOpaqueAndCollectLayered(runtime, eye, forward);
            DrawLayered(runtime, pixelsPerUnit, solids > 0);
            if (devView)
            {
                SetBlending(true);
                DevOverlay.Draw(runtime, this);
            }

            SetBlending(true);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        _textures.EndFrame();
    }

    public void Dispose()
    {
        _labels.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _material.Shader = default;
        _shader.Dispose();
    }

    /// <summary>
    /// Draws a unit mesh through the lit shader; wire-frame outlines of the dev view use it too. An
    /// <paramref name="opaquePicture"/> has no see-through pixel (the white texture has none).
    /// </summary>
    internal void DrawMesh(Shape shape, float ringInnerRatio, Matrix4x4 localToWorld, Texture2D texture, bool opaquePicture, EngineColor color, bool unlit)
    {
        var mesh = shape switch
        {
            Shape.Box => _meshes.Box,
            Shape.Cylinder => _meshes.Cylinder,
            Shape.Sphere => _meshes.Sphere,
            Shape.Quad => _meshes.Quad,
            _ => _meshes.Ring(ringInnerRatio),
        };
        var rayColor = DrawingFrame.ToRay(color);
        _material.Shader = _shader.For(texture, unlit);
        SetAlbedo(texture, rayColor);
        var blended = !WritesOpaque(opaquePicture, rayColor);
        SetBlending(blended);
        var transform = DrawingFrame.Transform(localToWorld);
        Capture?.Add(new CapturedDraw(mesh, texture, rayColor, transform, unlit, blended, _depthTest));
        Raylib.DrawMesh(mesh, _material, transform);
    }

    /// <summary>
    /// An opaque picture (or plain colour) at full opacity covers what is behind it whatever the blending, so it is
    /// drawn without: blending reads every pixel back. Anything with see-through pixels keeps blending.
    /// </summary>
    internal static bool WritesOpaque(bool opaquePicture, RayColor color) => opaquePicture && color.A == 255;

    /// <summary>Blending on or off from here on; raylib's batched drawing (trails, lines) needs it on.</summary>
    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }

        _blending = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        var transform = camera.Transform;
        var position = transform.Position;
        return new Camera3D
        {
            Position = DrawingFrame.Point(position),
            Target = DrawingFrame.Point(position + transform.Forward),
            Up = DrawingFrame.Point(transform.Up),
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    private static bool IsLayered(Renderer renderer) => renderer.DrawsOverSolids || renderer switch
    {
        ShapeRenderer shape => shape.Shape is Shape.Quad or Shape.Ring || shape.Material.Color.A < 1f,
        _ => true,
    };

    private unsafe void SetAlbedo(Texture2D texture, RayColor color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }

    /// <summary>Draws the solids and returns how many there were.</summary>
    private int DrawOpaqueAndCollectLayered(Runtime runtime, Vector3 eye, Vector3 forward)
    {
        _layered.Clear();
        var solids = 0;
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is not Renderer { IsVisible: true } renderer || renderer is not (ShapeRenderer or TextLabel or TrailRenderer))
                {
                    continue;
                }

                if (IsLayered(renderer))
                {
                    _layered.Add(new Layered(renderer, Vector3.Dot(renderer.Transform.Position - eye, forward), _layered.Count));
                }
                else
                {
                    DrawShape((ShapeRenderer)renderer);
                    solids++;
                }
            }
        }

        return solids;
    }

    /// <summary>
    /// Draws the flat and see-through things far to near, hidden only by solids. With no solid drawn the depth buffer
    /// is still clear and every test would pass, so there is none: it reads the depth of every pixel.
    /// </summary>
    private void DrawLayered(Runtime runtime, float pixelsPerUnit, bool behindSolids)
    {
        _layered.Sort(Layered.FarToNear);
        Rlgl.DisableDepthMask();
        SetDepthTest(behindSolids);
        var now = runtime.Clock.GameTime;
        foreach (var item in _layered)
        {
            switch (item.Renderer)
            {
                case ShapeRenderer { DrawsOverSolids: true } shape:
                    SetDepthTest(false);
                    DrawShape(shape);
                    SetDepthTest(behindSolids);
                    break;
                case ShapeRenderer shape:
                    DrawShape(shape);
                    break;
                case TextLabel label:
                    DrawLabel(label, pixelsPerUnit);
                    break;
                case TrailRenderer trail:
                    SetBlending(true);
                    TrailDrawer.Draw(trail, now);
                    Rlgl.DrawRenderBatchActive();
                    break;
            }
        }

        SetDepthTest(true);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The depth test on or off from here on, through the one flag a captured draw reads.</summary>
    internal void SetDepthTest(bool on)
    {
        if (on == _depthTest)
        {
            return;
        }

        _depthTest = on;
        if (on)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
    }

    private void DrawShape(ShapeRenderer shape)
    {
        var material = shape.Material;
        var picture = material.MainTexture;
        var texture = picture is null ? _white : _textures.Get(picture);
        DrawMesh(shape.Shape, shape.RingInnerRatio, shape.Transform.LocalToWorld, texture, picture?.IsOpaque ?? true, material.Color, material.Unlit);
    }

    private void DrawLabel(TextLabel label, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(label.Text) || !(label.FontSize > 0f))
        {
            return;
        }

        var pixelSize = PixelSizeFor(label.FontSize * pixelsPerUnit);
        if (GlyphLabels.Fits(label.Text))
        {
            var placed = _glyphLabels.Layout(label.Text, pixelSize, label.Bold, out var widthEms, out var heightEms);
            var scale = LabelScale(label, widthEms, out var shift);
            for (var i = 0; i < placed.Count; i++)
            {
                var picture = placed[i].Picture;
                DrawLabelQuad(label, picture, picture.WidthEms * scale, heightEms * scale, shift + (placed[i].CentreEms * scale));
            }

            return;
        }

        var whole = _labels.Get(label.Text, pixelSize, label.Bold, label.Alignment);
        var wholeScale = LabelScale(label, whole.WidthEms, out var wholeShift);
        DrawLabelQuad(label, whole, whole.WidthEms * wholeScale, whole.HeightEms * wholeScale, wholeShift);
    }

    /// <summary>World units per em (shrunk to the label's maximum width), and the shift of the centre that its alignment asks for.</summary>
    private static float LabelScale(TextLabel label, float widthEms, out float shift)
    {
        var fit = label.MaxWidth > 0f && widthEms * label.FontSize > label.MaxWidth ? label.MaxWidth / (widthEms * label.FontSize) : 1f;
        var scale = label.FontSize * fit;
        var width = widthEms * scale;
        shift = label.Alignment switch
        {
            TextAlignment.Left => width * 0.5f,
            TextAlignment.Right => -width * 0.5f,
            _ => 0f,
        };
        return scale;
    }

    private void DrawLabelQuad(TextLabel label, LabelTexture picture, float width, float height, float centreX)
    {
        var local = Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateTranslation(centreX, 0f, 0f);
        DrawMesh(Shape.Quad, 0f, local * label.Transform.LocalToWorld, picture.Texture, opaquePicture: false, label.Color, unlit: true);
    }

    // Sizes step by 4 pixels so a label that grows in an animation is rasterised a few times, not every frame.
    private static int PixelSizeFor(float pixels) => Math.Clamp(((int)MathF.Ceiling(pixels / 4f)) * 4, 8, 256);

    // Equal depths keep the scene's order, so overlapping labels do not swap from frame to frame.
    private readonly record struct Layered(Renderer Renderer, float Depth, int Order)
    {
        public static readonly Comparison<Layered> FarToNear = static (a, b) =>
            a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    }
}

/// <summary>One mesh as the renderer drew it.</summary>
internal readonly record struct CapturedDraw(Mesh Mesh, Texture2D Texture, RayColor Color, Matrix4x4 Transform, bool Unlit, bool Blended, bool DepthTested);
