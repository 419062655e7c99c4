/*
 * Casts rays at boxes, spheres and discs and compares what is hit, and where, with values taken
 * from the shapes' geometry. Rays mostly run along +z from z = −10, so an expected distance is 10
 * plus the z of the nearest face. Besides plain hits, the tests cover limits on length, layer and
 * triggers, and changes made to a collider or its parent after an earlier cast. The last test
 * covers RaycastVersion, the number that has to rise whenever the answer to a cast could have
 * changed and stay put otherwise.
 */
using System.Numerics;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Each distance is the way to the centre less the half extent: 10 − 0.5 for the box and
    /// sphere, 10 − 0.1 through the disc's thin side, 5 − 0.75 to its rim. The last ray runs 0.05
    /// off centre, still within the disc's half depth of 0.1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape, ray origin, ray direction, expected distance, expected normal
        { "box", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9.5f, -Vector3.UnitZ },
        { "box", new Vector3(-5f, 0.4f, 0f), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "sphere", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9.5f, -Vector3.UnitZ },
        { "sphere", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "disc", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9.9f, -Vector3.UnitZ },
        { "disc", new Vector3(-5f, 0f, 0f), Vector3.UnitX, 4.25f, -Vector3.UnitX },
        { "disc", new Vector3(0f, -5f, 0.05f), Vector3.UnitY, 4.25f, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_meets_each_shape_where_its_surface_is(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var world = new PitchWorld();
        var target = Target(world, shape);

        Assert.True(world.Physics.Raycast(new Ray(origin, direction), out var hit));

        Assert.Equal(distance, hit.Distance, 4);
        // The directions have length 1, so the distance along the ray gives the point directly.
        Assert.True(Vector3.Distance(origin + (direction * distance), hit.Point) < 1e-4f, $"hit at {hit.Point}");
        Assert.Equal(normal.X, hit.Normal.X, 4);
        Assert.Equal(normal.Y, hit.Normal.Y, 4);
        Assert.Equal(normal.Z, hit.Normal.Z, 4);
        Assert.Same(target, hit.SceneObject);
    }

    [Fact]
    public void A_box_turned_about_z_is_hit_as_an_oriented_box()
    {
        using var world = new PitchWorld();
        var post = world.Box("Post", Vector3.Zero, new Vector3(4f, 1f, 1f));
        post.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        // Both points lie 1.2 × √2 ≈ 1.70 from the centre: one along the long side, whose half
        // length is 2, the other across the short side, half 0.5. An upright box round the post
        // would reach about 1.77 both ways and wrongly take both.
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(1.2f, 1.2f)), out _));
        Assert.False(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(1.2f, -1.2f)), out _));
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_the_button_box_under_it_with_its_name_and_distance()
    {
        using var world = new PitchWorld();
        var camera = world.Camera();
        world.Box("Btn-Start", new Vector3(-2f, 1f, -2f), new Vector3(3f, 1f, 0.5f));
        world.Box("Btn-Shop", new Vector3(2f, 1f, -2f), new Vector3(3f, 1f, 0.5f));
        // This unit lies behind Btn-Start on the same ray, so the test also shows that the nearer
        // of the two is returned.
        world.Disc("Unit", new Vector2(-2f, 1f));

        var ray = camera.ScreenPointToRay(world.Host.ScreenPointOf(new Vector3(-2.5f, 1.2f, 0f)));
        Assert.True(world.Physics.Raycast(ray, out var hit));

        Assert.Equal("Btn-Start", hit.SceneObject.Name);
        Assert.Equal(-2.25f, hit.Point.Z, 4);
        // Measured from the ray's own origin, so the check does not depend on where the camera
        // starts its rays. The front face is at −2 − 0.25 = −2.25.
        Assert.Equal(-2.25f - ray.Origin.Z, hit.Distance, 4);
        Assert.Equal(-2.5f, hit.Point.X, 3);
    }

    [Fact]
    public void A_ray_from_a_discs_centre_does_not_hit_that_disc_but_finds_what_lies_beyond()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        world.Ball(new Vector2(3f, 0f));

        var origin = disc.Transform.Position;
        // The ray starts inside the disc and must leave it without a hit; the ball's surface is
        // then 3 − 0.4 = 2.6 away.
        Assert.True(world.Physics.Raycast(new Ray(origin, Vector3.UnitX), out var hit));

        Assert.Equal("Ball", hit.SceneObject.Name);
        Assert.Equal(2.6f, hit.Distance, 4);
        // The other way there is only the disc itself, so a hit here could only be its own rim.
        Assert.False(world.Physics.Raycast(new Ray(origin, -Vector3.UnitX), out _));
    }

    [Theory]
    [InlineData(100f, Layers.DefaultRaycast, "Near")]
    [InlineData(5f, Layers.DefaultRaycast, null)]
    [InlineData(100f, Layers.All, "Hidden")]
    [InlineData(100f, 0, null)]
    [InlineData(-1f, Layers.All, null)]
    [InlineData(float.NaN, Layers.All, null)]
    public void Length_and_layer_mask_limit_what_a_ray_finds(float maxDistance, int mask, string? expected)
    {
        using var world = new PitchWorld();
        var hidden = world.Box("Hidden", new Vector3(0f, 0f, -5f), Vector3.One);
        // Hidden stands in front of Near, 4.5 units from the start against 9.5. With the default
        // mask it has to be passed over, and at length 5 that leaves nothing, as Near is out of
        // reach.
        hidden.SceneObject.Layer = Layers.IgnoreRaycast;
        world.Box("Near", new Vector3(0f, 0f, 0f), Vector3.One);

        // A negative or NaN length must count as finding nothing, and must not throw or be taken
        // for an endless ray.
        var found = world.Physics.Raycast(PitchWorld.RayAlongZ(Vector2.Zero), maxDistance, mask, out var hit);

        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Theory]
    [InlineData(true, "Goal")]
    [InlineData(false, "Back")]
    public void Ray_casts_find_triggers_unless_told_not_to(bool hitTriggers, string expected)
    {
        using var world = new PitchWorld();
        world.Box("Goal", new Vector3(0f, 0f, -0.5f), Vector3.One, trigger: true);
        world.Box("Back", new Vector3(0f, 0f, 2f), Vector3.One);
        // The trigger's front is at z = −1 and the box behind it starts at 1.5, so with triggers
        // left out the same ray goes on to Back.
        world.Physics.RaycastsHitTriggers = hitTriggers;

        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(Vector2.Zero), out var hit));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Fact]
    public void A_moving_disc_is_hit_where_it_is_now()
    {
        using var world = new PitchWorld();
        var disc = world.Disc("Unit", Vector2.Zero);
        disc.Velocity = new Vector3(4f, 0f, 0f);

        world.RunSeconds(1);

        // The disc now spans about 3.25 to 4.75, so a hit at its starting place would come from a
        // position kept too long.
        Assert.False(world.Physics.Raycast(PitchWorld.RayAlongZ(Vector2.Zero), out _));
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(4f, 0f)), out var hit));
        Assert.Equal("Unit", hit.SceneObject.Name);
    }

    // Rays that graze each shape at its outermost point, where a sphere round it is tightest.
    public static TheoryData<string, Vector2, bool> EdgeCases => new()
    {
        // shape after the change, where the ray along z passes, whether it hits
        { "moved", new Vector2(3.45f, 0.45f), true },
        { "moved", new Vector2(0.45f, 0.45f), false },
        { "resized", new Vector2(1.95f, 0.95f), true },
        { "parent moved", new Vector2(-2.45f, 5.45f), true },
        { "parent moved", new Vector2(0.45f, 0.45f), false },
        { "parent scaled", new Vector2(1.45f, 1.45f), true },
        { "centre moved", new Vector2(0.45f, 2.45f), true },
        { "centre moved", new Vector2(0.45f, 0.45f), false },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void A_box_is_hit_at_its_corner_wherever_a_change_left_it(string change, Vector2 at, bool hits)
    {
        using var world = new PitchWorld();
        var holder = world.Runtime.CreateObject("Holder");
        var box = world.Box("Box", Vector3.Zero, Vector3.One);
        // The holder still stands at the origin with no turn or scale, so taking it as parent
        // leaves the box where it was.
        box.Transform.SetParent(holder.Transform);

        // Cast once first, so that what the cast kept from the shape's old place would show.
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(0.45f, 0.45f)), out _));
        // Rays that should hit pass 0.05 inside a corner of the changed box: moved by 3 its corner
        // is at (3.5, 0.5) and the ray at (3.45, 0.45); scaled by 3 its corner is at (1.5, 1.5)
        // and the ray at (1.45, 1.45).
        switch (change)
        {
            case "moved":
                box.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case "resized":
                box.Size = new Vector3(4f, 2f, 1f);
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(-2.9f, 5f, 0f);
                break;
            case "parent scaled":
                holder.Transform.LocalScale = new Vector3(3f, 3f, 3f);
                break;
            default:
                box.Center = new Vector3(0f, 2f, 0f);
                break;
        }

        // No step runs between the change and this cast, so the cast itself has to take up the new
        // place.
        Assert.Equal(hits, world.Physics.Raycast(PitchWorld.RayAlongZ(at), out _));
    }

    [Theory]
    [InlineData("box", 0.49f, 0.49f, true)]
    [InlineData("box", 0.51f, 0.49f, false)]
    [InlineData("sphere", 0.35f, 0.35f, true)]
    [InlineData("sphere", 0.36f, 0.36f, false)]
    [InlineData("disc", 0.74f, 0f, true)]
    [InlineData("disc", 0.76f, 0f, false)]
    public void A_ray_that_only_grazes_a_shape_still_finds_it(string shape, float x, float y, bool hits)
    {
        using var world = new PitchWorld();
        Target(world, shape);

        // For the sphere, (0.35, 0.35) lies 0.495 from the centre and (0.36, 0.36) lies 0.509,
        // either side of the radius 0.5. The box and disc rows straddle 0.5 and 0.75 in the same
        // way.
        Assert.Equal(hits, world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(x, y)), out _));
    }

    public static TheoryData<string> RaycastChanges => ["moved by hand", "moved by the solver", "switched off", "object switched off", "resized", "layer", "triggers", "destroyed", "added"];

    [Theory]
    [MemberData(nameof(RaycastChanges))]
    public void The_raycast_version_rises_with_every_change_a_ray_could_see(string change)
    {
        using var world = new PitchWorld();
        var box = world.Box("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        var disc = world.Disc("Unit", Vector2.Zero);
        world.RunSeconds(0.5);
        var before = world.Physics.RaycastVersion;
        world.RunSeconds(0.5);
        // Half a second in which nothing moves must leave the version alone; if it rose by itself,
        // the final check would pass without the change having been noticed.
        Assert.Equal(before, world.Physics.RaycastVersion);

        switch (change)
        {
            case "moved by hand":
                box.Transform.Position = new Vector3(1f, 3f, 0f);
                break;
            case "moved by the solver":
                disc.Velocity = new Vector3(2f, 0f, 0f);
                // Setting a velocity moves nothing yet; the solver needs some steps to carry the
                // disc along. The other changes must show without a step.
                world.RunSeconds(0.1);
                break;
            case "switched off":
                box.Enabled = false;
                break;
            case "object switched off":
                box.SceneObject.SetActive(false);
                break;
            case "resized":
                box.Size = new Vector3(2f, 1f, 1f);
                break;
            case "layer":
                box.SceneObject.Layer = Layers.IgnoreRaycast;
                break;
            case "triggers":
                // The version has to rise although no trigger stands in this scene: the setting
                // alone counts as a change.
                world.Physics.RaycastsHitTriggers = false;
                break;
            case "destroyed":
                world.Runtime.Destroy(box.SceneObject);
                break;
            default:
                world.Box("Another", new Vector3(0f, -3f, 0f), Vector3.One);
                break;
        }

        Assert.True(world.Physics.RaycastVersion > before, change);
    }

    /// <summary>A unit box, a sphere of radius 0.5, or a unit's disc (radius 0.75 across x–y, 0.2 deep along z), at the origin.</summary>
    private static Scenes.SceneObject Target(PitchWorld world, string shape)
    {
        var target = world.Runtime.CreateObject("Target");
        switch (shape)
        {
            case "box":
                target.AddComponent<BoxCollider>();
                break;
            case "sphere":
                target.AddComponent<SphereCollider>();
                break;
            default:
                target.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                target.Transform.LocalScale = new Vector3(1.5f, 0.2f, 1.5f);
                target.AddComponent<DiscCollider>();
                break;
        }

        return target;
    }
}
