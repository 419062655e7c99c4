/*
 * Turns one snapshot into message bytes and back for both the encoder and the decoder; full, delta
 * and chained messages differ here just in the baseline, the steps and the mask passed in. Changed
 * finds the mask, Write puts down the time, the mask, the masked fields in bit order and the
 * events, and Read takes them back in that same order. Nothing in the bytes names a field but its
 * mask bit, so a change to Write's order or widths needs the same change in Read. No state is held
 * between calls: the callers own the step arrays, laid out as QuantisedPoses lays them out.
 */
using System.Numerics;
using System.Text;
using static TableFlick.Game.Replays.SnapshotCodec;

namespace TableFlick.Game.Replays;

/// <summary>
/// The fields of a snapshot message, written against a baseline: a full message is a delta against the empty snapshot
/// with every field present. Poses and bars travel as differences of their quantised values, the rest as they are.
/// </summary>
internal static class SnapshotFields
{
    /// <summary>
    /// Write clamps to these limits and Read refuses anything above them, so both sides must share
    /// them: 120 goals go out as 99, while a message that says 120 is taken as damaged. Lowering
    /// one makes earlier messages with higher values unreadable.
    /// </summary>
    private const int MaxGoals = 99;
    private const int MaxClockSeconds = 100_000;
    private const int MaxPicture = 4;

    /// <summary>
    /// The fields of <paramref name="check"/> whose quantised values differ between <paramref name="current"/> (its poses
    /// and bars in <paramref name="now"/>) and the baseline (the rest in <paramref name="baseline"/>, poses and bars in
    /// <paramref name="from"/>). A caller that knows a field the same leaves it out of the check.
    /// </summary>
    public static int Changed(MatchSnapshot current, ReadOnlySpan<int> now, MatchSnapshot baseline, ReadOnlySpan<int> from, int check)
    {
        var mask = 0;
        // Clearing the lowest set bit each round visits just the poses asked for: a check of
        // 0b10100 looks at pose 2, then pose 4, and stops.
        for (var poses = check & PoseBits; poses != 0; poses &= poses - 1)
        {
            var i = BitOperations.TrailingZeroCount(poses);
            var at = i * 3;
            // The comparison is on steps, so a move too small for the format does not count: x of
            // 1.2341 and 1.2344 are both step 1234, and the pose stays out of the mask.
            if (now[at] != from[at] || now[at + 1] != from[at + 1] || now[at + 2] != from[at + 2])
            {
                mask |= 1 << i;
            }
        }

        // Most of the checks below read fields that a moving piece does not touch, so a check of
        // poses alone is done here.
        if ((check & ~PoseBits) == 0)
        {
            return mask;
        }

        // In these lines the whole && condition chooses between the bit and 0, and the result is
        // then or-ed in. A group shares one bit, so a change to either score sends both.
        mask |= (check & ScoreBit) != 0 && (current.PlayerGoals != baseline.PlayerGoals || current.OpponentGoals != baseline.OpponentGoals) ? ScoreBit : 0;
        mask |= (check & ClockBit) != 0 && current.ClockSeconds != baseline.ClockSeconds ? ClockBit : 0;
        mask |= (check & BarsBit) != 0 && (now[QuantisedPoses.Bar1] != from[QuantisedPoses.Bar1] || now[QuantisedPoses.Bar2] != from[QuantisedPoses.Bar2]) ? BarsBit : 0;
        mask |= (check & TurnBit) != 0 && (current.Turn != baseline.Turn || current.GlowMask != baseline.GlowMask) ? TurnBit : 0;
        mask |= (check & ArrowBit) != 0 && !SameMarker(current.Arrow, baseline.Arrow) ? ArrowBit : 0;
        mask |= (check & CircleBit) != 0 && !SameMarker(current.PowerCircle, baseline.PowerCircle) ? CircleBit : 0;
        mask |= (check & BannerBit) != 0 && !SameMarker(current.GoalBanner, baseline.GoalBanner) ? BannerBit : 0;
        mask |= (check & PanelsBit) != 0 && (current.Panels != baseline.Panels || current.ResultPicture != baseline.ResultPicture) ? PanelsBit : 0;
        mask |= (check & SidesBit) != 0 && (current.Mode != baseline.Mode || !SameSide(current.Side1, baseline.Side1) || !SameSide(current.Side2, baseline.Side2)) ? SidesBit : 0;
        return mask;
    }

    /// <summary>Writes the fields of <paramref name="mask"/>; poses and bars as steps from <paramref name="from"/>, the time from the baseline's.</summary>
    public static void Write(ref SpanWriter writer, MatchSnapshot s, ReadOnlySpan<int> now, MatchSnapshot baseline, ReadOnlySpan<int> from, int mask)
    {
        // The time has no mask bit and goes first in each message, as the difference from the
        // baseline's; it may be negative, hence signed.
        writer.Signed(s.TimeMs - baseline.TimeMs);
        writer.Unsigned((uint)mask);
        for (var poses = mask & PoseBits; poses != 0; poses &= poses - 1)
        {
            var at = BitOperations.TrailingZeroCount(poses) * 3;
            // Against the zero steps of a full message the difference is the value itself: x at
            // 1.5 is written as 1500. Against a key at 1500, a piece now at 1503 costs just a 3.
            writer.Signed(now[at] - from[at]);
            writer.Signed(now[at + 1] - from[at + 1]);
            // Turns go the short way round, which keeps the number small across the wrap: from
            // 65530 to 5 is written as 11, not -65525. Read adds it and masks to 16 bits, which
            // gives 5 again.
            writer.Signed(TurnDelta(from[at + 2], now[at + 2]));
        }

        if ((mask & ~PoseBits) == 0)
        {
            // Events stand outside the mask, so even a message with no changed field must end with
            // their count; Read expects it.
            WriteEvents(ref writer, s);
            return;
        }

        if ((mask & ScoreBit) != 0)
        {
            writer.Unsigned((uint)Math.Clamp(s.PlayerGoals, 0, MaxGoals));
            writer.Unsigned((uint)Math.Clamp(s.OpponentGoals, 0, MaxGoals));
        }

        if ((mask & ClockBit) != 0)
        {
            writer.Unsigned((uint)Math.Clamp(s.ClockSeconds, 0, MaxClockSeconds));
        }

        if ((mask & BarsBit) != 0)
        {
            writer.Signed(now[QuantisedPoses.Bar1] - from[QuantisedPoses.Bar1]);
            writer.Signed(now[QuantisedPoses.Bar2] - from[QuantisedPoses.Bar2]);
        }

        if ((mask & TurnBit) != 0)
        {
            writer.Byte((byte)Math.Clamp(s.Turn, 0, 2));
            // Bits above the units are cut off, as Read refuses a glow mask larger than this.
            writer.Unsigned((uint)(s.GlowMask & ((1 << MatchSnapshot.UnitCount) - 1)));
        }

        // Markers are written whole, not as differences, so their baseline matters just for
        // whether the bit is set.
        WriteMarker(ref writer, mask, ArrowBit, s.Arrow);
        WriteMarker(ref writer, mask, CircleBit, s.PowerCircle);
        WriteMarker(ref writer, mask, BannerBit, s.GoalBanner);

        if ((mask & PanelsBit) != 0)
        {
            writer.Byte((byte)(s.Panels & (ShownPanels.Pause | ShownPanels.Result)));
            writer.Byte((byte)Math.Clamp(s.ResultPicture, 0, MaxPicture));
        }

        if ((mask & SidesBit) != 0)
        {
            writer.Byte((byte)Math.Clamp(s.Mode, 0, 255));
            WriteSide(ref writer, s.Side1);
            WriteSide(ref writer, s.Side2);
        }

        WriteEvents(ref writer, s);
    }

    /// <summary>
    /// Writes the count, then a kind byte and a value in hundredths for each event: a value of
    /// 1.234 is sent as 123 and read back as 1.23.
    /// </summary>
    private static void WriteEvents(ref SpanWriter writer, MatchSnapshot s)
    {
        var events = s.FrameEvents;
        writer.Unsigned((uint)events.Length);
        for (var i = 0; i < events.Length; i++)
        {
            writer.Byte((byte)events[i].Kind);
            writer.Signed(Value(events[i].Value));
        }
    }

    /// <summary>
    /// Reads the fields into <paramref name="s"/>, and its poses and bars in steps into <paramref name="now"/>; a field the
    /// mask leaves out takes the baseline's value (poses and bars those of <paramref name="from"/>).
    /// </summary>
    public static void Read(ref SpanReader reader, MatchSnapshot s, Span<int> now, MatchSnapshot baseline, ReadOnlySpan<int> from, bool fullMask)
    {
        // The sum is made in long so that a large difference cannot wrap round into a time that
        // passes the check below. When any check throws, s and now may be partly filled; the
        // decoder moves its key and chain on only after the whole message has been read.
        var time = (long)baseline.TimeMs + reader.Signed();
        if (time is < 0 or > int.MaxValue)
        {
            throw new SnapshotFormatException("the match time is out of range");
        }

        s.TimeMs = (int)time;

        var mask = (int)reader.Unsigned();
        // Unknown bits are refused because the length of their data is not known, and the rest
        // could not be read in step. A full message must carry every field, as it stands on no
        // earlier one.
        if ((mask & ~AllBits) != 0 || (fullMask && mask != AllBits))
        {
            throw new SnapshotFormatException($"field mask 0x{mask:X} is not valid here");
        }

        // Unlike Write, this goes through every pose, since those left out of the mask must still
        // be filled in from the baseline's steps.
        for (var i = 0; i < MatchSnapshot.PoseCount; i++)
        {
            var at = i * 3;
            if ((mask & (1 << i)) == 0)
            {
                now[at] = from[at];
                now[at + 1] = from[at + 1];
                now[at + 2] = from[at + 2];
            }
            else
            {
                now[at] = InRange(from[at] + reader.Signed());
                now[at + 1] = InRange(from[at + 1] + reader.Signed());
                now[at + 2] = (from[at + 2] + reader.Signed()) & 0xFFFF;
            }

            // The pose is made from the steps, not from a float sum, so rounding errors do not
            // build up from one delta to the next.
            s.Poses[i] = QuantisedPoses.PoseAt(now, i);
        }

        if ((mask & ScoreBit) != 0)
        {
            s.PlayerGoals = reader.Bounded(MaxGoals, "goals");
            s.OpponentGoals = reader.Bounded(MaxGoals, "goals");
        }
        else
        {
            s.PlayerGoals = baseline.PlayerGoals;
            s.OpponentGoals = baseline.OpponentGoals;
        }

        s.ClockSeconds = (mask & ClockBit) != 0 ? reader.Bounded(MaxClockSeconds, "clock") : baseline.ClockSeconds;

        // Both bars hang on one bit and are read in the order written; without it their steps
        // carry over, and the fractions below are worked out from the steps either way.
        now[QuantisedPoses.Bar1] = (mask & BarsBit) != 0 ? ReadBar(ref reader, from[QuantisedPoses.Bar1]) : from[QuantisedPoses.Bar1];
        now[QuantisedPoses.Bar2] = (mask & BarsBit) != 0 ? ReadBar(ref reader, from[QuantisedPoses.Bar2]) : from[QuantisedPoses.Bar2];
        s.Bar1 = Bar(now[QuantisedPoses.Bar1]);
        s.Bar2 = Bar(now[QuantisedPoses.Bar2]);

        if ((mask & TurnBit) != 0)
        {
            s.Turn = reader.BoundedByte(2, "turn");
            s.GlowMask = reader.Bounded((1 << MatchSnapshot.UnitCount) - 1, "glow");
        }
        else
        {
            s.Turn = baseline.Turn;
            s.GlowMask = baseline.GlowMask;
        }

        s.Arrow = ReadMarker(ref reader, mask, ArrowBit, baseline.Arrow);
        s.PowerCircle = ReadMarker(ref reader, mask, CircleBit, baseline.PowerCircle);
        s.GoalBanner = ReadMarker(ref reader, mask, BannerBit, baseline.GoalBanner);

        if ((mask & PanelsBit) != 0)
        {
            s.Panels = (ShownPanels)reader.BoundedByte(3, "panels");
            s.ResultPicture = reader.BoundedByte(MaxPicture, "result picture");
        }
        else
        {
            s.Panels = baseline.Panels;
            s.ResultPicture = baseline.ResultPicture;
        }

        if ((mask & SidesBit) != 0)
        {
            s.Mode = reader.Byte();
            s.Side1 = ReadSide(ref reader, baseline.Side1);
            s.Side2 = ReadSide(ref reader, baseline.Side2);
        }
        else
        {
            s.Mode = baseline.Mode;
            s.Side1 = baseline.Side1;
            s.Side2 = baseline.Side2;
        }

        var count = reader.Bounded(MatchSnapshot.MaxEvents, "event count");
        // Events belong to a single message and are not taken from the baseline, so those left in
        // s from an earlier read are dropped before the new ones are added.
        s.EventCount = 0;
        for (var i = 0; i < count; i++)
        {
            var kind = reader.Byte();
            // This takes the kinds as one run from Shot to TimeUp; a kind given a number outside
            // it would be written but refused here.
            if (kind is < (byte)MatchEventKind.Shot or > (byte)MatchEventKind.TimeUp)
            {
                throw new SnapshotFormatException($"unknown event kind {kind}");
            }

            s.AddEvent(new MatchEvent((MatchEventKind)kind, Value(reader.Signed())));
        }
    }

    // A marker that has not moved at all needs no quantising to say so.
    private static bool SameMarker(MarkerPose a, MarkerPose b) =>
        a == b || (a.Shown == b.Shown && (!a.Shown
            || (Position(a.X) == Position(b.X) && Position(a.Y) == Position(b.Y) && Turn(a.Turn) == Turn(b.Turn) && Position(a.Scale) == Position(b.Scale))));

    /// <summary>
    /// Names are compared by their exact characters, and a null name differs from an empty one,
    /// though both are written with length 0.
    /// </summary>
    private static bool SameSide(SideInfo a, SideInfo b) => a.Team == b.Team && a.Formation == b.Formation && string.Equals(a.Name, b.Name, StringComparison.Ordinal);

    private static void WriteMarker(ref SpanWriter writer, int mask, int bit, MarkerPose marker)
    {
        if ((mask & bit) == 0)
        {
            return;
        }

        writer.Byte(marker.Shown ? (byte)1 : (byte)0);
        if (marker.Shown)
        {
            writer.Signed(Position(marker.X));
            writer.Signed(Position(marker.Y));
            // Turn gives 0 to 65535, so the cast loses nothing and the value meets the bound in
            // ReadMarker.
            writer.Unsigned((uint)Turn(marker.Turn));
            writer.Signed(Position(marker.Scale));
        }
    }

    private static MarkerPose ReadMarker(ref SpanReader reader, int mask, int bit, MarkerPose baseline)
    {
        if ((mask & bit) == 0)
        {
            return baseline;
        }

        if (reader.BoundedByte(1, "marker") == 0)
        {
            // A hidden marker is a single 0 byte, so its place, turn and size are not kept and it
            // comes back with all of them zero. SameMarker likewise takes two hidden markers as
            // equal wherever they are.
            return default;
        }

        var x = Position(InRange(reader.Signed()));
        var y = Position(InRange(reader.Signed()));
        var turn = Turn(reader.Bounded(0xFFFF, "marker turn"));
        var scale = Position(InRange(reader.Signed()));
        return new MarkerPose(true, x, y, turn, scale);
    }

    /// <summary>
    /// Adds the difference to the baseline's step and refuses a sum outside the bar's steps: 65000
    /// with a difference of 536 gives 65536, one too many. Bars do not wrap as turns do.
    /// </summary>
    private static int ReadBar(ref SpanReader reader, int baseline)
    {
        var value = baseline + reader.Signed();
        return value is >= 0 and <= 65535 ? value : throw new SnapshotFormatException("shot-clock bar out of range");
    }

    private static void WriteSide(ref SpanWriter writer, SideInfo side)
    {
        writer.Byte((byte)Math.Clamp(side.Team, 0, 255));
        writer.Byte((byte)Math.Clamp(side.Formation, 0, 255));
        var name = side.Name ?? "";
        Span<byte> bytes = stackalloc byte[MaxNameBytes];
        // The limit counts UTF-8 bytes, not letters, and a longer name is written as empty rather
        // than cut: 25 two-byte letters make 50 bytes and are left out. Counting first matters, as
        // GetBytes throws when the buffer is too short.
        var length = Encoding.UTF8.GetByteCount(name) <= MaxNameBytes ? Encoding.UTF8.GetBytes(name, bytes) : 0;
        writer.Byte((byte)length);
        writer.Bytes(bytes[..length]);
    }

    private static SideInfo ReadSide(ref SpanReader reader, SideInfo baseline)
    {
        var team = reader.Byte();
        var formation = reader.Byte();
        var length = reader.BoundedByte(MaxNameBytes, "name length");
        var bytes = reader.Bytes(length);

        // The same name as before keeps its string: a match's names never change, so decoding makes no new ones.
        var name = baseline.Name is not null && Encoding.UTF8.GetByteCount(baseline.Name) == length && SameText(baseline.Name, bytes)
            ? baseline.Name
            : DecodeName(bytes);
        return new SideInfo(team, formation, name);
    }

    /// <summary>
    /// The caller must first have checked that the text takes as many bytes as the message's name,
    /// which is at most MaxNameBytes; a longer text would not fit the buffer and GetBytes would
    /// throw.
    /// </summary>
    private static bool SameText(string text, ReadOnlySpan<byte> bytes)
    {
        Span<byte> own = stackalloc byte[MaxNameBytes];
        var length = Encoding.UTF8.GetBytes(text, own);
        return own[..length].SequenceEqual(bytes);
    }

    private static string DecodeName(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // The shared Encoding.UTF8 would quietly put replacement characters for bad bytes;
            // this one throws, and the catch turns that into the exception the decoder's callers
            // expect for a damaged message.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException error)
        {
            throw new SnapshotFormatException("a side's name is not valid text", error);
        }
    }

    /// <summary>
    /// These are the limits that Position clamps to when writing, ±1000 units in steps of a
    /// thousandth, so a value beyond them did not come from a clamped position and is refused
    /// instead of being clamped again.
    /// </summary>
    private static int InRange(int quantised) =>
        quantised is >= -1_000_000 and <= 1_000_000 ? quantised : throw new SnapshotFormatException("a position is out of range");
}
