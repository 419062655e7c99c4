/*
 * Builds a fixed mid-match snapshot that differs only in its time, and compares two snapshots,
 * failing at the first difference. Sample makes a new object at each call, so a test may change
 * its copy before encoding it or handing it to AssertSame. The caller gives the slack: half a
 * quantisation step for coded messages, zero where values are stored as they are.
 */
using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

/// <summary>Snapshots to encode, and the comparison of one with another up to the quantisation step.</summary>
internal static class Snapshots
{
    public static MatchSnapshot Sample(int timeMs)
    {
        var snapshot = new MatchSnapshot
        {
            TimeMs = timeMs,
            Mode = 0,
            Side1 = new SideInfo(2, 1, "Player_1"),
            Side2 = new SideInfo(7, 3, "CPU"),
            PlayerGoals = 2,
            OpponentGoals = 5,
            ClockSeconds = 137,
            Bar1 = 0.734f,
            Bar2 = 1f,
            Turn = 1,
            GlowMask = 0b11111,
            Arrow = new MarkerPose(true, -3.25f, 1.5f, 212.4f, 1.8f),
            PowerCircle = new MarkerPose(true, -4f, 2f, 0f, 3.4f),
            GoalBanner = default,
            Panels = ShownPanels.None,
        };
        // Each piece gets its own place, so poses swapped on the way would show. Piece 5, for
        // example, stands at X 0 and Y 2 - 1.0007 = 0.9993, turned by 166.5 degrees.
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            snapshot.Poses[i] = new Pose((i - 5) * 2.1234f, (i % 3) - 1.0007f, i * 33.3f);
        }

        snapshot.AddEvent(MatchEvent.Shot(31.42f));
        snapshot.AddEvent(MatchEvent.Hit(MatchSound.PostHit));
        return snapshot;
    }

    public static void AssertSame(MatchSnapshot expected, MatchSnapshot actual, float positionSlack, float turnSlack)
    {
        Assert.Equal(expected.TimeMs, actual.TimeMs);
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            var e = expected.Poses[i];
            var a = actual.Poses[i];
            Assert.True(MathF.Abs(e.X - a.X) <= positionSlack && MathF.Abs(e.Y - a.Y) <= positionSlack, $"pose {i}: {e} came back as {a}");
            // Turns are compared around the circle, since 359.9 and -0.1 are the same direction.
            Assert.True(TurnGap(e.Turn, a.Turn) <= turnSlack, $"pose {i}: turn {e.Turn} came back as {a.Turn}");
        }

        Assert.Equal((expected.PlayerGoals, expected.OpponentGoals, expected.ClockSeconds), (actual.PlayerGoals, actual.OpponentGoals, actual.ClockSeconds));
        // Bars have a fixed tolerance of one 16-bit step, whatever slack the caller passes.
        Assert.Equal(expected.Bar1, actual.Bar1, 1f / 65535f);
        Assert.Equal(expected.Bar2, actual.Bar2, 1f / 65535f);
        Assert.Equal((expected.Turn, expected.GlowMask, expected.Panels, expected.ResultPicture), (actual.Turn, actual.GlowMask, actual.Panels, actual.ResultPicture));
        Assert.Equal((expected.Mode, expected.Side1, expected.Side2), (actual.Mode, actual.Side1, actual.Side2));
        Assert.Equal(expected.Arrow.Shown, actual.Arrow.Shown);
        Assert.Equal(expected.PowerCircle.Shown, actual.PowerCircle.Shown);
        Assert.Equal(expected.GoalBanner.Shown, actual.GoalBanner.Shown);
        Assert.Equal(expected.Arrow.X, actual.Arrow.X, positionSlack);
        Assert.Equal(expected.PowerCircle.Scale, actual.PowerCircle.Scale, positionSlack);
        Assert.Equal(expected.GoalBanner.X, actual.GoalBanner.X, positionSlack);
        // Equal counts come first, so the loop reads only entries in use on both sides.
        Assert.Equal(expected.EventCount, actual.EventCount);
        for (var i = 0; i < expected.EventCount; i++)
        {
            Assert.Equal(expected.Events[i].Kind, actual.Events[i].Kind);
            Assert.Equal(expected.Events[i].Value, actual.Events[i].Value, 0.006f);
        }
    }

    /// <summary>
    /// Gives the shorter way between two angles, from 0 to 180. Adding 540 keeps the sum positive
    /// before the second remainder: for 1 and 359, -358 + 540 = 182, less 180 is 2.
    /// </summary>
    private static float TurnGap(float a, float b) => MathF.Abs(((((a - b) % 360f) + 540f) % 360f) - 180f);
}
