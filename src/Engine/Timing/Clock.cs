namespace TableFlick.Engine.Timing;

/// <summary>
/// The frame clock. Scaled time drives game logic, waits and physics; unscaled (real) time drives
/// real-time waits and audio. Times are kept in double so long sessions keep their precision.
/// </summary>
public sealed class Clock
{
    /// <summary>
    /// Slack for comparing times against ends and deadlines: frame times summed in binary fall a hair short of round
    /// values (90 × 1/60 &lt; 1.5), which would cost one extra frame; a microsecond is far below any frame.
    /// </summary>
    public const double Tolerance = 1e-6;

    private float _timeScale = 1f;
    private double _sceneLoadedAt;

    /// <summary>Multiplier of scaled time; 0 freezes every scaled wait, slide and the physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The physics step a clock starts with, and the one screens put back.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Cap on one frame's scaled delta, so a stall cannot tunnel the ball through a wall.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled time of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Wall-clock time of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the program started; stands still at time scale 0.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the program started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds since the active scene was loaded; 0 in the frame of the load.</summary>
    public float TimeSinceSceneLoad => (float)SecondsSinceSceneLoad;

    /// <summary><see cref="TimeSinceSceneLoad"/> at full precision, for comparisons against an end with <see cref="Tolerance"/>.</summary>
    public double SecondsSinceSceneLoad => GameTime - _sceneLoadedAt;

    /// <summary>Number of the current frame, counting from 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Moves time on by one frame; with <paramref name="holdScaledTime"/> only real time moves.</summary>
    internal void Advance(double unscaledDelta, bool holdScaledTime = false)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        RealTime += unscaledDelta;
        var scaled = holdScaledTime ? 0 : Math.Min(unscaledDelta * _timeScale, MaxDeltaTime);
        DeltaTime = (float)scaled;
        GameTime += scaled;
    }

    internal void MarkSceneLoaded() => _sceneLoadedAt = GameTime;
}
