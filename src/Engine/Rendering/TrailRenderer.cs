using System.Numerics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

/// <summary>A fading ribbon behind a moving object. Switching it off drops its points, so a teleport draws no streak.</summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 64;

    private TrailPoint[] _points = new TrailPoint[Capacity];
    private int _start;
    private long _tooNearAt = -1;
    private float _tooNearBy;

    /// <summary>Seconds of scaled time a point stays.</summary>
    public float Lifetime { get; set; } = 0.35f;

    public float StartWidth { get; set; } = 0.5f;

    public float EndWidth { get; set; }

    /// <summary>Shortest distance between two recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public int PointCount { get; private set; }

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public TrailPoint GetPoint(int index) => _points[(_start + index) % Capacity];

    public void Clear()
    {
        _start = 0;
        PointCount = 0;
    }

    protected override void OnEnabledChanged(bool enabled)
    {
        if (!enabled)
        {
            Clear();
        }
    }

    protected internal override void OnCreate() => Runtime.AddTrail(this);

    protected internal override void OnDestroyed() => Runtime.RemoveTrail(this);

    protected internal override Component CloneForCopy()
    {
        var copy = (TrailRenderer)base.CloneForCopy();
        copy._points = new TrailPoint[Capacity];
        copy.Clear();
        return copy;
    }

    /// <summary>Called by the engine at the end of each frame.</summary>
    internal void Record(double gameTime)
    {
        while (PointCount > 0 && gameTime - GetPoint(0).Time > Lifetime)
        {
            _start = (_start + 1) % Capacity;
            PointCount--;
        }

        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Found too near the newest point and unmoved since, the object is as near as it was (only the oldest points
        // expire, and the newest goes only with the last): most frames of a resting ball end here.
        var stamp = Transform.ChangeStamp;
        if (PointCount > 0 && stamp == _tooNearAt && _tooNearBy < MinVertexDistance)
        {
            return;
        }

        var position = Transform.Position;
        if (PointCount > 0)
        {
            var distance = Vector3.Distance(GetPoint(PointCount - 1).Position, position);
            if (distance < MinVertexDistance)
            {
                _tooNearAt = stamp;
                _tooNearBy = distance;
                return;
            }
        }

        _tooNearAt = -1;
        if (PointCount == Capacity)
        {
            _start = (_start + 1) % Capacity;
            PointCount--;
        }

        _points[(_start + PointCount) % Capacity] = new TrailPoint(position, gameTime);
        PointCount++;
    }
}

public readonly record struct TrailPoint(Vector3 Position, double Time);
