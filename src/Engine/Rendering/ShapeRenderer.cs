namespace TableFlick.Engine.Rendering;

/// <summary>
/// Draws a unit shape scaled by the object's transform. Every shape fits a 1 × 1 × 1 cube at the origin:
/// a cylinder stands along local y with its textured faces at ±y; a quad and a ring lie in local x–y and face −z, toward the camera.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>Inner radius of a ring as a fraction of its outer radius.</summary>
    public float RingInnerRatio { get; set; } = 0.8f;
}

public enum Shape
{
    Box,
    Cylinder,
    Sphere,
    Quad,
    Ring,
}
