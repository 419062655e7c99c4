using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Scenes;

/// <summary>An object of a scene: a name, a tag, a layer, a transform, an active flag and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _kept;
    private bool _visibilityWatched;
    private bool _destroyed;
    private int _layer;
    private string _tag;

    internal SceneObject(Runtime runtime, string name, string tag, long creationOrder)
    {
        Runtime = runtime;
        Name = name;
        _tag = tag;
        CreationOrder = creationOrder;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Runtime.OnTagChanged();
        }
    }

    /// <summary>Physics and ray-cast layer, 0 to 31 (see <see cref="Physics.Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value != _layer)
            {
                _layer = value;
                Runtime.Physics.NoteRaycastChange();
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            NoteVisibilityChange();
        }
    }

    /// <summary>Survives scene loads: marked itself, or a descendant of a marked object (children added later too).</summary>
    public bool KeptAcrossLoads => _kept || (Transform.Parent?.SceneObject.KeptAcrossLoads ?? false);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Rises with each object the runtime creates; the per-frame steps run in this order.</summary>
    internal long CreationOrder { get; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        NoteVisibilityChange();
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Watched from now on: a switch of this object, its own or its hierarchy's, of one of its renderers, or its
    /// destruction raises <see cref="Runtime.WatchedChanges"/>. Watching raises it too, so that a reader's next look takes it in.
    /// </summary>
    public void WatchVisibility()
    {
        if (_visibilityWatched)
        {
            return;
        }

        _visibilityWatched = true;
        Runtime.NoteWatchedChange();
    }

    /// <summary>Marks this object, with its children, to survive scene loads.</summary>
    public void KeepAcrossLoads() => _kept = true;

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to \"{component.SceneObject.Name}\".");
        }

        component.Attach(this, _components.Count);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of kind <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this object or a descendant, or null.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"{Name} [{Tag}]";

    /// <summary>Something that decides whether this object shows changed: its activity, a renderer's switch, its end.</summary>
    internal void NoteVisibilityChange()
    {
        if (_visibilityWatched)
        {
            Runtime.NoteWatchedChange();
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var active = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        // Index loops: a handler may add components or children as the object switches.
        if (active != ActiveInHierarchy)
        {
            ActiveInHierarchy = active;
            NoteVisibilityChange();
            for (var i = 0; i < _components.Count; i++)
            {
                Runtime.OnActivationChanged(_components[i], active);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }
}
