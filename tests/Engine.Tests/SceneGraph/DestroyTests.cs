/*
 * Checks that destroying an object tells its components once and takes the object out of the
 * runtime, also when the destroy is asked for again or from inside a callback. The probes write a
 * "destroyed" line with their name to the shared journal, and the tests count these lines. The
 * callback runs within the Destroy call, so one test reads its result without running a frame.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.SceneGraph;

/// <summary>An object counts as destroyed before its components hear of it, so a destroy from inside the callbacks ends.</summary>
public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public enum Destroyer
    {
        Itself,
        ItsParent,
        ItsChild,
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The child's callback asks for the second destroy. With Itself the child is asked for twice
    /// and the parent must stay. With ItsParent the child goes first and takes the parent along,
    /// which must not tell the child again. With ItsChild the parent goes first and its child asks
    /// for it once more.
    /// </summary>
    [Theory]
    [InlineData(Destroyer.Itself)]
    [InlineData(Destroyer.ItsParent)]
    [InlineData(Destroyer.ItsChild)]
    public void A_destroy_asked_for_from_a_destroy_callback_tells_each_component_once(Destroyer target)
    {
        var parent = _host.Runtime.CreateObject("Parent");
        var child = _host.Runtime.CreateObject("Child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent(new Probe("parent", _journal));
        child.AddComponent(new Probe("child", _journal)
        {
            OnDestroying = probe => probe.Runtime.Destroy(target == Destroyer.Itself ? child : parent),
        });

        _host.Runtime.Destroy(target == Destroyer.ItsChild ? parent : child);
        _host.RunFrame();

        Assert.True(child.IsDestroyed);
        Assert.Single(_journal, "destroyed child");
        Assert.Equal(target != Destroyer.Itself ? 1 : 0, _journal.Count(line => line == "destroyed parent"));
    }

    [Fact]
    public void A_second_destroy_of_the_same_object_does_nothing()
    {
        var target = _host.Runtime.CreateObject("Target");
        target.AddComponent(new Probe("target", _journal));

        _host.Runtime.Destroy(target);
        _host.Runtime.Destroy(target);
        // This delayed request is made when the object is already destroyed; the half second that
        // follows lets its 0.1 seconds run out before the lines are counted.
        _host.Runtime.Destroy(target, 0.1f);
        _host.RunSeconds(0.5);

        Assert.Single(_journal, line => line.StartsWith("destroyed", StringComparison.Ordinal));
        Assert.DoesNotContain(target, _host.Runtime.Objects);
    }

    [Fact]
    public void A_component_sees_its_object_destroyed_in_its_own_callback()
    {
        var target = _host.Runtime.CreateObject("Target");
        // Stays null if the callback is not called, and Assert.True fails on null, so the test
        // proves the call as well.
        bool? seen = null;
        target.AddComponent(new Probe("target", _journal) { OnDestroying = probe => seen = probe.IsDestroyed });

        _host.Runtime.Destroy(target);

        Assert.True(seen);
        Assert.Null(_host.Runtime.FindByName("Target"));
    }
}
