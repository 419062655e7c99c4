namespace TableFlick.Engine.Physics;

/// <summary>Surface of a collider: friction against other colliders, and bounce (restitution, 0 to 1).</summary>
public sealed class PhysicsMaterial
{
    private static long s_edits;

    private float _friction = 0.2f;
    private float _bounce;

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Changed();
        }
    }

    public float Bounce
    {
        get => _bounce;
        set
        {
            _bounce = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Changed();
        }
    }

    /// <summary>Counts changes, so colliders using this material pick them up before the next step.</summary>
    internal int Version { get; private set; }

    /// <summary>Rises with any change of any material, so a world with nothing to pick up can skip looking.</summary>
    internal static long Edits => Volatile.Read(ref s_edits);

    private void Changed()
    {
        Version++;
        Interlocked.Increment(ref s_edits);
    }

    internal PhysicsMaterial Clone() => new() { Friction = _friction, Bounce = _bounce };
}
