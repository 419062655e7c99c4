using System.Numerics;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>
/// The world frame is left-handed as seen on screen (camera along +z); raylib is right-handed. Everything is drawn with z mirrored,
/// which keeps +x on the right and side 1 (x &lt; 0) on the left.
/// </summary>
internal static class DrawingFrame
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (row vectors) as raylib's transform of the mirrored frame.</summary>
    public static Matrix4x4 Transform(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RayColor ToRay(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
