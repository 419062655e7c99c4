namespace TableFlick.Engine.Physics;

/// <summary>Layers of scene objects, as bits of a ray-cast mask.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by the default ray casts (goal triggers).</summary>
    public const int IgnoreRaycast = 2;

    public const int All = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycast = ~(1 << IgnoreRaycast);
}
