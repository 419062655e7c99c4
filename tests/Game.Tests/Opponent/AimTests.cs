/*
 * Checks the pure aiming functions of OpponentAI without a scene: when AimPoint returns the ball's
 * centre, and how far SideOffset moves the aim to the side.
 */
using System.Numerics;
using TableFlick.Game.Opponent;

namespace TableFlick.Game.Tests.Opponent;

public sealed class AimTests
{
    private static readonly Vector3 Ball = new(0f, -0.75f, -0.5f);

    /// <summary>
    /// At 10 degrees the aim stays central although the shooter is 2 across; at 45 degrees it does
    /// so because 0.5 across still counts as level.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f)]
    [InlineData(45f, 0.5f)]
    [InlineData(45f, -0.5f)]
    [InlineData(0f, 4f)]
    public void Narrow_angles_and_level_shooters_aim_at_the_balls_centre(float angle, float dy) =>
        Assert.Equal(Ball, OpponentAI.AimPoint(Ball + new Vector3(4f, dy, 0f), Ball, angle, 1f));

    [Theory]
    [InlineData(0.75f, 0.4f)]
    [InlineData(1f, 0.4f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(2.5f, 0.625f)]
    [InlineData(3f, 0.625f)]
    [InlineData(3.5f, 0.8f)]
    public void The_offset_grows_in_bands_of_the_shooters_distance_across(float absDy, float offset)
    {
        Assert.Equal(offset, OpponentAI.SideOffset(absDy, 1f), 1e-5f);
        // The aim moves away from the shooter: from 1.5 above, the offset 0.5 puts it at Ball.Y -
        // 0.5, and from 1.5 below at Ball.Y + 0.5.
        var above = OpponentAI.AimPoint(Ball + new Vector3(4f, absDy, 0f), Ball, 45f, 1f);
        var below = OpponentAI.AimPoint(Ball + new Vector3(4f, -absDy, 0f), Ball, 45f, 1f);
        Assert.Equal(Ball.Y - offset, above.Y, 1e-5f);
        Assert.Equal(Ball.Y + offset, below.Y, 1e-5f);
    }
}
