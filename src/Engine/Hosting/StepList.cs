using System.Collections.Concurrent;
using System.Reflection;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// The started components that have a given per-frame step, in the order of their objects' creation and then of their
/// place on the object, so a frame walks only what has work and in the same order as a walk over every object would.
/// </summary>
internal sealed class StepList(string stepName)
{
    private static readonly ConcurrentDictionary<(Type Kind, string Step), bool> Overrides = new();

    private readonly List<Component> _members = new(64);

    public int Count => _members.Count;

    public Component this[int index] => _members[index];

    /// <summary>Whether <paramref name="kind"/> has a step of its own named <paramref name="step"/> (the base one does nothing).</summary>
    public static bool Overridden(Type kind, string step) =>
        Overrides.GetOrAdd((kind, step), static key =>
            key.Kind.GetMethod(key.Step, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    /// <summary>Adds <paramref name="component"/> if its kind has this step.</summary>
    public void AddIfStepped(Component component)
    {
        if (!Overridden(component.GetType(), stepName))
        {
            return;
        }

        var at = _members.Count;
        while (at > 0 && ComesBefore(component, _members[at - 1]))
        {
            at--;
        }

        _members.Insert(at, component);
    }

    /// <summary>Drops the components of destroyed objects.</summary>
    public void RemoveDestroyed() => _members.RemoveAll(static member => member.IsDestroyed);

    internal static bool ComesBefore(Component a, Component b)
    {
        var objectA = a.SceneObject.CreationOrder;
        var objectB = b.SceneObject.CreationOrder;
        return objectA != objectB ? objectA < objectB : a.PlaceOnObject < b.PlaceOnObject;
    }
}
