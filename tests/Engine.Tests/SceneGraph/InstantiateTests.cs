/*
 * Checks that Instantiate makes an independent copy of an object with its children and components,
 * and that the copied components go through their callbacks like new ones. One test changes the
 * copy and then looks for traces on the template; the other two read the journal to see when a
 * copied component is created, started and updated. A copy of an active template is created inside
 * the Instantiate call and started in the next frame, while a copy of an inactive one waits until
 * it is switched on.
 */
using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Tests.Support;

namespace TableFlick.Engine.Tests.SceneGraph;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private Runtime Runtime => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The changes are made on the copy after the call, so a material or component shared with the
    /// template would show the new color, the texture or the disabled state on the template's side.
    /// </summary>
    [Fact]
    public void A_copy_gets_components_and_materials_of_its_own()
    {
        var template = Runtime.CreateObject("Unit", "Player");
        var renderer = template.AddComponent(new ShapeRenderer { Shape = Shape.Cylinder });
        renderer.Material.Color = Color.White;
        var source = template.AddComponent<AudioSource>();
        var flag = Runtime.CreateObject("Flag");
        flag.Transform.SetParent(template.Transform);
        flag.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        flag.AddComponent<ShapeRenderer>();

        var copy = Runtime.Instantiate(template, new Vector3(3f, 0f, -0.5f), Quaternion.Identity);
        var copyRenderer = copy.GetComponent<ShapeRenderer>()!;
        copyRenderer.Material.Color = new Color(1f, 0f, 0f, 1f);
        copyRenderer.Enabled = false;
        var copyFlag = copy.Transform.Children[0].SceneObject;
        copyFlag.GetComponent<ShapeRenderer>()!.Material.MainTexture = new Texture("flag", 2, 2, new byte[16]);

        Assert.NotSame(renderer, copyRenderer);
        Assert.NotSame(source, copy.GetComponent<AudioSource>());
        Assert.Same(copy, copyRenderer.SceneObject);
        Assert.Equal(Shape.Cylinder, copyRenderer.Shape);
        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.True(renderer.Enabled);
        Assert.Null(flag.GetComponent<ShapeRenderer>()!.Material.MainTexture);
        // The flag keeps its local offset (0, 1, 0) under a copy placed at (3, 0, -0.5), which
        // gives (3, 1, -0.5).
        Assert.Equal(new Vector3(3f, 1f, -0.5f), copyFlag.Transform.Position);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal([template, copy], Runtime.FindAllWithTag("Player"));
    }

    [Fact]
    public void A_copy_is_created_at_once_and_starts_at_the_next_frame()
    {
        var template = Runtime.CreateObject("Template");
        var original = template.AddComponent(new CountingProbe(_journal));
        // Uses up the template's own start, so the single start line expected at the end belongs
        // to the copy.
        _host.RunFrame();
        _journal.Clear();

        var copy = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copied = copy.GetComponent<CountingProbe>()!;

        Assert.Equal(["create counter"], _journal);
        Assert.NotSame(original, copied);
        Assert.Equal(1, original.CreateCount);
        _host.RunFrame();
        // Both components are updated before either gets its late update, which is why these lines
        // come in pairs.
        Assert.Equal(["create counter", "start counter", "update counter", "update counter", "late counter", "late counter"], _journal);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_waits_for_activation()
    {
        var template = Runtime.CreateObject("Template");
        template.AddComponent(new CountingProbe(_journal));
        // The copy takes over this inactive state. The journal is cleared right after, so a line
        // that appears later can only come from the copy.
        template.SetActive(false);
        _journal.Clear();

        var copy = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Empty(_journal);

        copy.SetActive(true);
        Assert.Equal(["create counter"], _journal);
    }

    /// <summary>
    /// Its one constructor needs the journal, so a copy cannot be made through a parameterless one.
    /// The copy writes to the same list as the template's component, and the tests rely on that to
    /// see its lines.
    /// </summary>
    private sealed class CountingProbe(List<string> journal) : Component
    {
        public int CreateCount { get; private set; }

        protected internal override void OnCreate()
        {
            CreateCount++;
            journal.Add("create counter");
        }

        protected internal override void OnStart() => journal.Add("start counter");

        protected internal override void OnUpdate() => journal.Add("update counter");

        protected internal override void OnLateUpdate() => journal.Add("late counter");
    }
}
