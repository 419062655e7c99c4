using static TableFlick.Game.Replays.SnapshotCodec;

namespace TableFlick.Game.Replays;

/// <summary>
/// The two snapshots before the next one, and what they foretell: poses and bars go on as they went (twice the last less
/// the one before, in quantised steps, so writer and reader foresee the very same values); the rest stays as it was.
/// </summary>
internal sealed class SnapshotChain
{
    private readonly MatchSnapshot _last = new();
    private readonly MatchSnapshot _beforeLast = new();
    private readonly MatchSnapshot _expected = new();

    public void Restart(MatchSnapshot key)
    {
        _last.CopyFrom(key);
        _beforeLast.CopyFrom(key);
    }

    public void Push(MatchSnapshot next)
    {
        _beforeLast.CopyFrom(_last);
        _last.CopyFrom(next);
    }

    public MatchSnapshot Expected()
    {
        _expected.CopyFrom(_last);
        _expected.EventCount = 0;
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            var a = _last.Poses[i];
            var b = _beforeLast.Poses[i];
            var turn = (Turn(a.Turn) + TurnDelta(Turn(b.Turn), Turn(a.Turn))) & 0xFFFF;
            _expected.Poses[i] = new Pose(Position(Onward(Position(a.X), Position(b.X))), Position(Onward(Position(a.Y), Position(b.Y))), Turn(turn));
        }

        _expected.Bar1 = Bar(Math.Clamp(Onward(Bar(_last.Bar1), Bar(_beforeLast.Bar1)), 0, 65535));
        _expected.Bar2 = Bar(Math.Clamp(Onward(Bar(_last.Bar2), Bar(_beforeLast.Bar2)), 0, 65535));
        return _expected;
    }

    private static int Onward(int last, int beforeLast) => Math.Clamp((2 * last) - beforeLast, -1_000_000, 1_000_000);
}
