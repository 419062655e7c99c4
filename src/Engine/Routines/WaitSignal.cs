namespace TableFlick.Engine.Routines;

/// <summary>
/// Something routines can wait for (<see cref="Wait.For"/>): each <see cref="Raise"/> lets the routines waiting on it
/// resume at the frame's routine pass, this frame's if they did not step in it yet. A routine that waits here costs the
/// frames nothing until then.
/// </summary>
public sealed class WaitSignal
{
    private readonly List<Routine> _waiting = [];

    public void Raise()
    {
        if (_waiting.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _waiting.Count; i++)
        {
            _waiting[i].Release();
        }

        _waiting.Clear();
    }

    internal void Add(Routine routine) => _waiting.Add(routine);

    internal void Remove(Routine routine) => _waiting.Remove(routine);
}
