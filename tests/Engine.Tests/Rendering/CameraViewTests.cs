using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;

namespace TableFlick.Engine.Tests.Rendering;

/// <summary>Whoever keeps a converted screen point while the view version stands must see every change that moves it.</summary>
public sealed class CameraViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool, Action<Camera>> Changes => new()
    {
        // change, orthographic camera, the change
        { "moved", true, static camera => camera.Transform.Position += Vector3.UnitX },
        { "parent turned", true, static camera => camera.Transform.Parent!.EulerAngles = new Vector3(0f, 0f, 10f) },
        { "screen resized", true, static camera => camera.Runtime.Screen.Resize(1000, 720) },
        { "projection", true, static camera => camera.Orthographic = false },
        { "size", true, static camera => camera.OrthographicSize = 7f },
        { "field of view", false, static camera => camera.FieldOfView = 40f },
        { "near clip", true, static camera => camera.NearClip = 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_view_version_rises_with_each_change_that_moves_a_screen_point(string change, bool orthographic, Action<Camera> apply)
    {
        var camera = Rig();
        camera.Orthographic = orthographic;
        var point = new Vector2(300f, 200f);
        var version = camera.ViewVersion;
        var before = camera.ScreenPointToRay(point);

        apply(camera);

        Assert.True(camera.ViewVersion > version, change);
        Assert.NotEqual(before, camera.ScreenPointToRay(point));
    }

    [Fact]
    public void Setting_what_is_already_there_keeps_the_view_version()
    {
        var camera = Rig();
        var version = camera.ViewVersion;

        camera.Transform.Position = camera.Transform.Position;
        camera.Runtime.Screen.Resize(camera.Runtime.Screen.Width, camera.Runtime.Screen.Height);
        camera.Orthographic = camera.Orthographic;
        camera.OrthographicSize = camera.OrthographicSize;
        camera.FieldOfView = camera.FieldOfView;
        camera.NearClip = camera.NearClip;
        camera.Background = Color.White;

        Assert.Equal(version, camera.ViewVersion);
    }

    private Camera Rig()
    {
        var rig = _host.Runtime.CreateObject("Rig");
        var holder = _host.Runtime.CreateObject("Camera", Camera.MainTag);
        holder.Transform.SetParent(rig.Transform);
        holder.Transform.Position = new Vector3(0f, 0f, -10f);
        return holder.AddComponent(new Camera { OrthographicSize = 5f });
    }
}
