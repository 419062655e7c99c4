using TableFlick.Game.Replays;

namespace TableFlick.Game.Tests.Replays;

/// <summary>
/// Four seconds of a made-up match, step by step, that goes through what a recording meets: pieces at rest, a unit
/// gliding to a stop, a ball that bounces and spins past a whole turn, a unit put back by hand, the shot-clock bars
/// running down and the turn passing, the aim markers, a goal and its banner, a pause, the result, a name in Arabic.
/// </summary>
internal static class SnapshotCourse
{
    public const int Steps = 200;

    public static readonly DateTime StartedUtc = new(2026, 12, 24, 4, 30, 0, DateTimeKind.Utc);

    /// <summary>The snapshot of step <paramref name="step"/> (0 to <see cref="Steps"/> − 1), made anew.</summary>
    public static MatchSnapshot At(int step)
    {
        var s = new MatchSnapshot
        {
            TimeMs = 20 * (step + 1),
            Mode = 0,
            Side1 = new SideInfo(4, 2, "Player_1"),
            Side2 = new SideInfo(11, 0, "اللاعب"),
            ClockSeconds = 180 - (step / 50),
            PlayerGoals = step >= 110 ? 1 : 0,
            Turn = step < 101 ? 1 : 2,
            GlowMask = step < 101 ? 0b11111 : 0b1111100000,
            Bar1 = step < 101 ? 1f - (step * 0.0049f) : 1f,
            Bar2 = step < 101 ? 1f : 1f - ((step - 101) * 0.0049f),
        };

        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            s.Poses[i] = new Pose((i - 5) * 1.7321f, ((i % 3) - 1) * 2.5003f, 90f + (i * 11.25f));
        }

        // Unit 2 is flicked at step 40 and glides to rest; the ball, struck at step 60, bounces off a side at step 80.
        var glide = Math.Clamp(step - 40, 0, 60);
        var slowing = (1f - MathF.Pow(0.95f, glide)) / 0.05f;
        s.Poses[2] = s.Poses[2] with { X = s.Poses[2].X + (0.031f * slowing), Turn = s.Poses[2].Turn + (2.3f * slowing) };
        var rolled = Math.Clamp(step - 60, 0, 70);
        var across = rolled <= 20 ? rolled * 0.18f : (20 * 0.18f) - ((rolled - 20) * 0.11f);
        s.Poses[MatchSnapshot.BallIndex] = new Pose(0.2f + (rolled * 0.07f), across, (rolled * 9.7f) - 30f);
        if (step >= 130)
        {
            s.Poses[7] = new Pose(3.9f, -1.25f, 90f);
        }

        if (step is >= 20 and < 40)
        {
            s.Arrow = new MarkerPose(true, -3.25f + (step * 0.01f), 1.5f, 212.4f - step, 1.2f + (step * 0.02f));
            s.PowerCircle = new MarkerPose(true, -4f, 2f, 0f, 1f + (step * 0.05f));
        }

        if (step is >= 110 and < 150)
        {
            s.GoalBanner = new MarkerPose(true, 12f - ((step - 110) * 0.6f), 0f, 0f, 1f);
        }

        s.Panels = (step is >= 160 and < 166 ? ShownPanels.Pause : ShownPanels.None) | (step >= 190 ? ShownPanels.Result : ShownPanels.None);
        s.ResultPicture = step >= 190 ? 3 : 0;
        switch (step)
        {
            case 0:
                s.AddEvent(MatchEvent.Sound(MatchSound.StartWhistle));
                break;
            case 40:
                s.AddEvent(MatchEvent.Shot(27.5f));
                s.AddEvent(MatchEvent.Hit(MatchSound.UnitHit));
                break;
            case 80:
                s.AddEvent(MatchEvent.Hit(MatchSound.PostHit));
                break;
            case 110:
                s.AddEvent(MatchEvent.Goal(1));
                s.AddEvent(MatchEvent.Sound(MatchSound.Goal));
                s.AddEvent(MatchEvent.Sound(MatchSound.Cheer));
                break;
            case 160:
                s.AddEvent(MatchEvent.Pause(true));
                break;
            case 166:
                s.AddEvent(MatchEvent.Pause(false));
                break;
            case 190:
                s.AddEvent(MatchEvent.Result(3));
                s.AddEvent(MatchEvent.Sound(MatchSound.FinalWhistle));
                break;
        }

        return s;
    }

    /// <summary>The course as a recording, written through one reused snapshot the way the match's source hands them out.</summary>
    public static byte[] Recorded()
    {
        // A memory stream keeps its bytes after the writer closes it.
        var file = new MemoryStream();
        using (var writer = new RecordingWriter(file, StartedUtc))
        {
            var live = new MatchSnapshot();
            for (var step = 0; step < Steps; step++)
            {
                live.CopyFrom(At(step));
                writer.Write(live);
            }

            writer.Flush();
        }

        return file.ToArray();
    }

    /// <summary>The course as an online host sends it (deltas against the last key), each message behind its length.</summary>
    public static byte[] Sent()
    {
        var encoder = new SnapshotEncoder();
        var buffer = new byte[SnapshotCodec.MaxMessageSize];
        var messages = new MemoryStream();
        var live = new MatchSnapshot();
        for (var step = 0; step < Steps; step++)
        {
            live.CopyFrom(At(step));
            var length = encoder.Encode(live, buffer);
            messages.WriteByte((byte)(length & 0xFF));
            messages.WriteByte((byte)(length >> 8));
            messages.Write(buffer, 0, length);
        }

        return messages.ToArray();
    }
}
