namespace TableFlick.Game.Replays;

/// <summary>
/// Where a playback of snapshots stands: its position in match seconds between <see cref="Start"/> and <see cref="End"/>,
/// playing or paused, at one of <see cref="Speeds"/>; seeks, and jumps to the goals of the recording.
/// </summary>
public sealed class ReplayPlayback
{
    public const float SeekStep = 5f;

    /// <summary>A jump to a goal lands this long before it, so the goal is seen coming.</summary>
    public const float GoalLeadIn = 4f;

    private static readonly float[] SpeedSteps = [0.25f, 0.5f, 1f, 2f];

    private readonly IReadOnlyList<MatchSnapshot> _snapshots;
    private readonly List<float> _goals = [];
    private readonly List<int> _scorers = [];
    private int _speedIndex = 2;
    private bool _fromStandstill = true;

    public ReplayPlayback(IReadOnlyList<MatchSnapshot> snapshots, float? start = null, float? end = null)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        _snapshots = snapshots;
        var first = snapshots.Count == 0 ? 0f : snapshots[0].Time;
        var last = snapshots.Count == 0 ? 0f : snapshots[^1].Time;
        Start = Math.Clamp(start ?? first, first, last);
        End = Math.Clamp(end ?? last, Start, last);
        Position = Start;
        foreach (var snapshot in snapshots)
        {
            foreach (var matchEvent in snapshot.FrameEvents)
            {
                if (matchEvent.Kind == MatchEventKind.Goal)
                {
                    _goals.Add(snapshot.Time);
                    _scorers.Add((int)matchEvent.Value);
                }
            }
        }
    }

    public static IReadOnlyList<float> Speeds => SpeedSteps;

    public float Start { get; }

    public float End { get; }

    public float Position { get; private set; }

    public bool Playing { get; set; } = true;

    public float Speed => SpeedSteps[_speedIndex];

    public int SpeedIndex
    {
        get => _speedIndex;
        set => _speedIndex = Math.Clamp(value, 0, SpeedSteps.Length - 1);
    }

    public bool AtEnd => Position >= End;

    /// <summary>Match times of the goals, in order.</summary>
    public IReadOnlyList<float> Goals => _goals;

    public float Fraction => End > Start ? (Position - Start) / (End - Start) : 1f;

    public bool IsEmpty => _snapshots.Count == 0;

    /// <summary>Moves on by <paramref name="realSeconds"/> at the speed while playing; the snapshots passed go to <paramref name="passed"/>.</summary>
    public void Advance(float realSeconds, Action<MatchSnapshot>? passed = null)
    {
        if (!Playing || IsEmpty || !(realSeconds > 0f))
        {
            return;
        }

        var from = Position;
        Position = Math.Min(End, Position + (realSeconds * Speed));

        // From a standstill the snapshot under the position has not been passed yet; afterwards each is passed once.
        var first = _fromStandstill ? IndexAfter(from - 1e-4f) : IndexAfter(from);
        _fromStandstill = false;
        for (var i = first; passed is not null && i < _snapshots.Count && _snapshots[i].Time <= Position; i++)
        {
            passed(_snapshots[i]);
        }

        if (AtEnd)
        {
            Playing = false;
        }
    }

    public void Seek(float time)
    {
        Position = Math.Clamp(float.IsFinite(time) ? time : Start, Start, End);
        _fromStandstill = true;
    }

    public void SeekBy(float seconds) => Seek(Position + seconds);

    public void SeekToFraction(float fraction) => Seek(Start + (Math.Clamp(fraction, 0f, 1f) * (End - Start)));

    /// <summary>To the lead-in of the first goal after the position; false (and no move) when there is none.</summary>
    public bool NextGoal()
    {
        foreach (var goal in _goals)
        {
            if (goal - GoalLeadIn > Position + 0.05f)
            {
                Seek(goal - GoalLeadIn);
                return true;
            }
        }

        return false;
    }

    /// <summary>To the lead-in of the last goal before the position, or to the start when none is.</summary>
    public void PreviousGoal()
    {
        for (var i = _goals.Count - 1; i >= 0; i--)
        {
            if (_goals[i] - GoalLeadIn < Position - 0.5f)
            {
                Seek(_goals[i] - GoalLeadIn);
                return;
            }
        }

        Seek(Start);
    }

    /// <summary>The side (1 or 2) that scored the last goal at or before the position; 0 before the first.</summary>
    public int LastScorer()
    {
        var side = 0;
        for (var i = 0; i < _goals.Count && _goals[i] <= Position; i++)
        {
            side = _scorers[i];
        }

        return side;
    }

    /// <summary>The two snapshots around the position and how far between them it stands.</summary>
    public (MatchSnapshot From, MatchSnapshot To, float T) Frame()
    {
        if (IsEmpty)
        {
            throw new InvalidOperationException("An empty recording has no frame.");
        }

        var after = Math.Min(IndexAfter(Position), _snapshots.Count - 1);
        var before = Math.Max(0, after - 1);
        if (_snapshots[after].Time <= Position)
        {
            before = after;
        }

        var a = _snapshots[before];
        var b = _snapshots[after];
        var span = b.Time - a.Time;
        return (a, b, span > 0f ? (Position - a.Time) / span : 0f);
    }

    /// <summary>The first snapshot later than <paramref name="time"/>.</summary>
    private int IndexAfter(float time)
    {
        int low = 0, high = _snapshots.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (_snapshots[middle].Time <= time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
