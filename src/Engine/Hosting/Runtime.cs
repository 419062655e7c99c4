using System.Numerics;
using System.Runtime.ExceptionServices;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Routines;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// The engine: the live scene objects and the services the game uses, stepped one frame at a time by a host
/// (the desktop backend or <see cref="HeadlessHost"/>).
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Component> _awaitingCreation = new(256);
    private readonly List<Component> _awaitingStart = new(256);
    private readonly List<Component> _starting = new(256);
    private readonly StepList _updates = new(StepList.Membership.Updates);
    private readonly StepList _lateUpdates = new(StepList.Membership.LateUpdates);
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = [];
    private readonly List<IInputOverlay> _inputOverlays = [];
    private readonly WakeOnceList _keySleepers = new();
    private readonly WakeOnceList _pointerListeners = new();
    private readonly WakeOnceList _viewListeners = new();
    private readonly List<TrailRenderer> _trails = [];
    private readonly RoutineScheduler _routines;
    private readonly PointerDispatcher _pointer;
    private readonly ErrorLog _errors;
    private int _buildDepth;
    private long _changeStamps;
    private long _createdObjects;
    private bool _compactionDue;
    private Camera? _mainCamera;
    private bool _mainCameraStale = true;

    public Runtime(IPreferenceStore preferences, RandomSource random, Log log)
    {
        Preferences = preferences;
        Random = random;
        Log = log;
        _errors = new ErrorLog(log);
        Clock = new Clock();
        Input = new InputState();
        Scenes = new SceneManager(log);
        Audio = new AudioSystem(Clock);
        Debug = new DebugDraw(Clock, Settings);
        Physics = new PhysicsWorld(this);
        _routines = new RoutineScheduler(Clock, ReportError);
        _pointer = new PointerDispatcher(this);
        Screen.Resized = NoteViewChange;
    }

    public Clock Clock { get; }

    public InputState Input { get; }

    public RandomSource Random { get; }

    public Log Log { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public IPreferenceStore Preferences { get; }

    public AudioSystem Audio { get; }

    public DebugDraw Debug { get; }

    public DisplaySettings Display { get; } = new();

    public PlayerSettings Settings { get; } = new();

    /// <summary>The shelf of files the game keeps beside its saved data (match recordings); memory unless the program gives a folder.</summary>
    public IFileShelf Files { get; set; } = new InMemoryShelf();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Rethrow errors of components and routines instead of logging them (tests).</summary>
    public bool StrictErrors { get; set; }

    /// <summary>Every live object, in the order of creation.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public int RunningRoutineCount => _routines.Count;

    /// <summary>The active camera tagged "MainCamera", else the first active camera; found again only after cameras or tags change.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCameraStale)
            {
                _mainCamera = FindMainCamera();
                _mainCameraStale = false;
            }

            return _mainCamera;
        }
    }

    /// <summary>Lets <paramref name="overlay"/> see each frame's input right after it is latched, before the game does.</summary>
    public void AddInputOverlay(IInputOverlay overlay)
    {
        if (!_inputOverlays.Contains(overlay))
        {
            _inputOverlays.Add(overlay);
        }
    }

    public void RemoveInputOverlay(IInputOverlay overlay) => _inputOverlays.Remove(overlay);

    public SceneObject CreateObject(string name, string tag = SceneObject.Untagged)
    {
        var created = new SceneObject(this, name, tag, ++_createdObjects);
        _objects.Add(created);
        return created;
    }

    /// <summary>The first active object with <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var candidate = _objects[i];
            if (!candidate.IsDestroyed && candidate.ActiveInHierarchy && candidate.Tag == tag)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Every active object with <paramref name="tag"/>, in the order of creation.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var candidate in _objects)
        {
            if (!candidate.IsDestroyed && candidate.ActiveInHierarchy && candidate.Tag == tag)
            {
                found.Add(candidate);
            }
        }

        return [.. found];
    }

    /// <summary>The first active object named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var candidate in _objects)
        {
            if (!candidate.IsDestroyed && candidate.ActiveInHierarchy && candidate.Name == name)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The components of kind <typeparamref name="T"/> on active objects, in the order of creation.</summary>
    public T[] FindAllWith<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var candidate in _objects)
        {
            if (candidate.IsDestroyed || !candidate.ActiveInHierarchy)
            {
                continue;
            }

            var components = candidate.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T match)
                {
                    found.Add(match);
                }
            }
        }

        return [.. found];
    }

    /// <summary>A copy of <paramref name="template"/> and its children, with components and materials of their own, placed in the world.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        _buildDepth++;
        SceneObject copy;
        try
        {
            copy = CopyTree(template, null);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            _buildDepth--;
        }

        RunAwaitedCreations();
        return copy;
    }

    /// <summary>Destroys <paramref name="target"/> and its children now, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.GameTime + delay));
            return;
        }

        DestroyTree(target);
    }

    /// <summary>One frame: clock, input edges (offered to the input overlays first), scene load, first-frame steps, physics, pointer events, per-frame steps, routines, after-frame steps.</summary>
    public void Frame(double unscaledDelta)
    {
        Clock.Advance(unscaledDelta, AnyOverlayHoldsGame());
        Input.Latch();
        WakeKeySleepers();
        WakePointerListeners();
        OfferInputToOverlays();
        Audio.ClearPending();
        Debug.Expire();
        if (Scenes.PendingLoad is not null)
        {
            LoadPendingScene();
        }

        RunStarts();
        SimulatePhysics();
        _pointer.Dispatch();
        RunUpdates();
        _routines.ResumeDue();
        RunLateUpdates();
        EndFrame();
    }

    /// <summary>Stops and destroys everything, the kept objects too (program exit).</summary>
    public void Shutdown()
    {
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            DestroyTree(_objects[i]);
        }

        RemoveDestroyed();
        _errors.Flush();
    }

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> body) => _routines.Start(owner, body);

    /// <summary>Trails record their object's path at the end of every frame while they live.</summary>
    internal void AddTrail(TrailRenderer trail) => _trails.Add(trail);

    internal void RemoveTrail(TrailRenderer trail) => _trails.Remove(trail);

    /// <summary>A new, larger stamp for a transform that changed; one runtime lives on one thread, so no atomics.</summary>
    internal long NextChangeStamp() => ++_changeStamps;

    /// <summary>
    /// Rises with every change to what is watched (<see cref="Transform.Watch"/>, <see cref="SceneObject.WatchVisibility"/>):
    /// while it stands where a reader saw it, nothing the reader watches has changed since.
    /// </summary>
    public long WatchedChanges { get; private set; }

    internal void NoteWatchedChange() => WatchedChanges++;

    /// <summary>A tag decides which camera is the main one.</summary>
    internal void OnTagChanged() => NoteMainCameraMayChange();

    /// <summary>
    /// Wakes <paramref name="listener"/> once, in the first frame from the next in which the pointer stands elsewhere or
    /// its button goes down or up; a component that follows the pointer may sleep meanwhile.
    /// </summary>
    public void WakeOnPointer(Component listener) => _pointerListeners.Add(listener);

    /// <summary>
    /// Wakes <paramref name="listener"/> once, as soon as a screen point may map elsewhere through the main camera: a
    /// camera or one of its ancestors moved, a camera came, went or was switched, a projection setting or the screen's
    /// size changed. A component that converts screen points may sleep meanwhile.
    /// </summary>
    public void WakeOnViewChange(Component listener) => _viewListeners.Add(listener);

    /// <summary>Rises whenever a screen point may map elsewhere (the changes <see cref="WakeOnViewChange"/> wakes on).</summary>
    public long ViewChanges { get; private set; }

    internal void NoteViewChange()
    {
        ViewChanges++;
        _viewListeners.WakeAll();
    }

    internal void NoteSleeper(Component component)
    {
        if ((component.ListedIn & StepList.Membership.Updates) != 0)
        {
            _updates.NoteSleeper();
        }

        if ((component.ListedIn & StepList.Membership.LateUpdates) != 0)
        {
            _lateUpdates.NoteSleeper();
        }
    }

    internal void WakeOnKey(Component component) => _keySleepers.Add(component);

    internal void OnWoken(Component component)
    {
        _updates.AddIfStepped(component);
        _lateUpdates.AddIfStepped(component);
    }

    internal void OnComponentAdded(Component component)
    {
        NoteCamera(component);
        if (_buildDepth > 0)
        {
            _awaitingCreation.Add(component);
        }
        else if (component.SceneObject.ActiveInHierarchy)
        {
            Create(component);
        }
    }

    internal void OnActivationChanged(Component component, bool active)
    {
        NoteCamera(component);
        if (active && !component.IsCreated)
        {
            if (_buildDepth == 0)
            {
                Create(component);
            }
            else
            {
                // Woken while a scene or a copy is being built: created with the others when the build ends.
                _awaitingCreation.Add(component);
            }
        }
        else if (active && !component.IsStarted)
        {
            _awaitingStart.Add(component);
        }

        if (component.IsCreated)
        {
            Invoke(component, static c => c.OnActivationChanged(c.SceneObject.ActiveInHierarchy), "OnActivationChanged");
        }
    }

    /// <summary>Delivers a contact that began between <paramref name="a"/> and <paramref name="b"/> to both.</summary>
    internal void DeliverContactBegin(SceneObject a, SceneObject b)
    {
        Deliver(a, b, static (c, other) => c.OnContactBegin(other));
        Deliver(b, a, static (c, other) => c.OnContactBegin(other));
    }

    /// <summary>Delivers an entry of <paramref name="body"/> into <paramref name="trigger"/> to both.</summary>
    internal void DeliverTriggerEnter(SceneObject trigger, SceneObject body)
    {
        Deliver(body, trigger, static (c, other) => c.OnTriggerEnter(other));
        Deliver(trigger, body, static (c, other) => c.OnTriggerEnter(other));
    }

    internal void ReportError(Exception error, string where)
    {
        if (StrictErrors)
        {
            ExceptionDispatchInfo.Capture(error).Throw();
        }

        _errors.Report(error, where);
    }

    internal void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception error)
        {
            ReportError(error, $"{component.GetType().Name}.{stepName} on \"{component.SceneObject.Name}\"");
        }
    }

    // The solver is not game code, but a fault in it must reach the log like one, not end the frame loop.
    private void SimulatePhysics()
    {
        try
        {
            Physics.Simulate(Clock.DeltaTime);
        }
        catch (Exception error)
        {
            ReportError(error, "physics step");
        }
    }

    private void WakeKeySleepers()
    {
        if (Input.AnyKeyMoved)
        {
            _keySleepers.WakeAll(static sleeper => sleeper.WakesOnKey);
        }
    }

    private void WakePointerListeners()
    {
        if (Input.PointerMoved)
        {
            _pointerListeners.WakeAll();
        }
    }

    private void NoteMainCameraMayChange()
    {
        _mainCameraStale = true;
        NoteViewChange();
    }

    private bool AnyOverlayHoldsGame()
    {
        for (var i = 0; i < _inputOverlays.Count; i++)
        {
            if (_inputOverlays[i].HoldsGame)
            {
                return true;
            }
        }

        return false;
    }

    private void OfferInputToOverlays()
    {
        // Index loop: an overlay may close itself and leave the list while it reads the input.
        for (var i = 0; i < _inputOverlays.Count; i++)
        {
            var overlay = _inputOverlays[i];
            try
            {
                overlay.TakeInput(Input);
            }
            catch (Exception error)
            {
                ReportError(error, $"input overlay {overlay.GetType().Name}");
            }
        }
    }

    private void Deliver(SceneObject receiver, SceneObject other, Action<Component, SceneObject> handler)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy)
        {
            return;
        }

        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsCreated)
            {
                continue;
            }

            try
            {
                handler(component, other);
            }
            catch (Exception error)
            {
                ReportError(error, $"{component.GetType().Name} event on \"{receiver.Name}\"");
            }
        }
    }

    private void NoteCamera(Component component)
    {
        if (component is Camera)
        {
            NoteMainCameraMayChange();
        }
    }

    private Camera? FindMainCamera()
    {
        Camera? first = null;
        for (var i = 0; i < _objects.Count; i++)
        {
            var candidate = _objects[i];
            if (candidate.IsDestroyed || !candidate.ActiveInHierarchy)
            {
                continue;
            }

            var camera = candidate.GetComponent<Camera>();
            if (camera is null)
            {
                continue;
            }

            if (candidate.Tag == Camera.MainTag)
            {
                return camera;
            }

            first ??= camera;
        }

        return first;
    }

    private void Create(Component component)
    {
        component.IsCreated = true;
        _awaitingStart.Add(component);
        Invoke(component, static c => c.OnCreate(), "OnCreate");
    }

    private void LoadPendingScene()
    {
        var build = Scenes.TakePendingLoad(out var name);
        _routines.StopWhere(static routine => !routine.Owner.SceneObject.KeptAcrossLoads);
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            var candidate = _objects[i];
            if (!candidate.KeptAcrossLoads && candidate.Transform.Parent is null)
            {
                DestroyTree(candidate);
            }
        }

        _delayedDestroys.RemoveAll(static pending => pending.Target.IsDestroyed);
        RemoveDestroyed();
        Clock.MarkSceneLoaded();
        _buildDepth++;
        try
        {
            build(this);
        }
        catch (Exception error)
        {
            ReportError(error, $"building scene \"{name}\"");
        }
        finally
        {
            _buildDepth--;
        }

        RunAwaitedCreations();
        Log.Info($"Scene \"{name}\" loaded.");
    }

    private void RunAwaitedCreations()
    {
        if (_buildDepth > 0)
        {
            return;
        }

        // Creation steps may add components or copy objects; those join the end of the queue.
        for (var i = 0; i < _awaitingCreation.Count; i++)
        {
            var component = _awaitingCreation[i];
            if (!component.IsCreated && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
            {
                Create(component);
            }
        }

        _awaitingCreation.Clear();
    }

    /// <summary>
    /// Starts the components created since the last pass, in the order of the per-frame steps. Those created by a
    /// start wait for the next frame; those of inactive objects wait until their object is active.
    /// </summary>
    private void RunStarts()
    {
        if (_awaitingStart.Count == 0)
        {
            return;
        }

        _starting.AddRange(_awaitingStart);
        _awaitingStart.Clear();
        _starting.Sort(static (a, b) => a == b ? 0 : StepList.ComesBefore(a, b) ? -1 : 1);
        for (var i = 0; i < _starting.Count; i++)
        {
            var component = _starting[i];
            var target = component.SceneObject;
            if (component.IsStarted || target.IsDestroyed)
            {
                continue;
            }

            // Switched off before its start: it comes back to this list when its object is active again.
            if (!target.ActiveInHierarchy)
            {
                continue;
            }

            component.IsStarted = true;
            _updates.AddIfStepped(component);
            _lateUpdates.AddIfStepped(component);
            Invoke(component, static c => c.OnStart(), "OnStart");
        }

        _starting.Clear();
    }

    private void RunUpdates() => RunStep(_updates, late: false);

    private void RunLateUpdates() => RunStep(_lateUpdates, late: true);

    private void RunStep(StepList steps, bool late)
    {
        // Members join (a start, a wake) and leave (a sleep, a destruction) between walks; one woken during the walk is
        // put in its place and the cursor kept on the member being stepped. One guarded run covers the whole list, so the
        // steady frame pays for no guard per component; a step that throws is reported and the run goes on from the next one.
        steps.DropSleepers();
        steps.Cursor = 0;
        while (steps.Cursor < steps.Count)
        {
            try
            {
                for (; steps.Cursor < steps.Count; steps.Cursor++)
                {
                    var component = steps[steps.Cursor];
                    if (component.IsAsleep)
                    {
                        continue;
                    }

                    var target = component.SceneObject;
                    if (target.ActiveInHierarchy && !target.IsDestroyed)
                    {
                        if (late)
                        {
                            component.OnLateUpdate();
                        }
                        else
                        {
                            component.OnUpdate();
                        }
                    }
                }
            }
            catch (Exception error)
            {
                var component = steps[steps.Cursor];
                ReportError(error, $"{component.GetType().Name}.{(late ? nameof(Component.OnLateUpdate) : nameof(Component.OnUpdate))} on \"{component.SceneObject.Name}\"");
                steps.Cursor++;
            }
        }

        steps.Cursor = -1;
    }

    private void EndFrame()
    {
        var now = Clock.GameTime;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At <= now)
            {
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                DestroyTree(target);
            }
        }

        for (var i = 0; i < _trails.Count; i++)
        {
            _trails[i].Record(now);
        }

        RemoveDestroyed();
    }

    private void DestroyTree(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // Marked first: a callback below that destroys this object or its parent again must find it gone.
        target.IsDestroyed = true;
        _compactionDue = true;
        _routines.NoteOwnerDestroyed();
        var children = target.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].SceneObject);
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            NoteCamera(components[i]);
            if (components[i].IsCreated)
            {
                Invoke(components[i], static c => c.OnDestroyed(), "OnDestroyed");
            }
        }

        target.Transform.Parent?.DetachChild(target.Transform);
    }

    private void RemoveDestroyed()
    {
        if (!_compactionDue)
        {
            return;
        }

        _compactionDue = false;
        _updates.RemoveDestroyed();
        _lateUpdates.RemoveDestroyed();
        _keySleepers.RemoveDestroyed();
        _pointerListeners.RemoveDestroyed();
        _viewListeners.RemoveDestroyed();
        Physics.RemoveDestroyedListeners();
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            if (!_objects[read].IsDestroyed)
            {
                _objects[write++] = _objects[read];
            }
        }

        if (write < _objects.Count)
        {
            _objects.RemoveRange(write, _objects.Count - write);
            _routines.StopWhere(static routine => routine.Owner.IsDestroyed);
        }
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent)
    {
        var copy = CreateObject(source.Name, source.Tag);
        copy.Layer = source.Layer;
        copy.Transform.SetParent(parent);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.SetActive(source.ActiveSelf);
        foreach (var component in source.Components)
        {
            copy.AddComponent(component.CloneForCopy());
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform);
        }

        return copy;
    }
}
