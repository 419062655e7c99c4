using System.Numerics;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward axis. Screen points are in pixels of the game's picture,
/// origin at the top left, y growing downwards.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the picture in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = Color.Black;

    private float Aspect => Runtime.Screen.Width / (float)Runtime.Screen.Height;

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (x, y) = ToViewport(screenPoint);
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = Transform.Position;
        if (Orthographic)
        {
            var origin = position + (right * (x * OrthographicSize * Aspect)) + (up * (y * OrthographicSize)) + (forward * NearClip);
            return new Ray(origin, forward);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var direction = forward + (right * (x * tan * Aspect)) + (up * (y * tan));
        return new Ray(position + (VectorMath.NormalizedOrZero(direction) * NearClip), direction);
    }

    /// <summary>The world point that a screen point maps to at <c>screenPoint.Z</c> units along the viewing axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (x, y) = ToViewport(new Vector2(screenPoint.X, screenPoint.Y));
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var depth = screenPoint.Z;
        if (Orthographic)
        {
            return Transform.Position + (right * (x * OrthographicSize * Aspect)) + (up * (y * OrthographicSize)) + (forward * depth);
        }

        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return Transform.Position + ((forward + (right * (x * tan * Aspect)) + (up * (y * tan))) * depth);
    }

    /// <summary>The screen point (pixels) of a world point; Z is its depth along the viewing axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rotation = Transform.Rotation;
        var relative = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(rotation));
        float x;
        float y;
        if (Orthographic)
        {
            x = relative.X / (OrthographicSize * Aspect);
            y = relative.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            var depth = MathF.Max(relative.Z, 1e-6f);
            x = relative.X / (depth * tan * Aspect);
            y = relative.Y / (depth * tan);
        }

        var screen = Runtime.Screen;
        return new Vector3((x + 1f) * 0.5f * screen.Width, (1f - y) * 0.5f * screen.Height, relative.Z);
    }

    private (float X, float Y) ToViewport(Vector2 screenPoint)
    {
        var screen = Runtime.Screen;
        return ((2f * screenPoint.X / screen.Width) - 1f, 1f - (2f * screenPoint.Y / screen.Height));
    }
}
