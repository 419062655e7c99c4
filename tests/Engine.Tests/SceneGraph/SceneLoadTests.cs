/*
 * Checks when a scene change takes effect and which objects it leaves in the runtime. Scenes are
 * registered by name with a builder, and the constructor registers three that create a single root
 * each. Load on the host completes the change and uses up one frame, while Load and Reload on
 * Runtime.Scenes only leave a request that the next frame carries out. Tests that depend on this
 * delay use the request and run the frames themselves.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.SceneGraph;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public SceneLoadTests()
    {
        // Each pass of the loop has a name variable of its own, so a builder keeps the name of its
        // scene although it runs later.
        foreach (var name in new[] { "Menu-ux", "Game-ux", "Shop-ux" })
        {
            _host.Register(name, runtime => runtime.CreateObject(name + " root"));
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The load of Menu-ux is frame 1 and the run after the spawn is frame 2, so the request is
    /// made in frame 3 and carried out in frame 4.
    /// </summary>
    [Fact]
    public void A_load_asked_for_in_a_frame_takes_effect_at_the_next_frame()
    {
        _host.Load("Menu-ux");
        SpawnProbe(probe =>
        {
            if (probe.Frame == 3)
            {
                probe.Runtime.Scenes.Load("Game-ux");
                probe.Journal.Add("asked");
            }
        });
        _host.RunFrame();

        _host.RunFrame();
        Assert.Equal("Menu-ux", _host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(_host.Runtime.FindByName("Menu-ux root"));
        // The late update still comes after the request, so the old scene finishes its frame.
        Assert.Contains("late probe", _journal[_journal.IndexOf("asked")..]);

        _host.RunFrame();
        Assert.Equal("Game-ux", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(_host.Runtime.FindByName("Menu-ux root"));
        Assert.NotNull(_host.Runtime.FindByName("Game-ux root"));
    }

    [Fact]
    public void Of_two_loads_in_one_frame_the_first_wins()
    {
        _host.Load("Menu-ux");
        _host.Runtime.Scenes.Load("Shop-ux");
        _host.Runtime.Scenes.Load("Game-ux");
        _host.RunFrame();
        Assert.Equal("Shop-ux", _host.Runtime.Scenes.ActiveSceneName);

        // A further frame shows that the second request was dropped and not queued behind the
        // first.
        _host.RunFrame();
        Assert.Equal("Shop-ux", _host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The expected names are the complete list of objects. It shows that plain, child and inactive
    /// objects all went, that Banner stayed through its parent alone, and that the root of Menu-ux
    /// went with the second load. The create count of 1 shows that a kept component is not created
    /// anew.
    /// </summary>
    [Fact]
    public void Only_the_kept_object_and_its_children_survive_a_load()
    {
        _host.Register("Ads", runtime =>
        {
            var service = runtime.CreateObject("AdsManager");
            service.KeepAcrossLoads();
            runtime.CreateObject("Banner").Transform.SetParent(service.Transform);
            var local = runtime.CreateObject("Local");
            runtime.CreateObject("Local child").Transform.SetParent(local.Transform);
            runtime.CreateObject("Inactive local").SetActive(false);
        });
        _host.Load("Ads");
        var service = _host.Find("AdsManager");
        var probe = service.AddComponent(new Probe("service", _journal) { RecordsFrameSteps = false });

        _host.Load("Menu-ux");
        _host.Load("Game-ux");

        Assert.Equal(["AdsManager", "Banner", "Game-ux root"], Names(_host.Runtime.Objects));
        Assert.Same(service, _host.Find("AdsManager"));
        Assert.Equal(1, probe.CreateCount);
    }

    /// <summary>
    /// The refusal does not throw. The frame gives a wrongly accepted request the chance to take
    /// effect before the scene name is checked.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_refused_with_a_log_line_and_the_scene_stays()
    {
        _host.Load("Menu-ux");
        _host.Runtime.Scenes.Load("Nowhere-ux");
        _host.RunFrame();

        Assert.Equal("Menu-ux", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Contains(_host.LogLines, line => line.Contains("Nowhere-ux", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asking for the scene that is already active still destroys the old root and runs the builder
    /// again. The single object at the end shows that the old root has left the list too.
    /// </summary>
    [Fact]
    public void Reloading_builds_a_fresh_copy_of_the_active_scene()
    {
        _host.Load("Game-ux");
        var first = _host.Find("Game-ux root");

        _host.Runtime.Scenes.Reload();
        _host.RunFrame();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, _host.Find("Game-ux root"));
        Assert.Single(_host.Runtime.Objects);
    }

    /// <summary>
    /// Keeps the order of the list, so the comparison checks order as well as membership.
    /// </summary>
    private static string[] Names(IReadOnlyList<SceneObject> objects)
    {
        var names = new string[objects.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = objects[i].Name;
        }

        return names;
    }

    private void SpawnProbe(Action<Probe> onUpdate) =>
        _host.Runtime.CreateObject("Probe").AddComponent(new Probe("probe", _journal) { OnUpdated = onUpdate });
}
