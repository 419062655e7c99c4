/*
 * Checks when contact and trigger callbacks arrive, how often, and with whose tag. Bodies are
 * driven into walls, balls and trigger boxes in a PitchWorld, and the EventRecorder on those
 * objects collects the tags for both sides of a touch. The lists only grow, so a later assertion
 * in a test sees earlier touches too. The tests on disabled colliders, inactive objects and boxes
 * at another depth pair the missing events with a ray cast or a pointer press, as collision and
 * picking must be tested apart.
 */
using System.Numerics;

namespace TableFlick.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void Contact_begin_fires_once_per_touch_on_both_objects_with_the_other_objects_tag()
    {
        using var world = new PitchWorld();
        var wall = world.WallAt(4f);
        var disc = world.Disc("Unit", Vector2.Zero, tag: "Opponent");

        // Driven into the wall and held there: one touch.
        PushFor(world, disc, 3f, 2);
        // The disc touches at x = 4 − 0.5 − 0.75 = 2.75, about 0.9 seconds in, and is pressed on
        // for the rest of the two seconds without a second event.
        Assert.Equal(["wall"], PitchWorld.Events(disc).ContactTags);
        Assert.Equal(["Opponent"], PitchWorld.Events(wall).ContactTags);

        // Pulled away and driven back: a second touch.
        PushFor(world, disc, -3f, 0.5);
        // Half a second back opens a gap of 1.5 units; one second forward at the same speed covers
        // 3, enough to close it and touch again.
        PushFor(world, disc, 3f, 1);
        Assert.Equal(["wall", "wall"], PitchWorld.Events(disc).ContactTags);
        Assert.Equal(["Opponent", "Opponent"], PitchWorld.Events(wall).ContactTags);
    }

    [Fact]
    public void A_disc_resting_against_the_ball_reports_one_contact()
    {
        using var world = new PitchWorld();
        var ball = world.Ball(new Vector2(1.5f, 0f), drag: 5f);
        var disc = world.Disc("Unit", Vector2.Zero, drag: 5f);

        // The gap is 1.5 − 0.75 − 0.4 = 0.35 units, and speed 2 under drag 5 carries the disc
        // about 2 / 5 = 0.4, so it only just arrives and then rests there.
        disc.Velocity = new Vector3(2f, 0f, 0f);
        world.RunSeconds(3);

        Assert.Equal(["ball"], PitchWorld.Events(disc).ContactTags);
        Assert.Equal(["Player"], PitchWorld.Events(ball).ContactTags);
    }

    [Fact]
    public void Entering_a_trigger_fires_trigger_enter_once_for_both_and_the_trigger_blocks_nothing()
    {
        using var world = new PitchWorld();
        var goal = world.Box("Goal", new Vector3(4f, 0f, PitchWorld.PlayDepth), new Vector3(2f, 3f, 1f), "goalTrigger", trigger: true);
        var ball = world.Ball(Vector2.Zero);

        ball.Velocity = new Vector3(5f, 0f, 0f);
        world.RunSeconds(1.5);

        // The trigger spans x from 3 to 5 and free rolling covers 5 × 1.5 = 7.5 units, so passing
        // 6 means the ball went right through unhindered.
        Assert.True(ball.Transform.Position.X > 6f, "the ball went through the trigger");
        Assert.Equal(["goalTrigger"], PitchWorld.Events(ball).TriggerTags);
        Assert.Equal(["ball"], PitchWorld.Events(goal).TriggerTags);
        Assert.Empty(PitchWorld.Events(ball).ContactTags);
        Assert.Empty(PitchWorld.Events(goal).ContactTags);
    }

    [Fact]
    public void Events_arrive_after_the_step_with_the_bodies_already_where_the_step_left_them()
    {
        using var world = new PitchWorld();
        var ball = world.Ball(Vector2.Zero);
        var seen = new List<float>();
        var goal = world.Box("Goal", new Vector3(3f, 0f, PitchWorld.PlayDepth), new Vector3(1f, 3f, 1f), "goalTrigger", trigger: true);
        // The probe reads the ball's position inside the callback itself; reading it after the run
        // would say nothing about when the event came.
        goal.SceneObject.AddComponent(new TriggerProbe(() => seen.Add(ball.Transform.Position.X)));

        ball.Velocity = new Vector3(5f, 0f, 0f);
        world.RunSeconds(1);

        var x = Assert.Single(seen);
        // The ball first overlaps at 3 − 0.5 − 0.4 = 2.1. The upper bound allows for the distance
        // rolled within the step that found the overlap.
        Assert.InRange(x, 2.05f, 2.7f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switched_off_collider_lets_a_body_through_and_is_missed_by_a_ray_cast(bool offBeforeTheFirstStep)
    {
        using var world = new PitchWorld();
        var wall = world.WallAt(3f);
        var disc = world.Disc("Unit", Vector2.Zero);
        if (!offBeforeTheFirstStep)
        {
            // A short run first lets the physics take the wall in, so this case removes a known
            // collider and the other keeps one from ever joining in.
            world.RunSeconds(0.1);
        }

        wall.Enabled = false;
        Assert.False(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(3f, 0f)), out _));

        disc.Velocity = new Vector3(6f, 0f, 0f);
        world.RunSeconds(1.5);
        Assert.True(disc.Transform.Position.X > 6f, $"unit at {disc.Transform.Position}");
        Assert.Empty(PitchWorld.Events(disc).ContactTags);

        wall.Enabled = true;
        // By now the disc is near x = 9, so the wall is the only thing this ray can meet.
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(3f, 0f)), out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
    }

    [Fact]
    public void An_inactive_object_neither_collides_nor_is_hit_until_it_is_active_again()
    {
        using var world = new PitchWorld();
        var wall = world.WallAt(3f);
        var disc = world.Disc("Unit", Vector2.Zero);
        wall.SceneObject.SetActive(false);

        Assert.False(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(3f, 0f)), out _));
        disc.Velocity = new Vector3(6f, 0f, 0f);
        world.RunSeconds(1.5);
        Assert.True(disc.Transform.Position.X > 6f);

        wall.SceneObject.SetActive(true);
        // From about x = 9 the way back would end near 0; the wall's far face holds the disc at
        // 3.5 + 0.75 = 4.25 instead. The single tag below also shows that the first pass touched
        // nothing.
        disc.Velocity = new Vector3(-6f, 0f, 0f);
        world.RunSeconds(1.5);
        Assert.True(disc.Transform.Position.X > 3f, $"unit at {disc.Transform.Position}");
        Assert.Equal(["wall"], PitchWorld.Events(disc).ContactTags);
    }

    [Fact]
    public void A_button_box_away_from_the_play_depth_does_not_stop_the_ball_but_takes_the_press()
    {
        using var world = new PitchWorld();
        world.Camera();
        // The box spans z from −2.1 to −1.9 and the ball from −0.9 to −0.1, so they overlap as
        // seen by the camera but never in depth.
        var button = world.Box("PauseBtn", new Vector3(3f, 0f, -2f), new Vector3(2f, 2f, 0.2f));
        var ball = world.Ball(Vector2.Zero);

        ball.Velocity = new Vector3(5f, 0f, 0f);
        world.RunSeconds(1.5);
        Assert.True(ball.Transform.Position.X > 6f);
        Assert.Empty(PitchWorld.Events(button).ContactTags);

        ball.Velocity = Vector3.Zero;
        // The ball is stopped and put right behind the button, so that the press has two
        // candidates and must choose the nearer one.
        ball.Transform.Position = new Vector3(3f, 0f, PitchWorld.PlayDepth);
        world.Host.TapAt(new Vector3(3f, 0f, PitchWorld.PlayDepth));
        Assert.Equal(["press", "drag", "release"], PitchWorld.Events(button).Pointer);
        Assert.Empty(PitchWorld.Events(ball).Pointer);
    }

    /// <summary>
    /// Sets the speed anew before each frame, because a contact takes it away and the body would
    /// otherwise not stay pressed against the wall. Time is counted in whole frames, so the last
    /// one may run past the given seconds.
    /// </summary>
    private static void PushFor(PitchWorld world, TableFlick.Engine.Physics.Rigidbody body, float speed, double seconds)
    {
        for (var t = 0.0; t < seconds; t += world.Host.FrameTime)
        {
            body.Velocity = new Vector3(speed, 0f, 0f);
            world.Host.RunFrame();
        }
    }

    /// <summary>
    /// Runs the given action at the moment the engine calls OnTriggerEnter, for state that a
    /// recorded tag cannot show.
    /// </summary>
    private sealed class TriggerProbe(Action onEnter) : Scenes.Component
    {
        protected internal override void OnTriggerEnter(Scenes.SceneObject other) => onEnter();
    }
}
