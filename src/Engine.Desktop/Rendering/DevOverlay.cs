/*
 * Draws the runtime's debug lines first, then each enabled collider of the live, active objects as
 * a wireframe mesh through the scene renderer. Depth testing is off throughout, so shapes hidden
 * behind the scene still show. Depth test and wire mode are shared drawing state, so both are put
 * back before returning.
 */
using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>The development view inside the 3D pass: the game's debug lines and the colliders in outline.</summary>
internal static class DevOverlay
{
    private static readonly EngineColor ColliderColor = new(0.2f, 1f, 0.4f);
    private static readonly EngineColor TriggerColor = new(1f, 0.6f, 0.1f);

    public static void Draw(Runtime runtime, SceneRenderer renderer)
    {
        renderer.SetDepthTest(false);
        var lines = runtime.Debug.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib.DrawLine3D(DrawingFrame.Point(line.From), DrawingFrame.Point(line.To), DrawingFrame.ToRay(line.Color));
        }

        // raylib only queues the lines; flushing here draws them while depth testing is still off
        // and before wire mode starts.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableWireMode();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var target = objects[i];
            if (!target.ActiveInHierarchy || target.IsDestroyed)
            {
                continue;
            }

            var components = target.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is Collider { Enabled: true } collider)
                {
                    Outline(collider, renderer);
                }
            }
        }

        Rlgl.DisableWireMode();
        renderer.SetDepthTest(true);
    }

    private static void Outline(Collider collider, SceneRenderer renderer)
    {
        // Sizes are full extents, hence the doubled radii: a disc of radius 0.5 and height 0.1
        // gives (1, 0.1, 1). Any other collider type gets zero and is skipped below.
        var (shape, size) = collider switch
        {
            BoxCollider box => (Shape.Box, box.Size),
            DiscCollider disc => (Shape.Cylinder, new Vector3(2f * disc.Radius, disc.Height, 2f * disc.Radius)),
            SphereCollider sphere => (Shape.Sphere, new Vector3(2f * sphere.Radius)),
            _ => (Shape.Box, Vector3.Zero),
        };
        if (size == Vector3.Zero)
        {
            return;
        }

        // Row vectors apply left to right: scale, then centre, then the object's transform, so the
        // size doesn't stretch the centre's offset. With size 2 and centre x 1, a mesh point at x
        // 0.5 lands at local x 2.
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(collider.Center);
        var texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        renderer.DrawMesh(shape, 0f, local * collider.Transform.LocalToWorld, texture, opaquePicture: true, collider.IsTrigger ? TriggerColor : ColliderColor, unlit: true);
    }
}
