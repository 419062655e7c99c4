/*
 * Feeds snapshots with chosen times into a SnapshotTimeline and moves its clock by hand, in
 * milliseconds. Push adds a snapshot, Advance moves the clock, and Sample and PassedSince then
 * tell what to draw and which snapshots were passed.
 */
using TableFlick.Game.Remote;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Remote;

public sealed class SnapshotTimelineTests
{
    private readonly SnapshotTimeline _timeline = new();

    [Fact]
    public void The_picture_runs_the_fixed_delay_behind_the_newest_snapshot_and_between_two_of_them()
    {
        for (var ms = 0; ms <= 1000; ms += 20)
        {
            _timeline.Push(At(ms, x: ms / 100f));
        }

        // The first Advance places the clock at the delay behind the newest snapshot and does not
        // add its 16 ms. The 10 ms after it carry the clock between the snapshots at 900 and 920.
        _timeline.Advance(16);
        Assert.Equal(1000 - SnapshotTimeline.DelayMs, _timeline.ClockMs, 1e-6);

        _timeline.Advance(10);
        Assert.True(_timeline.Sample(out var from, out var to, out var t));
        Assert.Equal(900, from.TimeMs);
        Assert.Equal(920, to.TimeMs);
        Assert.InRange(t, 0.1f, 0.9f);
    }

    [Fact]
    public void The_clock_never_passes_the_newest_snapshot_while_none_arrive_as_when_the_host_pauses()
    {
        _timeline.Push(At(0));
        _timeline.Push(At(500));
        // A hundred steps of 16 ms make 1600 ms, far past the newest snapshot at 500, where the
        // clock has to stop.
        for (var i = 0; i < 100; i++)
        {
            _timeline.Advance(16);
        }

        Assert.Equal(500, _timeline.ClockMs, 1e-6);
    }

    [Fact]
    public void Each_passed_snapshot_plays_its_events_once_and_a_late_older_one_is_dropped()
    {
        var played = new List<int>();
        _timeline.Push(At(0));
        _timeline.Push(At(200));
        _timeline.Push(At(180));
        _timeline.Push(At(400));
        _timeline.Advance(16);
        // 180 arrived after 200 and was dropped, and the delayed clock has not reached 400. The
        // second call finds nothing new, so nothing is played twice.
        _timeline.PassedSince(s => played.Add(s.TimeMs));
        _timeline.PassedSince(s => played.Add(s.TimeMs));

        Assert.Equal([0, 200], played);
    }

    [Fact]
    public void A_restarted_match_starts_the_timeline_again()
    {
        _timeline.Push(At(60_000));
        _timeline.Advance(16);
        // A fall from 60 seconds to 20 ms counts as a new match and is accepted, unlike the
        // slightly late 180 after 200 above.
        _timeline.Push(At(20));
        _timeline.Advance(16);

        Assert.Equal(20, _timeline.Newest.TimeMs);
        Assert.True(_timeline.ClockMs <= 20);
    }

    private static MatchSnapshot At(int ms, float x = 0f)
    {
        var snapshot = new MatchSnapshot { TimeMs = ms };
        snapshot.Poses[MatchSnapshot.BallIndex] = new Pose(x, 0f, 0f);
        return snapshot;
    }
}
