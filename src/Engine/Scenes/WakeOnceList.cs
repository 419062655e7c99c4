namespace TableFlick.Engine.Scenes;

/// <summary>Sleeping components to wake at the next event of one kind, each listed once and woken once.</summary>
internal sealed class WakeOnceList
{
    private readonly List<Component> _listeners = new(2);

    public void Add(Component listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    /// <summary>Wakes the listeners that <paramref name="wakes"/> (every one when null) says the event is for, and forgets them all.</summary>
    public void WakeAll(Predicate<Component>? wakes = null)
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _listeners.Count; i++)
        {
            if (wakes is null || wakes(_listeners[i]))
            {
                _listeners[i].Wake();
            }
        }

        _listeners.Clear();
    }

    public void RemoveDestroyed() => _listeners.RemoveAll(static listener => listener.IsDestroyed);
}
