using TableFlick.Game.Replays;

namespace TableFlick.Game.Remote;

/// <summary>
/// The joiner's picture clock: snapshots from the host are kept as they arrive, and the picture runs a fixed
/// <see cref="DelayMs"/> behind the newest one, so a late packet finds its place before it is needed. The clock follows
/// the host's match time smoothly, jumps only when it has fallen far behind, and never runs past the newest snapshot.
/// </summary>
public sealed class SnapshotTimeline
{
    /// <summary>How far the picture runs behind the newest snapshot: five physics steps.</summary>
    public const int DelayMs = 100;

    private const int Capacity = 64;

    // Further off than this, the clock jumps instead of easing back (a stall, a pause, the first picture).
    private const double JumpMs = 400;
    private const double Ease = 0.1;

    private readonly MatchSnapshot[] _ring = new MatchSnapshot[Capacity];
    private int _start;
    private int _count;
    private double _clockMs = double.NaN;
    private int _playedUpToMs = int.MinValue;

    public SnapshotTimeline()
    {
        for (var i = 0; i < Capacity; i++)
        {
            _ring[i] = new MatchSnapshot();
        }
    }

    /// <summary>The match time the picture shows, in ms; NaN before the first snapshot.</summary>
    public double ClockMs => _clockMs;

    public bool IsEmpty => _count == 0;

    /// <summary>The newest snapshot; only when not <see cref="IsEmpty"/>.</summary>
    public MatchSnapshot Newest => _ring[(_start + _count - 1) % Capacity];

    /// <summary>
    /// Keeps a copy of <paramref name="snapshot"/>. One a little older than the newest is dropped; one far older means the
    /// host restarted the match, and the timeline starts again from it.
    /// </summary>
    public void Push(MatchSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (_count > 0 && snapshot.TimeMs < Newest.TimeMs)
        {
            if (Newest.TimeMs - snapshot.TimeMs <= JumpMs)
            {
                return;
            }

            _count = 0;
            _clockMs = double.NaN;
            _playedUpToMs = int.MinValue;
        }

        if (_count == Capacity)
        {
            _start = (_start + 1) % Capacity;
            _count--;
        }

        _ring[(_start + _count) % Capacity].CopyFrom(snapshot);
        _count++;
    }

    /// <summary>
    /// The host paused with its clocks at <paramref name="still"/>: no snapshot follows until it resumes, so the newest
    /// takes them, and the picture, which runs up to the newest in a pause, shows them.
    /// </summary>
    public void Settle(MatchStill still)
    {
        if (_count == 0)
        {
            return;
        }

        var newest = Newest;
        newest.ClockSeconds = still.ClockSeconds;
        newest.Bar1 = still.Bar1;
        newest.Bar2 = still.Bar2;
    }

    /// <summary>Moves the picture clock on by <paramref name="elapsedMs"/> of wall time.</summary>
    public void Advance(double elapsedMs)
    {
        if (_count == 0)
        {
            return;
        }

        var newest = Newest.TimeMs;
        var target = newest - DelayMs;
        if (double.IsNaN(_clockMs) || Math.Abs(target - _clockMs) > JumpMs)
        {
            _clockMs = target;
        }
        else
        {
            _clockMs += elapsedMs;
            _clockMs += (target - _clockMs) * Ease;
        }

        _clockMs = Math.Min(_clockMs, newest);
    }

    /// <summary>The two snapshots around the picture clock and how far between them it stands (0 to 1).</summary>
    public bool Sample(out MatchSnapshot from, out MatchSnapshot to, out float t)
    {
        from = to = null!;
        t = 0f;
        if (_count == 0)
        {
            return false;
        }

        var clock = _clockMs;
        from = _ring[_start];
        to = from;
        for (var i = 0; i < _count; i++)
        {
            var candidate = _ring[(_start + i) % Capacity];
            if (candidate.TimeMs <= clock)
            {
                from = candidate;
                to = candidate;
            }
            else
            {
                to = candidate;
                break;
            }
        }

        var span = to.TimeMs - from.TimeMs;
        t = span > 0 ? (float)Math.Clamp((clock - from.TimeMs) / span, 0, 1) : 0f;
        return true;
    }

    /// <summary>Calls <paramref name="play"/> once for every snapshot the picture clock has passed since the last call.</summary>
    public void PassedSince(Action<MatchSnapshot> play)
    {
        ArgumentNullException.ThrowIfNull(play);
        for (var i = 0; i < _count; i++)
        {
            var snapshot = _ring[(_start + i) % Capacity];
            if (snapshot.TimeMs > _playedUpToMs && snapshot.TimeMs <= _clockMs)
            {
                play(snapshot);
                _playedUpToMs = snapshot.TimeMs;
            }
        }
    }
}
