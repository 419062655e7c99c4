using System.Collections.Concurrent;
using System.Reflection;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// The started, awake components that have a given per-frame step, in the order of their objects' creation and then of
/// their place on the object, so a frame walks only what has work and in the same order as a walk over every object would.
/// </summary>
internal sealed class StepList(StepList.Membership membership)
{
    /// <summary>Which of a component's lists this is, so it knows whether it is listed here.</summary>
    [Flags]
    internal enum Membership
    {
        None = 0,
        Updates = 1,
        LateUpdates = 2,
    }

    // Which steps each kind has, found by reflection once per kind.
    private static readonly ConcurrentDictionary<Type, Membership> StepsOfKind = new();

    private readonly List<Component> _members = new(64);
    private bool _sleepersListed;

    public int Count => _members.Count;

    public Component this[int index] => _members[index];

    /// <summary>The member being stepped while the list is walked, else −1; a member woken before it waits for the next walk.</summary>
    public int Cursor { get; set; } = -1;

    /// <summary>Whether <paramref name="kind"/> has a step of its own named <paramref name="step"/> (the base one does nothing).</summary>
    private static bool Overridden(Type kind, string step) =>
        kind.GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>Adds <paramref name="component"/> if its kind has this step, it is awake and not listed yet.</summary>
    public void AddIfStepped(Component component)
    {
        if (component.IsAsleep || (component.ListedIn & membership) != 0)
        {
            return;
        }

        var stepped = StepsOfKind.GetOrAdd(component.GetType(), static kind => StepsOf(kind));
        if ((stepped & membership) == 0)
        {
            return;
        }

        var at = _members.Count;
        while (at > 0 && ComesBefore(component, _members[at - 1]))
        {
            at--;
        }

        _members.Insert(at, component);
        component.ListedIn |= membership;
        if (at <= Cursor)
        {
            Cursor++;
        }
    }

    private static Membership StepsOf(Type kind) =>
        (Overridden(kind, nameof(Component.OnUpdate)) ? Membership.Updates : Membership.None) |
        (Overridden(kind, nameof(Component.OnLateUpdate)) ? Membership.LateUpdates : Membership.None);

    /// <summary>A member fell asleep: it is skipped from now on and leaves the list before the next walk.</summary>
    public void NoteSleeper() => _sleepersListed = true;

    /// <summary>Drops the members that fell asleep since the last walk; called between walks only.</summary>
    public void DropSleepers()
    {
        if (!_sleepersListed)
        {
            return;
        }

        _sleepersListed = false;
        Drop(static member => member.IsAsleep);
    }

    /// <summary>Drops the components of destroyed objects.</summary>
    public void RemoveDestroyed() => Drop(static member => member.IsDestroyed);

    internal static bool ComesBefore(Component a, Component b)
    {
        var objectA = a.SceneObject.CreationOrder;
        var objectB = b.SceneObject.CreationOrder;
        return objectA != objectB ? objectA < objectB : a.PlaceOnObject < b.PlaceOnObject;
    }

    private void Drop(Predicate<Component> leaving)
    {
        var write = 0;
        for (var read = 0; read < _members.Count; read++)
        {
            var member = _members[read];
            if (leaving(member))
            {
                member.ListedIn &= ~membership;
            }
            else
            {
                _members[write++] = member;
            }
        }

        _members.RemoveRange(write, _members.Count - write);
    }
}
