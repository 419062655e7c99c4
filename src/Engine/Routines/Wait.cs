namespace TableFlick.Engine.Routines;

/// <summary>What a routine waits for before its next step. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, WaitSignal? signal = null)
    {
        Kind = kind;
        Seconds = seconds;
        Signal = signal;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public WaitSignal? Signal { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume once <paramref name="signal"/> is raised (at the earliest in the next frame).</summary>
    public static Wait For(WaitSignal signal) => new(WaitKind.Signal, 0f, signal);
}

public enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Signal,
}
