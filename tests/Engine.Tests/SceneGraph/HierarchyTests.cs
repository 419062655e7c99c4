/*
 * Checks how active state, parenting and component callbacks act on each other in the object tree.
 * An object is active in the hierarchy only while it and its ancestors are switched on, and this
 * decides whether searches find it and whether its components are created and updated. Switching
 * an object on creates its waiting components at once, except inside a scene builder, where
 * creation waits for the end of the build. The probes write their callbacks to the shared journal,
 * where the tests check which ones came and in what order.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.SceneGraph;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private Runtime Runtime => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One object is switched off itself, while underInactive is off only through its parent; both
    /// must be left out. Once they are on again each takes its place by creation, so hidden comes
    /// before third although it was switched on later.
    /// </summary>
    [Fact]
    public void Find_by_tag_returns_active_objects_only_in_creation_order()
    {
        var first = Runtime.CreateObject("Unit 1", "Player");
        Runtime.CreateObject("Ball", "ball");
        var hidden = Runtime.CreateObject("Unit 2", "Player");
        var third = Runtime.CreateObject("Unit 3", "Player");
        var squad = Runtime.CreateObject("Squad");
        var fourth = Runtime.CreateObject("Unit 4", "Player");
        var underInactive = Runtime.CreateObject("Unit 5", "Player");
        underInactive.Transform.SetParent(squad.Transform);
        hidden.SetActive(false);
        squad.SetActive(false);

        Assert.Equal([first, third, fourth], Runtime.FindAllWithTag("Player"));
        Assert.Same(first, Runtime.FindWithTag("Player"));

        first.SetActive(false);
        hidden.SetActive(true);
        squad.SetActive(true);
        Assert.Equal([hidden, third, fourth, underInactive], Runtime.FindAllWithTag("Player"));
        Assert.Same(hidden, Runtime.FindWithTag("Player"));
        Assert.Empty(Runtime.FindAllWithTag("Opponent"));
        Assert.Null(Runtime.FindWithTag("Opponent"));
    }

    /// <summary>
    /// Only the root is switched, so the grandchild keeps its own switch on and is inactive through
    /// its ancestors alone. The first frame gets the create and start lines out of the way; when
    /// the root is back, only update and late lines appear, so switching neither creates nor starts
    /// a component again.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_deactivates_its_children_in_the_hierarchy()
    {
        var root = Runtime.CreateObject("Root");
        var child = Runtime.CreateObject("Child");
        var grandchild = Runtime.CreateObject("Grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        var probe = grandchild.AddComponent(new Probe("grandchild", _journal));
        _host.RunFrame();

        root.SetActive(false);
        _journal.Clear();
        _host.RunFrames(2);

        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_journal);
        Assert.Null(Runtime.FindByName("Grandchild"));

        root.SetActive(true);
        _host.RunFrame();
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.Equal(["update grandchild", "late grandchild"], _journal);
        Assert.Equal(1, probe.CreateCount);
    }

    /// <summary>
    /// The child's own switch is not touched: taking an inactive parent is enough, and no frame has
    /// to run for it.
    /// </summary>
    [Fact]
    public void A_child_moved_under_an_inactive_parent_goes_inactive()
    {
        var parent = Runtime.CreateObject("Parent");
        parent.SetActive(false);
        var child = Runtime.CreateObject("Child");

        child.Transform.SetParent(parent.Transform);

        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_of_an_object_deactivated_before_creation_is_created_only_when_activated()
    {
        SceneObject? sleeper = null;
        _host.Register("Scene", runtime =>
        {
            sleeper = runtime.CreateObject("Sleeper");
            sleeper.AddComponent(new Probe("sleeper", _journal));
            // The probe is already added at this point and still must not be created, because
            // inside a builder the state of the object at the end of the build decides.
            sleeper.SetActive(false);
            runtime.CreateObject("Awake").AddComponent(new Probe("awake", _journal));
        });
        _host.Load("Scene");
        _host.RunFrames(2);
        Assert.DoesNotContain(_journal, entry => entry.EndsWith("sleeper", StringComparison.Ordinal));

        sleeper!.SetActive(true);
        // Creation happens inside SetActive, before a frame runs; the start line comes with the
        // next frame.
        Assert.Equal("create sleeper", _journal[^1]);
        _host.RunFrame();
        Assert.Contains("start sleeper", _journal);
    }

    /// <summary>
    /// Waking the sleeper must put its creation behind that of the component the builder added
    /// before it. If SetActive created it on the spot, "create sleeper" would come first, as the
    /// other probe is still waiting for the build to end. The second builder uses the object that
    /// the first one stores, so First has to be loaded before Second.
    /// </summary>
    [Fact]
    public void A_sleeper_woken_while_a_scene_is_being_built_is_created_with_that_scene()
    {
        SceneObject? sleeper = null;
        _host.Register("First", runtime =>
        {
            sleeper = runtime.CreateObject("Sleeper");
            sleeper.KeepAcrossLoads();
            sleeper.AddComponent(new Probe("sleeper", _journal));
            sleeper.SetActive(false);
        });
        _host.Register("Second", runtime =>
        {
            runtime.CreateObject("Builder's first").AddComponent(new Probe("first", _journal));
            sleeper!.SetActive(true);
        });
        _host.Load("First");
        _host.Load("Second");

        Assert.Equal(["create first", "create sleeper"], _journal.FindAll(entry => entry.StartsWith("create", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The handler adds a child and a component while the runtime is still working on the switch
    /// that called it. Off and on make two calls, so Grown is 2; the creation of the component does
    /// not count as a switch.
    /// </summary>
    [Fact]
    public void Handlers_may_add_children_and_components_while_the_hierarchy_changes()
    {
        var root = Runtime.CreateObject("Root");
        var grower = root.AddComponent<GrowsOnActivation>();
        _host.RunFrame();

        root.SetActive(false);
        root.SetActive(true);
        Runtime.Destroy(root);

        Assert.Equal(2, grower.Grown);
        // A sprout left alive but still hanging under the destroyed root would fail here.
        Assert.All(Runtime.Objects, candidate => Assert.True(candidate.IsDestroyed || candidate.Transform.Parent is null));
    }

    /// <summary>
    /// The refusal must come before a link is changed, so the root still has no parent after the
    /// exception.
    /// </summary>
    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        var root = Runtime.CreateObject("Root");
        var child = Runtime.CreateObject("Child");
        child.Transform.SetParent(root.Transform);

        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
        Assert.Null(root.Transform.Parent);
    }

    /// <summary>Adds a child and a component whenever its object is switched on or off, and again when destroyed.</summary>
    private sealed class GrowsOnActivation : Component
    {
        public int Grown { get; private set; }

        protected internal override void OnActivationChanged(bool active) => Grow();

        /// <summary>
        /// Runs when the object is already going down, so the Destroy call has to cope with a
        /// component added at that moment.
        /// </summary>
        protected internal override void OnDestroyed() => SceneObject.AddComponent<Leaf>();

        private void Grow()
        {
            Grown++;
            Runtime.CreateObject("Sprout").Transform.SetParent(Transform);
            SceneObject.AddComponent<Leaf>();
        }
    }

    private sealed class Leaf : Component
    {
    }
}
