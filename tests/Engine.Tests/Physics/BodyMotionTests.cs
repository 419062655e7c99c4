/*
 * Runs rigid bodies in a PitchWorld and compares their place, turn and speed with values worked
 * out from impulse, mass, drag and time. A test typically puts bodies down, gives them a velocity
 * or an impulse, lets the host's clock run, and then reads the body and its transform. Several
 * tests write to the transform between runs, because such a write has to reach the simulated body
 * and must not be undone by the next step. Worlds are made inside the test and disposed at its
 * end, so no body carries over.
 */
using System.Numerics;
using TableFlick.Engine.Mathematics;

namespace TableFlick.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void A_disc_given_an_impulse_slides_slows_under_its_drag_and_stops()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero, mass: 1.5f, drag: 1.5f);

        // The speed gained is impulse over mass, 15 / 1.5 = 10, and it can be read at once, before
        // a step has run.
        disc.AddImpulse(new Vector3(15f, 0f, 0f));
        Assert.Equal(10f, disc.Velocity.X, 3);

        world.RunSeconds(0.5);
        var early = disc.Velocity.X;
        // The bounds are wide on purpose: below 9.99 shows that drag has begun to bite, above 1
        // that it has not stopped the disc dead.
        Assert.InRange(early, 1f, 9.99f);
        Assert.True(disc.Transform.Position.X > 1f);

        world.RunSeconds(10);
        var stoppedAt = disc.Transform.Position;
        // Drag only ever divides the speed, so it nears zero without a sharp stop. A small
        // remainder is allowed here, and the two further seconds show that it no longer shifts the
        // disc noticeably.
        Assert.True(disc.Velocity.Length() < 0.02f, $"still moving at {disc.Velocity}");
        world.RunSeconds(2);
        Assert.Equal(stoppedAt.X, disc.Transform.Position.X, 2);
        Assert.Equal(0f, disc.Transform.Position.Y, 4);
        Assert.Equal(PitchWorld.PlayDepth, disc.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void Drag_scales_the_velocity_by_one_over_one_plus_drag_times_the_step_each_step(float drag)
    {
        // One step of 0.02 seconds from speed 6: drag 0.5 gives 6 / 1.01 ≈ 5.941, drag 4 gives 6 /
        // 1.08 ≈ 5.556, and drag 0 leaves 6.
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero, drag: drag);
        disc.Velocity = new Vector3(6f, 0f, 0f);

        world.Physics.Step(0.02f);

        Assert.Equal(6f / (1f + (drag * 0.02f)), disc.Velocity.X, 4);
    }

    [Fact]
    public void Setting_drag_every_frame_allocates_nothing()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        // Set once before the count is taken, so that one-off work on the first call is not
        // charged to the loop.
        disc.Drag = 0.3f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // The values alternate so that the drag really changes from pass to pass; a setter
            // that returns early on an equal value could not pass by doing nothing.
            disc.Drag = (i & 1) == 0 ? 0.3f : 2f;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_disc_that_hits_the_ball_sets_it_moving()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", new Vector2(-3f, 0f));
        var ball = world.Ball(Vector2.Zero);

        // The disc starts at 12 / 1.5 = 8 and meets the ball after 3 − 0.75 − 0.4 = 1.85 units,
        // about 0.23 seconds in, which leaves most of the second for the ball to roll.
        disc.AddImpulse(new Vector3(12f, 0f, 0f));
        world.RunSeconds(1);

        Assert.True(ball.Velocity.X > 1f, $"ball velocity {ball.Velocity}");
        Assert.True(ball.Transform.Position.X > 1f);
        Assert.True(disc.Velocity.X < 8f, "the disc gave some of its momentum away");
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_and_it_goes_on_when_time_runs_again()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        disc.Velocity = new Vector3(3f, 2f, 0f);
        world.Runtime.Clock.TimeScale = 0f;

        world.RunSeconds(2);

        // Position and velocity are compared exactly: stopped time must neither creep the disc
        // along nor wipe the velocity it needs to go on with.
        Assert.Equal(new Vector3(0f, 0f, PitchWorld.PlayDepth), disc.Transform.Position);
        Assert.Equal(new Vector3(3f, 2f, 0f), disc.Velocity);

        world.Runtime.Clock.TimeScale = 1f;
        world.RunSeconds(1);
        // One decimal leaves room for the last physics step not ending exactly on the second.
        Assert.Equal(3f, disc.Transform.Position.X, 1);
        Assert.Equal(2f, disc.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_transform_set_directly_moves_the_body_and_keeps_its_depth()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        var target = new Vector3(4f, -2f, PitchWorld.PlayDepth);

        // A formation move puts the unit somewhere new every frame.
        for (var frame = 1; frame <= 30; frame++)
        {
            // At frame 30 the fraction is exactly 1, so the last write is the target itself and
            // the exact comparison below can hold.
            disc.Transform.Position = Vector3.Lerp(Vector3.Zero with { Z = PitchWorld.PlayDepth }, target, frame / 30f);
            world.Host.RunFrame();
        }

        world.RunSeconds(0.5);
        Assert.Equal(target, disc.Transform.Position);

        // The body is really there: a ray finds it and a ball rolled at it pushes it on.
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(4f, -2f)), out var hit));
        Assert.Equal("Unit", hit.SceneObject.Name);
        // The ball has 4 − 1 − 1.15 = 1.85 units to roll before it touches the disc, about 0.37
        // seconds at speed 5.
        var ball = world.Ball(new Vector2(1f, -2f));
        ball.Velocity = new Vector3(5f, 0f, 0f);
        world.RunSeconds(1);
        Assert.True(disc.Transform.Position.X > 4.2f, $"unit at {disc.Transform.Position}");
        // Touching centres are 0.4 + 0.75 = 1.15 apart, so a gap of more than 1 shows that the
        // ball pushed the unit and did not sink into it.
        Assert.True(ball.Transform.Position.X < disc.Transform.Position.X - 1f, $"ball at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData("disc")]
    [InlineData("body without a collider")]
    [InlineData("parent of a disc")]
    public void A_moving_body_put_somewhere_by_hand_goes_on_from_there(string moved)
    {
        using var world = new PitchWorld();
        var holder = world.Runtime.CreateObject("Holder");
        Engine.Physics.Rigidbody body;
        if (moved == "body without a collider")
        {
            // Without a collider the body has no shape to be simulated by, yet it must move and
            // accept a new place just like a disc.
            var bare = world.Runtime.CreateObject("Bare");
            bare.Transform.Position = new Vector3(0f, 0f, PitchWorld.PlayDepth);
            body = bare.AddComponent(new Engine.Physics.Rigidbody { Mass = 1f });
        }
        else
        {
            body = world.Disc("Unit", Vector2.Zero);
        }

        // The holder is the parent in all three cases but is moved in only one, so the other two
        // also cover a child that is placed by its own world position.
        body.Transform.SetParent(holder.Transform, keepWorld: true);
        body.Velocity = new Vector3(2f, 0f, 0f);
        world.RunSeconds(0.5);

        if (moved == "parent of a disc")
        {
            // Only the parent is written to; the disc's world position changes through it, and the
            // body has to notice that.
            holder.Transform.Position = new Vector3(0f, 3f, 0f);
        }
        else
        {
            // X is carried over from the half second already rolled, about 1, so that both
            // branches expect the same end: x = 2 after the second half, y = 3.
            body.Transform.Position = new Vector3(body.Transform.Position.X, 3f, PitchWorld.PlayDepth);
        }

        world.RunSeconds(0.5);
        Assert.Equal(2f, body.Transform.Position.X, 1);
        Assert.Equal(3f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_unit_standing_at_euler_90_0_0_that_spins_keeps_its_forward_axis_in_the_pitch_plane()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        disc.AngularVelocity = new Vector3(0f, 0f, 3f);

        for (var i = 0; i < 60; i++)
        {
            world.Host.RunFrame();
            var forward = disc.Transform.Forward;
            // Standing at (90, 0, 0), forward is (0, −1, 0) and up lies along z. A spin about z
            // may only swing forward round within the plane, so its z part and the x and y parts
            // of up stay at zero throughout.
            Assert.Equal(0f, forward.Z, 4);
            Assert.Equal(1f, forward.Length(), 4);
            Assert.Equal(0f, disc.Transform.Up.X, 4);
            Assert.Equal(0f, disc.Transform.Up.Y, 4);
        }

        Assert.True(VectorMath.Angle(new Vector3(0f, -1f, 0f), disc.Transform.Forward) > 20f, "the unit turned");
    }

    [Fact]
    public void A_turn_about_z_set_on_the_transform_carries_on_from_there()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        // Concatenate applies the left turn first, so the unit is stood up and then turned about
        // the world's z: forward goes from (0, −1, 0) to (1, 0, 0).
        disc.Transform.Rotation = Quaternion.Concatenate(disc.Transform.Rotation, Rotation.AboutZ(90f));

        // No spin is set, so a forward axis that left +x here would mean a step had put an older
        // angle back.
        world.RunSeconds(0.2);

        Assert.Equal(1f, disc.Transform.Forward.X, 4);
        Assert.Equal(0f, disc.Transform.Forward.Y, 4);
    }

    [Theory]
    [InlineData("ball", 0.5f)]
    [InlineData("disc", 1f)]
    [InlineData("disc", 2f)]
    public void The_strongest_shot_does_not_pass_through_a_wall(string kind, float mass)
    {
        using var world = new PitchWorld();
        world.WallAt(6f);
        var body = kind == "ball" ? world.Ball(Vector2.Zero, mass) : world.Disc("Unit", Vector2.Zero, mass: mass);

        // A disc struck at the CPU's full power, or a ball knocked on at twice that speed.
        body.AddImpulse(new Vector3(47.2f * (kind == "ball" ? 2f : 1f), 0f, 0f));
        // The ball leaves at 94.4 / 0.5 = 188.8 units a second, the discs at 47.2 and 23.6. In a
        // step of 0.02 seconds that ball would cover almost 3.8 units, far more than the wall's
        // thickness of 1, so checking only where a step ends could miss the wall.
        world.RunSeconds(2);

        // The wall is centred on 6 and one unit thick, so 5.5 is its near face; a centre beyond it
        // is already inside or past the wall.
        Assert.True(body.Transform.Position.X < 5.5f, $"{kind} at {body.Transform.Position}");
    }

    [Fact]
    public void A_copied_body_moves_on_its_own()
    {
        using var world = new PitchWorld();
        var original = world.Disc("Unit", Vector2.Zero);
        // Three units apart, two discs of radius 0.75 cannot touch, so movement of the original
        // could only come from state shared with the copy.
        var copy = world.Runtime.Instantiate(original.SceneObject, new Vector3(0f, 3f, PitchWorld.PlayDepth), original.Transform.Rotation)
            .GetComponent<TableFlick.Engine.Physics.Rigidbody>()!;

        copy.Velocity = new Vector3(2f, 0f, 0f);
        world.RunSeconds(1);

        Assert.Equal(0f, original.Transform.Position.X, 4);
        Assert.Equal(2f, copy.Transform.Position.X, 1);
        Assert.Equal(3f, copy.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_mass_that_is_not_positive_is_refused_with_a_log_line()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero, mass: 2f);

        disc.Mass = -1f;
        disc.AddImpulse(new Vector3(4f, 0f, 0f));

        Assert.Equal(2f, disc.Mass);
        // 4 / 2 = 2: the impulse still uses the old mass, so the refusal reached the simulation as
        // well as the property.
        Assert.Equal(2f, disc.Velocity.X, 4);
        Assert.Contains(world.Host.LogLines, line => line.Contains("mass -1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-2f)]
    [InlineData(3.14159f)]
    [InlineData(-3.14159f)]
    [InlineData(7.5f)]
    [InlineData(-40f)]
    public void The_spin_from_the_solvers_cosine_and_sine_is_the_turn_about_z_by_that_angle(float angle)
    {
        var spin = TableFlick.Engine.Physics.Rigidbody.SpinAboutZ(MathF.Cos(angle), MathF.Sin(angle));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);

        // A quaternion and its negation are the same turn, hence the absolute value. For 7.5
        // radians the expected w is cos 3.75 ≈ −0.82, while a cosine and sine hold no count of
        // full turns and may lead to the opposite sign.
        Assert.InRange(MathF.Abs(Quaternion.Dot(spin, expected)), 0.99999f, 1.00001f);
    }
}
