/*
 * Checks when a TrailRenderer adds and drops points as its object moves, rests, is copied,
 * switched off or destroyed. Each test sets a position and then runs frames on a headless host,
 * since points are recorded by the frames and not by the assignment.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;

namespace TableFlick.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_moving_trail_records_its_path_and_a_copy_records_its_own()
    {
        var ball = _host.Runtime.CreateObject("Ball");
        var trail = ball.AddComponent(new TrailRenderer { Lifetime = 10f });
        var copy = _host.Runtime.Instantiate(ball, new Vector3(0f, 5f, 0f), Quaternion.Identity).GetComponent<TrailRenderer>()!;

        for (var i = 1; i <= 3; i++)
        {
            ball.Transform.Position = new Vector3(i, 0f, 0f);
            _host.RunFrame();
        }

        // Three points and not four: the ball leaves the origin before the first frame runs, so
        // its starting place is never recorded. The copy stays where it was created and has just
        // that one point.
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), trail.GetPoint(2).Position);
        Assert.Equal(1, copy.PointCount);
        Assert.Equal(new Vector3(0f, 5f, 0f), copy.GetPoint(0).Position);
    }

    // A resting object is not measured again each frame; what it was found too near must still hold when it counts.
    [Fact]
    public void An_object_too_near_its_newest_point_adds_one_when_the_spacing_shrinks_below_its_distance_or_the_points_expire()
    {
        var ball = _host.Runtime.CreateObject("Ball");
        var trail = ball.AddComponent(new TrailRenderer { Lifetime = 1f, MinVertexDistance = 0.1f });
        _host.RunFrame();
        ball.Transform.Position = new Vector3(0.05f, 0f, 0f);
        _host.RunFrames(3);
        Assert.Equal(1, trail.PointCount);

        // The ball does not move here. Its 0.05 from the newest point was below the spacing of 0.1
        // and is now above 0.04, so the new spacing alone must bring the second point.
        trail.MinVertexDistance = 0.04f;
        _host.RunFrame();
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(0.05f, 0f, 0f), trail.GetPoint(1).Position);

        // Unmoved past the lifetime: the last point goes, and the next frame puts one back where the object stands.
        _host.RunSeconds(1.1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(0.05f, 0f, 0f), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Switching_a_trail_off_drops_its_points_and_a_destroyed_trail_records_no_more()
    {
        var ball = _host.Runtime.CreateObject("Ball");
        var trail = ball.AddComponent(new TrailRenderer { Lifetime = 10f });
        ball.Transform.Position = Vector3.UnitX;
        _host.RunFrame();

        trail.Enabled = false;
        // No frame has run since the switch, so the points must go at once.
        Assert.Equal(0, trail.PointCount);

        // Switched on again so that the final zero is owed to the destruction and not to the trail
        // being off.
        trail.Enabled = true;
        _host.Runtime.Destroy(ball);
        ball.Transform.Position = 2f * Vector3.UnitX;
        _host.RunFrames(2);
        Assert.Equal(0, trail.PointCount);
    }
}
