namespace TableFlick.Online.Protocol;

/// <summary>Why a message from a peer was dropped.</summary>
public enum Fault
{
    Unreadable,
    OutOfOrder,
    OtherSidesUnit,
    OutOfTurn,
    TooStrong,
    OffThePitch,
}

/// <summary>
/// Checks what one seat's peer sends before any of it reaches the match: a message that does not parse, comes out of
/// order, names a unit the seat does not play, comes outside the seat's turn, carries more than the game's maximum power
/// or points off the pitch is dropped. Each kind of fault is logged once per seat, so a flood cannot fill the log.
/// </summary>
public sealed class FlickGuard(int side, Log log)
{
    /// <summary>The largest drag power a flick can have (12 per unit of drag, up to a drag of 3).</summary>
    public const float MaxPower = 36f;

    // Points beyond the window's picture of the pitch cannot come from a real pointer.
    private const float MaxAbsX = 40f;
    private const float MaxAbsY = 25f;
    private const float PowerSlack = 1e-3f;
    private const int Units = 5;
    private const int MaxAhead = 4;

    private readonly HashSet<Fault> _logged = [];
    private int _flick = -1;
    private int _step = -1;
    private bool _held;

    public int Side { get; } = side;

    /// <summary>How many messages were dropped, of every kind.</summary>
    public int Dropped { get; private set; }

    /// <summary>True when <paramref name="bytes"/> is a flick message this seat may send now; the message is then in <paramref name="message"/>.</summary>
    public bool Admit(ReadOnlySpan<byte> bytes, bool sideToMove, out FlickMessage message)
    {
        if (!FlickMessage.TryRead(bytes, out message))
        {
            return Drop(Fault.Unreadable);
        }

        if (!float.IsFinite(message.Point.X) || !float.IsFinite(message.Point.Y)
            || MathF.Abs(message.Point.X) > MaxAbsX || MathF.Abs(message.Point.Y) > MaxAbsY)
        {
            return Drop(Fault.OffThePitch);
        }

        switch (message.Kind)
        {
            case MessageKind.Press:
                if (message.Flick <= _flick)
                {
                    return Drop(Fault.OutOfOrder);
                }

                if (message.Side != Side || message.Unit is < 1 or > Units)
                {
                    return Drop(Fault.OtherSidesUnit);
                }

                if (!sideToMove)
                {
                    return Drop(Fault.OutOfTurn);
                }

                _flick = message.Flick;
                _step = -1;
                _held = true;
                return true;
            case MessageKind.Aim:
                // Aims travel apart from presses, so one may overtake the press of its flick: not a fault, just early.
                if (message.Flick > _flick && message.Flick - _flick < MaxAhead)
                {
                    return false;
                }

                // An aim sent just before its release may arrive after it: late, not hostile.
                if (!_held && message.Flick == _flick)
                {
                    return false;
                }

                if (!_held || message.Flick != _flick || message.Step <= _step)
                {
                    return Drop(Fault.OutOfOrder);
                }

                if (!sideToMove)
                {
                    return Drop(Fault.OutOfTurn);
                }

                _step = message.Step;
                return true;
            default:
                if (!_held || message.Flick != _flick)
                {
                    return Drop(Fault.OutOfOrder);
                }

                if (!float.IsFinite(message.Power) || message.Power < 0f || message.Power > MaxPower + PowerSlack)
                {
                    return Drop(Fault.TooStrong);
                }

                // A release ends the flick whatever the turn: the unit is let go, and the flick control refuses the shot.
                _held = false;
                return true;
        }
    }

    /// <summary>A message of a kind the seat may not send, or one that does not parse.</summary>
    public bool Drop(Fault fault)
    {
        Dropped++;
        if (_logged.Add(fault))
        {
            log.Warning($"Dropped a message from the player on side {Side}: {Describe(fault)}; more of this kind are dropped without a word.");
        }

        return false;
    }

    /// <summary>A rejoined peer starts counting its flicks afresh.</summary>
    public void Restart()
    {
        _flick = -1;
        _step = -1;
        _held = false;
    }

    private static string Describe(Fault fault) => fault switch
    {
        Fault.Unreadable => "it does not parse",
        Fault.OutOfOrder => "it arrived out of order",
        Fault.OtherSidesUnit => "it names a unit of the other side",
        Fault.OutOfTurn => "it came outside that side's turn",
        Fault.TooStrong => "it carries more than the maximum power",
        _ => "it points off the pitch",
    };
}
