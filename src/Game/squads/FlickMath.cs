namespace TableFlick.Game.Squads;

/// <summary>
/// The flick's arithmetic, apart from the scene: the drag's length and its limit, the strength, the direction, where the
/// arrow and the shot-line marker stand, how the arrow turns and grows, and the impulse a release gives.
/// <see cref="playerController"/> keeps the fields and steps and asks this for the numbers.
/// </summary>
public static class FlickMath
{
    /// <summary>A flick shorter than this is a cancelled aim, not a weak shot.</summary>
    public const float CancelDistance = 0.75f;

    public const float PowerPerDistance = 12f;

    /// <summary>One drag frame's measures: the length, that length held to the limit, the strength and the unit direction.</summary>
    public readonly record struct Drag(float CurrentDistance, float SafeDistance, float Power, Vector3 Direction);

    /// <summary>The drag from <paramref name="unit"/> to the pointer marker <paramref name="marker"/>, its length held to <paramref name="maxDistance"/>.</summary>
    public static Drag Measure(Vector3 unit, Vector3 marker, float maxDistance)
    {
        var drag = marker - unit;
        var current = drag.Length();
        var safe = current <= maxDistance ? current : maxDistance;
        return new Drag(current, safe, MathF.Abs(safe) * PowerPerDistance, VectorMath.NormalizedOrZero(drag));
    }

    /// <summary>
    /// Where the arrow stands in the pitch plane: the pointer's mirror image through the unit, pulled in to
    /// <paramref name="maxDistance"/> past the limit.
    /// </summary>
    public static Vector2 ArrowSpot(Vector3 unit, Vector3 marker, float currentDistance, float maxDistance)
    {
        if (currentDistance <= maxDistance)
        {
            return new Vector2((2f * unit.X) - marker.X, (2f * unit.Y) - marker.Y);
        }

        var pulledIn = unit - (VectorMath.NormalizedOrZero(marker - unit) * maxDistance);
        return new Vector2(pulledIn.X, pulledIn.Y);
    }

    /// <summary>The shot-line marker: the pointer's mirror image through the unit at the full, unlimited drag length.</summary>
    public static Vector2 LineEnd(Vector3 unit, Vector3 direction, float currentDistance)
    {
        var end = unit - (direction * currentDistance);
        return new Vector2(end.X, end.Y);
    }

    /// <summary>
    /// The arrow's turn about z in degrees for a drag <paramref name="drag"/>: the angle to the unit's right axis, negated
    /// unless the drag points away from the unit's forward axis.
    /// </summary>
    public static float ArrowTurn(Vector3 drag, Vector3 forward, Vector3 right)
    {
        var fromForward = VectorMath.Angle(drag, forward);
        var fromRight = VectorMath.Angle(drag, right);
        return fromForward > 90f ? fromRight : -fromRight;
    }

    /// <summary>How much the arrow (1 + k) and the circle (1 + 3k) grow at a drag of <paramref name="safeDistance"/>.</summary>
    public static float AimGrowth(float safeDistance) => 2.2f * MathF.Log2((0.5f * safeDistance) + 1f);

    public static bool IsCancelled(float currentDistance) => currentDistance < CancelDistance;

    /// <summary>The impulse of a release: away from the pointer, <paramref name="power"/> long, scaled by the team's power rating.</summary>
    public static Vector3 Impulse(Vector3 direction, float power, float powerRating) =>
        direction * power * -1f * (1f + (powerRating / 50f));
}
