using System.Numerics;

namespace TableFlick.Engine.Tests.Physics;

/// <summary>
/// The step does only the work it needs: only bodies fast enough to pass through another in one step are swept (they
/// still cannot), and a world at rest skips looking for moved shapes, but never misses a change made by hand.
/// </summary>
public sealed class SweepTests
{
    [Theory]
    [InlineData("bounce")]
    [InlineData("move")]
    [InlineData("move its parent")]
    [InlineData("give it a moved parent")]
    public void A_change_made_while_the_world_rests_is_picked_up_at_the_next_step(string change)
    {
        using var world = new PitchWorld();
        var holder = world.Runtime.CreateObject("Holder").Transform;
        var wall = world.WallAt(3f);
        if (change == "move its parent")
        {
            wall.Transform.SetParent(holder);
        }

        var ball = world.Ball(new Vector2(0f, 0f));
        world.RunSeconds(0.5);

        switch (change)
        {
            case "bounce":
                wall.Material.Bounce = 1f;
                break;
            case "move":
                wall.Transform.Position = new Vector3(-3f, 0f, PitchWorld.PlayDepth);
                break;
            case "move its parent":
                holder.Position = new Vector3(-6f, 0f, 0f);
                break;
            default:
                holder.Position = new Vector3(-6f, 0f, 0f);
                world.RunSeconds(0.1);
                wall.Transform.SetParent(holder);
                break;
        }

        ball.Velocity = new Vector3(change == "bounce" ? 5f : -5f, 0f, 0f);
        world.RunSeconds(1.5);

        Assert.True(change == "bounce" ? ball.Velocity.X < -3f : ball.Transform.Position.X > -2.5f, $"ball at {ball.Transform.Position}, velocity {ball.Velocity}");
    }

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

    [Fact]
    public void The_sweep_follows_the_thinnest_body_as_bodies_come_go_and_resize()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", new Vector2(-20f, -6f));
        disc.Velocity = new Vector3(25f, 0f, 0f);

        // Alone, the disc (radius 0.75) is the thinnest: half a unit a step does not carry it past its own centre.
        world.Physics.Step(0.02f);
        Assert.False(disc.IsContinuous);

        var ball = world.Ball(new Vector2(-6f, 6f));
        world.Physics.Step(0.02f);
        Assert.True(disc.IsContinuous);

        ball.Transform.LocalScale = new Vector3(3f);
        world.Physics.Step(0.02f);
        Assert.False(disc.IsContinuous);

        world.Runtime.Destroy(ball.SceneObject);
        world.Physics.Step(0.02f);
        Assert.False(disc.IsContinuous);
    }
}
