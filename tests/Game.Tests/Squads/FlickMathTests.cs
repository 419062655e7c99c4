/*
 * Checks the pure arithmetic behind a flick, from the measured drag to the impulse. Measure turns
 * two points into distance, held distance, direction and power, and its results feed the arrow
 * spot, the line end and the cancel check. Growth, impulse and arrow turn are given their inputs
 * directly, so a failure there points at that one formula.
 */
using System.Numerics;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Squads;

/// <summary>The flick's numbers on their own: no scene, a unit at a point and a pointer marker at another.</summary>
public sealed class FlickMathTests
{
    private const float Tolerance = 1e-3f;
    private const float Limit = 3f;

    private static readonly Vector3 Unit = new(-10f, 2f, -0.5f);

    /// <summary>
    /// Power is the held distance times 12: a drag of 2 gives 24, while a drag of 5 is held to 3
    /// and gives 36. The raw distance is still reported as 5.
    /// </summary>
    [Theory]
    [InlineData(0.74f, 0.74f, 8.88f)]
    [InlineData(2f, 2f, 24f)]
    [InlineData(3f, 3f, 36f)]
    [InlineData(5f, 3f, 36f)]
    public void A_drag_is_measured_held_to_the_limit_and_made_a_strength(float length, float safe, float power)
    {
        // Normalizing (3, −4, 0) gives (0.6, −0.8, 0), so length alone sets how far away the
        // pointer is.
        var pointer = Unit + (Vector3.Normalize(new Vector3(3f, -4f, 0f)) * length);

        var drag = FlickMath.Measure(Unit, pointer, Limit);

        Assert.Equal(length, drag.CurrentDistance, Tolerance);
        Assert.Equal(safe, drag.SafeDistance, Tolerance);
        Assert.Equal(power, drag.Power, Tolerance);
        Assert.True(Vector3.Distance(new Vector3(0.6f, -0.8f, 0f), drag.Direction) < Tolerance, $"{drag.Direction}");
    }

    [Fact]
    public void The_pointer_on_the_unit_has_no_direction()
    {
        var drag = FlickMath.Measure(Unit, Unit, Limit);

        Assert.Equal(0f, drag.CurrentDistance);
        Assert.Equal(Vector3.Zero, drag.Direction);
        Assert.True(FlickMath.IsCancelled(drag.CurrentDistance));
    }

    /// <summary>
    /// For a drag of 5 down from y = 2, the arrow stops at y = 5 but the line runs on to y = 7.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(5f, 3f)]
    public void The_arrow_stands_opposite_the_pointer_pulled_in_to_the_limit_and_the_shot_line_at_the_full_drag(float length, float arrowDistance)
    {
        var pointer = Unit + new Vector3(0f, -length, 0f);
        var drag = FlickMath.Measure(Unit, pointer, Limit);

        var arrow = FlickMath.ArrowSpot(Unit, pointer, drag.CurrentDistance, Limit);
        var line = FlickMath.LineEnd(Unit, drag.Direction, drag.CurrentDistance);

        Assert.Equal(new Vector2(Unit.X, Unit.Y + arrowDistance), arrow);
        Assert.Equal(Unit.Y + length, line.Y, Tolerance);
        Assert.Equal(Unit.X, line.X, Tolerance);
    }

    /// <summary>
    /// One growth value k serves both scales, 1 + k and 1 + 3k: at a held drag of 1, k is 1.287,
    /// giving 2.287 and 4.861.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 2.287f, 4.861f)]
    [InlineData(3f, 3.908f, 9.725f)]
    public void The_arrow_and_the_circle_grow_with_the_held_drag(float safe, float arrow, float circle)
    {
        var k = FlickMath.AimGrowth(safe);

        Assert.Equal(arrow, 1f + k, Tolerance);
        Assert.Equal(circle, 1f + (3f * k), Tolerance);
    }

    /// <summary>
    /// The rating adds a fiftieth of the power per point: 36 × (1 + 9 / 50) = 42.48.
    /// </summary>
    [Theory]
    [InlineData(3f, 9f, 42.48f)]
    [InlineData(3f, 7f, 41.04f)]
    [InlineData(0.75f, 3f, 9.54f)]
    public void The_impulse_goes_away_from_the_pointer_scaled_by_the_power_rating(float safe, float rating, float length)
    {
        var toPointer = new Vector3(0f, -1f, 0f);

        var impulse = FlickMath.Impulse(toPointer, safe * FlickMath.PowerPerDistance, rating);

        Assert.Equal(length, impulse.Length(), Tolerance);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(impulse), -toPointer), Tolerance);
    }

    /// <summary>
    /// The boundary itself counts as a flick, as 0.75 is not cancelled.
    /// </summary>
    [Theory]
    [InlineData(0.74f, true)]
    [InlineData(0.75f, false)]
    public void A_flick_shorter_than_three_quarters_is_cancelled(float length, bool cancelled) =>
        Assert.Equal(cancelled, FlickMath.IsCancelled(length));

    /// <summary>
    /// The sign is positive when the direction points against forward. Straight left is square to
    /// forward and comes out as −180, not 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, -180f)]
    [InlineData(0f, -1f, -90f)]
    public void The_arrow_turns_by_the_angle_to_the_right_axis_signed_by_the_forward_axis(float dx, float dy, float turn)
    {
        // A unit standing at Euler (90, 0, 0): forward (0, −1, 0), right (1, 0, 0).
        var turned = FlickMath.ArrowTurn(new Vector3(dx, dy, 0f), new Vector3(0f, -1f, 0f), Vector3.UnitX);

        Assert.Equal(turn, turned, 0.01f);
    }
}
