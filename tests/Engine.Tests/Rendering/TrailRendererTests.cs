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

        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), trail.GetPoint(2).Position);
        Assert.Equal(1, copy.PointCount);
        Assert.Equal(new Vector3(0f, 5f, 0f), copy.GetPoint(0).Position);
    }

    [Fact]
    public void Switching_a_trail_off_drops_its_points_and_a_destroyed_trail_records_no_more()
    {
        var ball = _host.Runtime.CreateObject("Ball");
        var trail = ball.AddComponent(new TrailRenderer { Lifetime = 10f });
        ball.Transform.Position = Vector3.UnitX;
        _host.RunFrame();

        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);

        trail.Enabled = true;
        _host.Runtime.Destroy(ball);
        ball.Transform.Position = 2f * Vector3.UnitX;
        _host.RunFrames(2);
        Assert.Equal(0, trail.PointCount);
    }
}
