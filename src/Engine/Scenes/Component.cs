using System.Diagnostics.CodeAnalysis;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Routines;

namespace TableFlick.Engine.Scenes;

/// <summary>
/// One behaviour of a scene object. The engine calls the steps below; objects inactive in the hierarchy get none of them.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // The throw stays out of line, so that this getter, on every step's path, is inlined.
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public bool IsDestroyed => _sceneObject?.IsDestroyed ?? false;

    internal bool IsAttached => _sceneObject is not null;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>
    /// Left out of the per-frame and after-frame steps until <see cref="Wake"/>; every other call (creation, start,
    /// contacts, pointer, activation) still comes.
    /// </summary>
    public bool IsAsleep { get; private set; }

    /// <summary>Asleep until a key moves (<see cref="SleepUntilKey"/>); a later sleep or wake of any kind ends that.</summary>
    internal bool WakesOnKey { get; private set; }

    /// <summary>The frame's step lists this component is in.</summary>
    internal StepList.Membership ListedIn { get; set; }

    /// <summary>Index among its object's components.</summary>
    internal int PlaceOnObject { get; private set; }

    /// <summary>Starts a timed routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Runtime.StartRoutine(this, body);

    /// <summary>
    /// Leaves the per-frame and after-frame steps out from now on, this frame's too, until <see cref="Wake"/>: for a
    /// component whose steps have nothing to do until something it is told about happens.
    /// </summary>
    public void Sleep()
    {
        WakesOnKey = false;
        if (IsAsleep)
        {
            return;
        }

        IsAsleep = true;
        if (IsAttached && ListedIn != StepList.Membership.None)
        {
            Runtime.NoteSleeper(this);
        }
    }

    /// <summary>Sleeps (see <see cref="Sleep"/>) until the next frame in which a key goes down or up, or an earlier wake.</summary>
    public void SleepUntilKey()
    {
        Sleep();
        WakesOnKey = true;
        Runtime.WakeOnKey(this);
    }

    /// <summary>Brings the steps back: woken during the frame's walk, it takes its step in this walk if its turn is still to come.</summary>
    public void Wake()
    {
        WakesOnKey = false;
        if (!IsAsleep)
        {
            return;
        }

        IsAsleep = false;
        if (IsAttached && IsStarted && !IsDestroyed)
        {
            Runtime.OnWoken(this);
        }
    }

    /// <summary>Creation step: once, when the scene is built (in the order components were added) or the component is added.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Before the first frame in which the component takes part.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>After every component's per-frame step and the routines of the frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>A contact of this object's collider with <paramref name="other"/> has begun.</summary>
    protected internal virtual void OnContactBegin(SceneObject other)
    {
    }

    /// <summary>This object has entered the trigger volume <paramref name="other"/>, or <paramref name="other"/> has entered this trigger.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject other)
    {
    }

    /// <summary>The primary pointer went down on this object's collider.</summary>
    protected internal virtual void OnPointerPress()
    {
    }

    /// <summary>Every frame while the pointer that went down on this object is held, moving or not.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>The pointer that went down on this object was released, wherever it was.</summary>
    protected internal virtual void OnPointerRelease()
    {
    }

    /// <summary>The press on this object ended with no release: an overlay took the input while it was held.</summary>
    protected internal virtual void OnPointerCancel()
    {
    }

    /// <summary>The object became active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActivationChanged(bool active)
    {
    }

    /// <summary>The object is being destroyed or its scene unloaded.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A copy of this component for a copied object. Overrides deep-copy what must not be shared.</summary>
    protected internal virtual Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsAsleep = false;
        copy.ListedIn = StepList.Membership.None;
        return copy;
    }

    [DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached.");

    internal void Attach(SceneObject owner, int place)
    {
        _sceneObject = owner;
        PlaceOnObject = place;
    }
}
