namespace TableFlick.Game.Scenes;

/// <summary>
/// Masses, drags and bounces of the match pieces. The numbers follow from the flick's impulses (9.5 to 42.5 for a human,
/// up to 47.2 for the CPU), the 0.02 s physics step and the ball's own drag (0.9 while it runs, 2.0 once slower than 0.5).
/// </summary>
internal static class MatchPhysics
{
    /// <summary>
    /// A full flick of 42.48 starts a disc at 42.48 / 1.4 ≈ 30 units/s; with drag 1.25 it glides about 30 / 1.25 ≈ 24 units,
    /// two thirds of the 36-unit pitch. The weakest real flick (9.5) still goes about 5.5 units.
    /// </summary>
    public const float UnitMass = 1.4f;

    public const float UnitDrag = 1.25f;

    /// <summary>Discs that are hit spin a little and settle; without angular drag they would turn forever.</summary>
    public const float UnitAngularDrag = 2f;

    /// <summary>Discs knock each other without losing everything, like plastic on felt.</summary>
    public const float UnitBounce = 0.45f;

    public const float UnitFriction = 0.2f;

    /// <summary>
    /// A third of a disc's mass: a disc at 30 units/s sends it off at about 30 × 1.75 × 1.4 / 1.85 ≈ 40 units/s, and with drag 0.9
    /// it runs about 45 units (off the walls), much further than the disc that hit it.
    /// </summary>
    public const float BallMass = 0.45f;

    /// <summary>The ball's drag while it runs; its own component switches it every frame.</summary>
    public const float BallRunningDrag = 0.9f;

    public const float BallBounce = 0.75f;

    public const float BallFriction = 0.1f;

    /// <summary>
    /// At 40 units/s the ball moves 0.8 units a step, less than the 1.2-unit walls plus its own 0.8-unit width, and the
    /// bodies are swept between steps as well, so even the CPU's hardest shot cannot pass through a wall.
    /// </summary>
    public const float WallThickness = 1.2f;

    public const float WallBounce = 0.5f;

    public const float PostBounce = 0.6f;

    public static PhysicsMaterial Unit() => new() { Bounce = UnitBounce, Friction = UnitFriction };

    public static PhysicsMaterial Ball() => new() { Bounce = BallBounce, Friction = BallFriction };

    public static PhysicsMaterial Wall() => new() { Bounce = WallBounce, Friction = 0.1f };

    public static PhysicsMaterial Post() => new() { Bounce = PostBounce, Friction = 0.1f };
}
