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
    /// <summary>The tag that makes a camera the main one: the one pointer events and screen-to-world conversions use.</summary>
    public const string MainTag = "MainCamera";

    private long _axesStamp = -1;
    private (Vector3 Right, Vector3 Up, Vector3 Forward) _axes;
    private ViewKey _view = new(-1, -1, -1);
    private long _viewVersion;
    private long _projectionVersion;
    private bool _orthographic = true;
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private Transform? _viewTransform;

    public bool Orthographic
    {
        get => _orthographic;
        set => SetProjection(ref _orthographic, value);
    }

    /// <summary>Half the height of the picture in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => SetProjection(ref _orthographicSize, value);
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => SetProjection(ref _fieldOfView, value);
    }

    public float NearClip
    {
        get => _nearClip;
        set => SetProjection(ref _nearClip, value);
    }

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// Rises whenever a screen point may map elsewhere: the camera (or an ancestor) moved or turned, the screen changed
    /// size or a projection setting changed. Whoever converts the same point every frame may keep the last answer meanwhile.
    /// </summary>
    public long ViewVersion
    {
        get
        {
            var view = new ViewKey(Transform.ChangeStamp, Runtime.Screen.Version, _projectionVersion);
            if (view != _view)
            {
                _view = view;
                _viewVersion++;
            }

            return _viewVersion;
        }
    }

    protected internal override void OnCreate()
    {
        // The transform announces its moves (and its parents') from now on: they move the view.
        _viewTransform = Transform;
        _viewTransform.CountView(1);
    }

    protected internal override void OnDestroyed()
    {
        _viewTransform?.CountView(-1);
        _viewTransform = null;
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (Camera)base.CloneForCopy();
        copy._viewTransform = null;
        return copy;
    }

    private float Aspect => Runtime.Screen.Width / (float)Runtime.Screen.Height;

    private float HalfViewTangent => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (forward, across) = ViewThrough(screenPoint);
        var position = Transform.Position;
        if (Orthographic)
        {
            return new Ray(position + across + (forward * NearClip), forward);
        }

        var direction = forward + across;
        return new Ray(position + (VectorMath.NormalizedOrZero(direction) * NearClip), direction);
    }

    /// <summary>The world point that a screen point maps to at <c>screenPoint.Z</c> units along the viewing axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (forward, across) = ViewThrough(new Vector2(screenPoint.X, screenPoint.Y));
        var depth = screenPoint.Z;
        return Orthographic ? Transform.Position + across + (forward * depth) : Transform.Position + ((forward + across) * depth);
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
            var tan = HalfViewTangent;
            var depth = MathF.Max(relative.Z, 1e-6f);
            x = relative.X / (depth * tan * Aspect);
            y = relative.Y / (depth * tan);
        }

        var screen = Runtime.Screen;
        return new Vector3((x + 1f) * 0.5f * screen.Width, (1f - y) * 0.5f * screen.Height, relative.Z);
    }

    /// <summary>
    /// The viewing axis, and how far off it the line through a screen point runs: a world offset across the camera plane
    /// (orthographic), or the offset per unit of depth (perspective).
    /// </summary>
    private (Vector3 Forward, Vector3 Across) ViewThrough(Vector2 screenPoint)
    {
        var (x, y) = ToViewport(screenPoint);
        var halfHeight = Orthographic ? OrthographicSize : HalfViewTangent;
        var (right, up, forward) = Axes();
        var across = (right * (x * halfHeight * Aspect)) + (up * (y * halfHeight));
        return (forward, across);
    }

    // The pointer follower and the hover ask every frame; the axes change only when the camera turns.
    private (Vector3 Right, Vector3 Up, Vector3 Forward) Axes()
    {
        var stamp = Transform.ChangeStamp;
        if (stamp != _axesStamp)
        {
            var rotation = Transform.Rotation;
            _axes = (Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
            _axesStamp = stamp;
        }

        return _axes;
    }

    private (float X, float Y) ToViewport(Vector2 screenPoint)
    {
        var screen = Runtime.Screen;
        return ((2f * screenPoint.X / screen.Width) - 1f, 1f - (2f * screenPoint.Y / screen.Height));
    }

    private void SetProjection<T>(ref T setting, T value)
        where T : IEquatable<T>
    {
        if (!setting.Equals(value))
        {
            setting = value;
            _projectionVersion++;
            if (IsAttached)
            {
                Runtime.NoteViewChange();
            }
        }
    }

    private readonly record struct ViewKey(long Stamp, long ScreenVersion, long ProjectionVersion);
}
