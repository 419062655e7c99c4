using System.Numerics;
using static TableFlick.Game.Replays.SnapshotCodec;

namespace TableFlick.Game.Replays;

/// <summary>
/// The two snapshots before the next one, and what they foretell: poses and bars go on as they went (twice the last less
/// the one before, in quantised steps, so writer and reader foresee the very same values); the rest stays as it was.
/// </summary>
internal sealed class SnapshotChain
{
    private const int Foreseen = PoseBits | BarsBit;

    private readonly MatchSnapshot _last = new();
    private readonly int[] _lastSteps = new int[QuantisedPoses.Count];
    private readonly int[] _beforeLastSteps = new int[QuantisedPoses.Count];
    private readonly int[] _expected = new int[QuantisedPoses.Count];

    // The poses (and the bars' bit) whose steps differ between the last two snapshots: only these are foreseen to move.
    private int _moving;

    /// <summary>The last snapshot: the baseline of everything that is not foreseen, and of the time.</summary>
    public MatchSnapshot Last => _last;

    public void Restart(MatchSnapshot key, ReadOnlySpan<int> keySteps)
    {
        _last.CopyFrom(key);
        keySteps.CopyTo(_lastSteps);
        keySteps.CopyTo(_beforeLastSteps);
        _moving = 0;
    }

    public void Push(MatchSnapshot next, ReadOnlySpan<int> nextSteps) => Push(next, nextSteps, AllBits);

    /// <summary>Takes the next snapshot on, given that it differs from the last at most in the fields of <paramref name="changes"/>.</summary>
    public void Push(MatchSnapshot next, ReadOnlySpan<int> nextSteps, int changes)
    {
        _last.CopyChanged(next, changes);
        var shifted = (changes | _moving) & Foreseen;
        if (shifted == 0)
        {
            return;
        }

        _moving = 0;
        for (var poses = shifted & PoseBits; poses != 0; poses &= poses - 1)
        {
            var i = BitOperations.TrailingZeroCount(poses);
            if (Shift(i * 3, nextSteps) | Shift((i * 3) + 1, nextSteps) | Shift((i * 3) + 2, nextSteps))
            {
                _moving |= 1 << i;
            }
        }

        if ((shifted & BarsBit) != 0 && (Shift(QuantisedPoses.Bar1, nextSteps) | Shift(QuantisedPoses.Bar2, nextSteps)))
        {
            _moving |= BarsBit;
        }
    }

    /// <summary>The foreseen poses and bars, in quantised steps (see <see cref="QuantisedPoses"/>).</summary>
    public ReadOnlySpan<int> Expected() => Expected(AllBits);

    /// <summary>
    /// The fields of <paramref name="next"/> that stray from the course, given that it differs from the last snapshot at
    /// most in the fields of <paramref name="changes"/>: a field that stayed, and that the course foresees staying, is not looked at.
    /// </summary>
    public int Strays(MatchSnapshot next, ReadOnlySpan<int> nextSteps, int changes, out ReadOnlySpan<int> expected)
    {
        var check = changes | _moving;
        expected = Expected(check);
        return check == 0 ? 0 : SnapshotFields.Changed(next, nextSteps, _last, expected, check);
    }

    // Only the poses and bars of the mask are foreseen; the others' entries are left as they were.
    private ReadOnlySpan<int> Expected(int mask)
    {
        for (var poses = mask & PoseBits; poses != 0; poses &= poses - 1)
        {
            var at = BitOperations.TrailingZeroCount(poses) * 3;
            _expected[at] = Onward(_lastSteps[at], _beforeLastSteps[at]);
            _expected[at + 1] = Onward(_lastSteps[at + 1], _beforeLastSteps[at + 1]);
            _expected[at + 2] = (_lastSteps[at + 2] + TurnDelta(_beforeLastSteps[at + 2], _lastSteps[at + 2])) & 0xFFFF;
        }

        if ((mask & BarsBit) != 0)
        {
            _expected[QuantisedPoses.Bar1] = Math.Clamp(Onward(_lastSteps[QuantisedPoses.Bar1], _beforeLastSteps[QuantisedPoses.Bar1]), 0, 65535);
            _expected[QuantisedPoses.Bar2] = Math.Clamp(Onward(_lastSteps[QuantisedPoses.Bar2], _beforeLastSteps[QuantisedPoses.Bar2]), 0, 65535);
        }

        return _expected;
    }

    // The last step becomes the one before; true when the new one differs from it.
    private bool Shift(int at, ReadOnlySpan<int> nextSteps)
    {
        _beforeLastSteps[at] = _lastSteps[at];
        _lastSteps[at] = nextSteps[at];
        return _lastSteps[at] != _beforeLastSteps[at];
    }

    private static int Onward(int last, int beforeLast) => Math.Clamp((2 * last) - beforeLast, -1_000_000, 1_000_000);
}

/// <summary>
/// A snapshot's poses and bars in the steps the format keeps them in (x, y and turn of each pose, then the two bars):
/// deltas and the chain's foresight are worked out on these. A pose that has not moved since the last snapshot taken
/// keeps its steps, so a world at rest costs a comparison a piece.
/// </summary>
internal sealed class QuantisedPoses
{
    public const int Count = (MatchSnapshot.PoseCount * 3) + 2;
    public const int Bar1 = MatchSnapshot.PoseCount * 3;
    public const int Bar2 = Bar1 + 1;

    private static readonly int[] ZeroSteps = new int[Count];

    private readonly Pose[] _poses = new Pose[MatchSnapshot.PoseCount];
    private float _bar1;
    private float _bar2;
    private bool _taken;

    public int[] Steps { get; } = new int[Count];

    /// <summary>Nothing at all: the baseline of a full snapshot.</summary>
    public static ReadOnlySpan<int> Zero => ZeroSteps;

    /// <summary>Takes the steps of <paramref name="s"/>, given that it differs from the last taken at most in the fields of <paramref name="changes"/>.</summary>
    public void Take(MatchSnapshot s, int changes)
    {
        if (!_taken)
        {
            changes = AllBits;
        }

        for (var poses = changes & PoseBits; poses != 0; poses &= poses - 1)
        {
            var i = BitOperations.TrailingZeroCount(poses);
            var pose = s.Poses[i];
            if (_taken && pose == _poses[i])
            {
                continue;
            }

            _poses[i] = pose;
            Steps[i * 3] = Position(pose.X);
            Steps[(i * 3) + 1] = Position(pose.Y);
            Steps[(i * 3) + 2] = Turn(pose.Turn);
        }

        if ((changes & BarsBit) != 0 && (!_taken || !s.Bar1.Equals(_bar1) || !s.Bar2.Equals(_bar2)))
        {
            _bar1 = s.Bar1;
            _bar2 = s.Bar2;
            Steps[Bar1] = Bar(s.Bar1);
            Steps[Bar2] = Bar(s.Bar2);
        }

        _taken = true;
    }

    public static Pose PoseAt(ReadOnlySpan<int> steps, int index) =>
        new(Position(steps[index * 3]), Position(steps[(index * 3) + 1]), Turn(steps[(index * 3) + 2]));
}
