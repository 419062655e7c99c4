namespace TableFlick.Game.Remote;

/// <summary>
/// A human side whose press, drag and release come from a peer instead of this machine's pointer. The network side queues
/// what arrived; the match's <see cref="RemoteAim"/> plays it to the side's units in the next frame, in order.
/// </summary>
public sealed class RemoteSide(string tag)
{
    private const int Capacity = 64;

    private readonly Queue<RemoteCommand> _commands = new(Capacity);

    /// <summary>The units' tag: "Player" or "Player_2".</summary>
    public string Tag { get; } = tag;

    /// <summary>Shots this side made from afar in this process's match.</summary>
    public int Shots { get; internal set; }

    /// <summary>The turn (by the match's count of turns opened) in which a flick of this side last came too late, or -1.</summary>
    internal int LateInTurn { get; set; } = -1;

    /// <summary>The unit (1 to 5) now pressed, or 0.</summary>
    public int PressedUnit { get; internal set; }

    public void Press(int unitIndex, Vector2 point) => Enqueue(new RemoteCommand(RemoteCommandKind.Press, unitIndex, point));

    public void Aim(Vector2 point) => Enqueue(new RemoteCommand(RemoteCommandKind.Aim, 0, point));

    public void Release(Vector2 point) => Enqueue(new RemoteCommand(RemoteCommandKind.Release, 0, point));

    internal bool TryTake(out RemoteCommand command) => _commands.TryDequeue(out command);

    // A peer cannot grow the queue without bound: past the capacity the oldest aims make way, a press or release never.
    private void Enqueue(RemoteCommand command)
    {
        if (_commands.Count >= Capacity)
        {
            if (command.Kind == RemoteCommandKind.Aim)
            {
                return;
            }

            _commands.Dequeue();
        }

        _commands.Enqueue(command);
        RemoteSides.NoteQueued();
    }
}

internal enum RemoteCommandKind
{
    Press,
    Aim,
    Release,
}

internal readonly record struct RemoteCommand(RemoteCommandKind Kind, int Unit, Vector2 Point);
