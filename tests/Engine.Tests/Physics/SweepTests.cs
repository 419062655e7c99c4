using System.Numerics;

namespace TableFlick.Engine.Tests.Physics;

/// <summary>Only bodies fast enough to pass through another in one step are swept; they still cannot.</summary>
public sealed class SweepTests
{
    [Theory]
    [InlineData(150f)]
    [InlineData(90f)]
    public void A_ball_faster_than_a_disc_is_thick_hits_it_instead_of_passing_through(float speed)
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", new Vector2(4f, 0f));
        var ball = world.Ball(new Vector2(-4f, 0f));
        ball.Velocity = new Vector3(speed, 0f, 0f);

        world.RunSeconds(0.1);

        Assert.Equal(["Player"], PitchWorld.Events(ball).ContactTags);
        Assert.True(disc.Velocity.X > 1f, $"disc velocity {disc.Velocity}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    [InlineData(60f, true)]
    public void A_body_is_swept_only_while_one_step_carries_it_past_the_thinnest_bodys_centre(float speed, bool swept)
    {
        using var world = new PitchWorld();
        world.Ball(new Vector2(-6f, 6f));
        var disc = world.Disc("Unit", new Vector2(-20f, -6f));
        disc.Velocity = new Vector3(speed, 0f, 0f);

        world.Physics.Step(0.02f);

        // The ball's radius is 0.4: a step of 0.02 s passes it at 20 units a second.
        Assert.Equal(swept, disc.IsContinuous);
    }
}
