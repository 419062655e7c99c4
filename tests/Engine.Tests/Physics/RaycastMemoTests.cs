/*
 * Compares casts that reuse a RaycastMemo with fresh casts of the same ray while the scene changes
 * around them. Each scene rolls a disc, and in some cases a ball, past a row of fixed rays, and
 * some make one further change part-way through. The memos live through the whole run, so a result
 * kept too long shows up as a difference in collider or distance. The last test holds the scene
 * still and changes the arguments of the cast instead.
 */
using System.Numerics;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Tests.Physics;

/// <summary>A kept cast must give, frame by frame, what a fresh cast of the same ray gives.</summary>
public sealed class RaycastMemoTests
{
    /// <summary>
    /// The run of 90 such frames lasts 1.5 seconds, in which a free disc at speed 3 rolls 4.5
    /// units, from x = −3 across most of the rays.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    public static TheoryData<string, int> Scenes => new()
    {
        // scene, frames from one cast to the next (several physics steps may pass between two)
        { "a disc rolls in front of a box", 1 },
        { "a disc rolls in front of a box", 4 },
        { "the ball the rays hit rolls away", 1 },
        { "a disc carries a child collider", 1 },
        { "the box is moved by hand as the disc rolls", 1 },
        { "the rolling disc's collider is switched off", 1 },
        { "the rolling ball moves to a hidden layer", 1 },
        { "the rolling disc is stopped dead between two casts", 30 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_kept_cast_agrees_with_a_fresh_one_in_every_frame(string scene, int castEvery)
    {
        using var world = new PitchWorld();
        // Spans x from −4 to 8 behind the play depth, so rays that miss the rolling bodies still
        // hit something, and a stale answer differs in collider rather than only in hit or miss.
        var box = world.Box("Backdrop", new Vector3(2f, 0f, 2f), new Vector3(12f, 4f, 1f));
        var disc = world.Disc("Unit", new Vector2(-3f, 0f));
        var ball = world.Ball(new Vector2(1f, 0.2f));
        disc.Velocity = new Vector3(3f, 0f, 0f);
        if (scene == "the ball the rays hit rolls away" || scene == "the rolling ball moves to a hidden layer")
        {
            ball.Velocity = new Vector3(0f, 2.5f, 0f);
        }
        else if (scene == "a disc carries a child collider")
        {
            // In front of the disc and out of the play plane: only rays see it.
            var child = world.Runtime.CreateObject("Badge");
            child.Transform.Position = new Vector3(-3f, 0.2f, -3f);
            // Parented with its world place kept, the badge then travels only because the disc
            // does; it has no body of its own to report a movement.
            child.Transform.SetParent(disc.Transform, keepWorld: true);
            child.AddComponent<SphereCollider>();
        }

        Ray[] rays = [.. Enumerable.Range(0, 13).Select(static i => PitchWorld.RayAlongZ(new Vector2(-3f + (0.5f * i), 0.2f)))];
        // One memo for each ray, used again in each casting frame, so that what it kept from the
        // last cast is really put to the test.
        var memos = rays.Select(static _ => new RaycastMemo()).ToArray();
        for (var frame = 0; frame < 90; frame++)
        {
            // These changes are made just before the casts of the same frame, so the memo has to
            // notice them without a physics step in between.
            if (frame == 30)
            {
                switch (scene)
                {
                    case "the box is moved by hand as the disc rolls":
                        box.Transform.Position = new Vector3(2f, 0f, 1.2f);
                        break;
                    case "the rolling disc's collider is switched off":
                        disc.SceneObject.GetComponent<DiscCollider>()!.Enabled = false;
                        break;
                    case "the rolling ball moves to a hidden layer":
                        ball.SceneObject.Layer = Layers.IgnoreRaycast;
                        break;
                }
            }

            // Half-way between two casts: what it rolled since the first is older than the steps before the second.
            if (frame == 45 && scene == "the rolling disc is stopped dead between two casts")
            {
                // With casts at frames 0, 30 and 60, the disc rolls 0.75 units after the second
                // and then rests for 15 frames. Looking only at what moved in the latest step
                // would miss that and return the old hit.
                disc.Velocity = Vector3.Zero;
            }

            for (var i = 0; i < rays.Length && frame % castEvery == 0; i++)
            {
                var fresh = world.Physics.Raycast(rays[i], float.PositiveInfinity, Layers.DefaultRaycast, out var expected);
                var kept = world.Physics.Raycast(memos[i], rays[i], float.PositiveInfinity, Layers.DefaultRaycast, out var hit);
                Assert.True(fresh == kept, $"{scene}: frame {frame}, ray {i}");
                if (fresh)
                {
                    Assert.Same(expected.Collider, hit.Collider);
                    // The distances must be equal to the last bit, with no tolerance: a kept
                    // answer may not be an approximation.
                    Assert.Equal(expected.Distance, hit.Distance);
                }
            }

            world.RunSeconds(Frame);
        }
    }

    [Fact]
    public void A_kept_cast_follows_a_new_ray_length_and_mask()
    {
        using var world = new PitchWorld();
        world.Box("Near", new Vector3(0f, 0f, 0f), Vector3.One);
        var memo = new RaycastMemo();
        var ray = PitchWorld.RayAlongZ(Vector2.Zero);

        Assert.True(world.Physics.Raycast(memo, ray, float.PositiveInfinity, Layers.DefaultRaycast, out _));
        // The box's face is 9.5 units from the ray's start, so length 5 falls short. From here
        // each call differs from the first in one argument only, and a memo that ignored it would
        // still report the old hit.
        Assert.False(world.Physics.Raycast(memo, ray, 5f, Layers.DefaultRaycast, out _));
        Assert.False(world.Physics.Raycast(memo, ray, float.PositiveInfinity, 0, out _));
        Assert.False(world.Physics.Raycast(memo, PitchWorld.RayAlongZ(new Vector2(3f, 0f)), float.PositiveInfinity, Layers.DefaultRaycast, out _));
    }
}
