/*
 * Tests the two ways to learn that the camera's view has changed: polling ViewVersion, and
 * sleeping until Runtime.WakeOnViewChange wakes the component. Rig builds a main camera below a
 * parent object, and the tables hold delegates that each alter that camera or its surroundings.
 * The rows of Changes serve both mechanisms, since Wakes copies them and adds changes of which
 * camera is main, or whether there is one. The remaining tests cover the reverse: bystanders and
 * assignments that alter nothing must neither wake a listener nor raise the version.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.Rendering;

/// <summary>Whoever keeps a converted screen point while the view version stands must see every change that moves it.</summary>
public sealed class CameraViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flag picks a projection in which the change shows: orthographic size moves no ray of a
    /// perspective camera, and field of view none of an orthographic one. The parent row relies on
    /// Rig having given the camera a parent.
    /// </summary>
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
        // The point has to lie off the middle of the screen: the ray through the exact centre
        // stays put when the size or field of view changes, or when the parent turns about the
        // viewing axis.
        var point = new Vector2(300f, 200f);
        // Read after the projection is set, so that the rise checked below cannot come from the
        // set-up.
        var version = camera.ViewVersion;
        var before = camera.ScreenPointToRay(point);

        apply(camera);

        Assert.True(camera.ViewVersion > version, change);
        Assert.NotEqual(before, camera.ScreenPointToRay(point));
    }

    /// <summary>
    /// Takes the name and the delegate from each row, columns 0 and 2, and drops the projection
    /// flag, so these cases run with the camera as Rig leaves it.
    /// </summary>
    public static TheoryData<string, Action<Camera>> Wakes
    {
        get
        {
            var wakes = new TheoryData<string, Action<Camera>>();
            foreach (var change in Changes)
            {
                wakes.Add((string)change[0], (Action<Camera>)change[2]);
            }

            // Removes the tag from the old camera before the new one appears, so only one object
            // carries it. These several changes fall between two frames and must still bring a
            // single step.
            wakes.Add("another camera made main", static camera =>
            {
                camera.SceneObject.Tag = SceneObject.Untagged;
                camera.Runtime.CreateObject("Other", Camera.MainTag).AddComponent(new Camera());
            });
            wakes.Add("switched off", static camera => camera.SceneObject.SetActive(false));
            wakes.Add("destroyed", static camera => camera.Runtime.Destroy(camera.SceneObject));
            wakes.Add("re-parented", static camera => camera.Transform.Parent!.SetParent(camera.Runtime.CreateObject("Top").Transform));
            return wakes;
        }
    }

    // The listener sleeps from its first step on; each change must bring exactly one more step, in the frame it is made.
    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_view_listener_asleep_is_woken_by_each_change_of_the_main_view(string change, Action<Camera> apply)
    {
        var camera = Rig();
        var listener = SleepingViewListener();
        _host.RunFrames(3);
        camera.Transform.Position = camera.Transform.Position;

        apply(camera);
        _host.RunFrames(3);

        // One step from the first three frames, after which the listener slept, and one from the
        // three after the change. A count of 1 means the change was missed, 3 or more that it woke
        // the listener repeatedly.
        Assert.Equal(2, listener.Steps);
        Assert.True(listener.IsAsleep, change);
    }

    public static TheoryData<string, Action<SceneObject>> BystanderChanges => new()
    {
        { "moved", static bystander => bystander.Transform.Position = Vector3.UnitY },
        { "destroyed", static bystander => bystander.Runtime.Destroy(bystander) },
    };

    [Theory]
    [MemberData(nameof(BystanderChanges))]
    public void A_change_to_an_object_that_carries_no_camera_leaves_a_view_listener_asleep(string change, Action<SceneObject> apply)
    {
        var camera = Rig();
        var bystander = _host.Runtime.CreateObject("Bystander");
        var listener = SleepingViewListener();
        _host.RunFrame();

        // Once the camera's rig has been below it and left, the bystander carries no view.
        camera.Transform.Parent!.SetParent(bystander.Transform);
        camera.Transform.Parent.SetParent(null);
        _host.RunFrame();
        // The baseline is taken after a frame has run, because re-parenting the rig is itself a
        // change that wakes the listener.
        var steps = listener.Steps;
        apply(bystander);
        _host.RunFrames(2);

        Assert.True(steps == listener.Steps, change);
    }

    /// <summary>A probe that sleeps after every step until the view changes, counting its steps.</summary>
    private ViewListener SleepingViewListener() =>
        _host.Runtime.CreateObject("Listener").AddComponent(new ViewListener());

    /// <summary>
    /// Renews its registration in each step before going back to sleep, so that the next change of
    /// view finds it registered.
    /// </summary>
    private sealed class ViewListener : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnUpdate()
        {
            Steps++;
            Runtime.WakeOnViewChange(this);
            Sleep();
        }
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
        // The one assignment here that does not write back the current value: a background colour
        // moves no screen point, so the version must stand even if the colour changes.
        camera.Background = Color.White;

        Assert.Equal(version, camera.ViewVersion);
    }

    /// <summary>
    /// The position is set after parenting and places the camera 10 units back along z. Its size of
    /// 5 differs from the 7 that the "size" change assigns, so that change is a real one.
    /// </summary>
    private Camera Rig()
    {
        var rig = _host.Runtime.CreateObject("Rig");
        var holder = _host.Runtime.CreateObject("Camera", Camera.MainTag);
        holder.Transform.SetParent(rig.Transform);
        holder.Transform.Position = new Vector3(0f, 0f, -10f);
        return holder.AddComponent(new Camera { OrthographicSize = 5f });
    }
}
