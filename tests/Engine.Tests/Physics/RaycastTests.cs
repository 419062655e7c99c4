using System.Numerics;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Physics;

namespace TableFlick.Engine.Tests.Physics;

public sealed class RaycastTests
{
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
                // A unit's disc: radius 0.75 across x–y, 0.2 deep along z.
                target.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                target.Transform.LocalScale = new Vector3(1.5f, 0.2f, 1.5f);
                target.AddComponent<DiscCollider>();
                break;
        }

        Assert.True(world.Physics.Raycast(new Ray(origin, direction), out var hit));

        Assert.Equal(distance, hit.Distance, 4);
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
        world.Disc("Unit", new Vector2(-2f, 1f));

        var ray = camera.ScreenPointToRay(world.Host.ScreenPointOf(new Vector3(-2.5f, 1.2f, 0f)));
        Assert.True(world.Physics.Raycast(ray, out var hit));

        Assert.Equal("Btn-Start", hit.SceneObject.Name);
        Assert.Equal(-2.25f, hit.Point.Z, 4);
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
        Assert.True(world.Physics.Raycast(new Ray(origin, Vector3.UnitX), out var hit));

        Assert.Equal("Ball", hit.SceneObject.Name);
        Assert.Equal(2.6f, hit.Distance, 4);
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
        hidden.SceneObject.Layer = Layers.IgnoreRaycast;
        world.Box("Near", new Vector3(0f, 0f, 0f), Vector3.One);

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

        Assert.False(world.Physics.Raycast(PitchWorld.RayAlongZ(Vector2.Zero), out _));
        Assert.True(world.Physics.Raycast(PitchWorld.RayAlongZ(new Vector2(4f, 0f)), out var hit));
        Assert.Equal("Unit", hit.SceneObject.Name);
    }
}
