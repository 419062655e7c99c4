using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Rendering;

/// <summary>Something the backend draws for its object. Switching it off hides it.</summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached)
            {
                SceneObject.NoteVisibilityChange();
            }

            OnEnabledChanged(value);
        }
    }

    public Material Material { get; set; } = new();

    /// <summary>
    /// Drawn over every solid shape whatever their depths (markers that must never hide behind what they mark); flat and
    /// see-through things still cover it or not by depth.
    /// </summary>
    public bool DrawsOverSolids { get; set; }

    /// <summary>Drawn when enabled and its object is active.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnEnabledChanged(bool enabled)
    {
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (Renderer)base.CloneForCopy();
        copy.Material = Material.Clone();
        return copy;
    }
}
