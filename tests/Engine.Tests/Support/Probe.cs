/*
 * Records the engine's calls to a component as lines of text, so that a test can compare their
 * order with an expected list. Each overridden step adds its line first and then runs its hook, if
 * it has one, so whatever the hook causes appears after the step itself. Probes given the same
 * list interleave their lines, which shows the order between objects as well.
 */
using TableFlick.Engine.Routines;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Tests.Support;

/// <summary>
/// A component that writes each engine call it gets into a shared journal ("update A"), and runs an optional hook in that step.
/// </summary>
public sealed class Probe : Component
{
    public Probe(string label, List<string> journal)
    {
        Label = label;
        Journal = journal;
    }

    public string Label { get; }

    public List<string> Journal { get; }

    /// <summary>Write the per-frame steps too, not only creation, start and events.</summary>
    public bool RecordsFrameSteps { get; init; } = true;

    public Action<Probe>? OnCreated { get; init; }

    public Action<Probe>? OnStarted { get; init; }

    /// <summary>
    /// Settable after construction, unlike the creation and start hooks, so a test can change the
    /// per-frame behaviour while the scene is running.
    /// </summary>
    public Action<Probe>? OnUpdated { get; set; }

    public Action<Probe>? OnLateUpdated { get; set; }

    public Action<Probe, SceneObject>? OnContact { get; init; }

    public Action<Probe>? OnDestroying { get; init; }

    public int CreateCount { get; private set; }

    public long Frame => Runtime.Clock.FrameCount;

    /// <summary>A routine that writes "routine {Label}" at each step, forever, a frame apart.</summary>
    public IEnumerator<Wait> Ticking()
    {
        // The loop has no end of its own, so the routine runs until it is stopped from outside. As
        // an iterator it writes nothing until it is first advanced.
        while (true)
        {
            Journal.Add($"routine {Label}");
            yield return Wait.NextFrame;
        }
    }

    protected internal override void OnCreate()
    {
        // Counted before the hook runs, so the hook already sees this creation in CreateCount.
        CreateCount++;
        Journal.Add($"create {Label}");
        OnCreated?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Journal.Add($"start {Label}");
        OnStarted?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        // The flag silences the journal line only; the hook below runs either way.
        if (RecordsFrameSteps)
        {
            Journal.Add($"update {Label}");
        }

        OnUpdated?.Invoke(this);
    }

    protected internal override void OnLateUpdate()
    {
        if (RecordsFrameSteps)
        {
            Journal.Add($"late {Label}");
        }

        OnLateUpdated?.Invoke(this);
    }

    protected internal override void OnDestroyed()
    {
        Journal.Add($"destroyed {Label}");
        OnDestroying?.Invoke(this);
    }

    protected internal override void OnContactBegin(SceneObject other)
    {
        Journal.Add($"contact {Label} {other.Name}");
        OnContact?.Invoke(this, other);
    }

    protected internal override void OnTriggerEnter(SceneObject other) => Journal.Add($"trigger {Label} {other.Name}");

    protected internal override void OnPointerPress() => Journal.Add($"press {Label}");

    protected internal override void OnPointerDrag() => Journal.Add($"drag {Label}");

    protected internal override void OnPointerRelease() => Journal.Add($"release {Label}");
}
