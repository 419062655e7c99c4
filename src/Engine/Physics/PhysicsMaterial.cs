namespace TableFlick.Engine.Physics;

/// <summary>Surface of a collider: friction against other colliders, and bounce (restitution, 0 to 1).</summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.2f;
    private float _bounce;

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Version++;
        }
    }

    public float Bounce
    {
        get => _bounce;
        set
        {
            _bounce = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Version++;
        }
    }

    /// <summary>Counts changes, so colliders using this material pick them up before the next step.</summary>
    internal int Version { get; private set; }

    internal PhysicsMaterial Clone() => new() { Friction = _friction, Bounce = _bounce };
}
