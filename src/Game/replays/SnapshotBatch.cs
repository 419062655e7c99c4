using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TableFlick.Game.Replays;

/// <summary>
/// Up to a second of snapshots, kept as the match's thread takes them: each a short record of its time, the fields
/// that changed since the one before it and its events, written one after the other, so that a step at rest costs a
/// few stores. Read back in order into one snapshot, the records give every snapshot again, field for field; a batch
/// whose first record holds every field reads on its own. Reading leaves the batch as it is (each reader keeps its own
/// <see cref="Cursor"/>), so a filled batch can be read on two threads at once.
/// </summary>
internal sealed class SnapshotBatch
{
    public const int Capacity = 50;

    // Room for a second at rest, three times over, or a fifth of a second of every piece moving. Small batches let a
    // ring of the same memory hold more seconds, as a busy second takes more batches and a quiet one only one.
    private const int RecordBytes = 2 * 1024;

    // The sides change about once a match: room for the pair every batch opens with and a few changes. A record names
    // its pair by number, so a record that repeats the pair before it takes no more room.
    private const int SidePairs = 4;

    // The longest record: the changes, the time, every field and every event. The sides' names stay strings, beside it.
    private static readonly int MaxRecordBytes = (2 * sizeof(int)) + (MatchSnapshot.PoseCount * Unsafe.SizeOf<Pose>()) + (8 * sizeof(int))
        + (2 * sizeof(float)) + (3 * Unsafe.SizeOf<MarkerPose>()) + 2 + (MatchSnapshot.MaxEvents * Unsafe.SizeOf<MatchEvent>());

    private readonly byte[] _records = new byte[RecordBytes];
    private readonly SideInfo[] _sides = new SideInfo[SidePairs * 2];
    private int _length;
    private int _sideCount;

    public int Count { get; private set; }

    public bool IsFull => Count == Capacity || _length > RecordBytes - MaxRecordBytes || _sideCount == _sides.Length;

    /// <summary>Adds <paramref name="s"/>, given that it differs from the snapshot added before it at most in <paramref name="changes"/>.</summary>
    public void Add(MatchSnapshot s, int changes)
    {
        var record = _records.AsSpan(_length);
        var at = 0;
        Put(record, ref at, changes);
        Put(record, ref at, s.TimeMs);
        for (var poses = changes & SnapshotCodec.PoseBits; poses != 0; poses &= poses - 1)
        {
            Put(record, ref at, s.Poses[BitOperations.TrailingZeroCount(poses)]);
        }

        if ((changes & ~SnapshotCodec.PoseBits) != 0)
        {
            PutRest(s, changes, record, ref at);
        }

        record[at++] = (byte)s.EventCount;
        var events = s.FrameEvents;
        for (var i = 0; i < events.Length; i++)
        {
            Put(record, ref at, events[i]);
        }

        _length += at;
        Count++;
    }

    /// <summary>
    /// Makes <paramref name="into"/> the snapshot at <paramref name="cursor"/> and moves the cursor on; <paramref name="into"/>
    /// must hold the one read before it (a default cursor reads the first record).
    /// </summary>
    public void ReadNext(ref Cursor cursor, MatchSnapshot into, out int changes)
    {
        ReadOnlySpan<byte> record = _records.AsSpan(cursor.Record);
        var at = 0;
        changes = Get<int>(record, ref at);
        into.TimeMs = Get<int>(record, ref at);
        for (var poses = changes & SnapshotCodec.PoseBits; poses != 0; poses &= poses - 1)
        {
            into.Poses[BitOperations.TrailingZeroCount(poses)] = Get<Pose>(record, ref at);
        }

        if ((changes & ~SnapshotCodec.PoseBits) != 0)
        {
            GetRest(into, changes, record, ref at);
        }

        into.EventCount = 0;
        var count = record[at++];
        for (var i = 0; i < count; i++)
        {
            into.AddEvent(Get<MatchEvent>(record, ref at));
        }

        cursor.Record += at;
    }

    public void Clear()
    {
        Count = 0;
        _length = 0;
        _sideCount = 0;
    }

    private void PutRest(MatchSnapshot s, int changes, Span<byte> record, ref int at)
    {
        if ((changes & SnapshotCodec.ScoreBit) != 0)
        {
            Put(record, ref at, s.PlayerGoals);
            Put(record, ref at, s.OpponentGoals);
        }

        if ((changes & SnapshotCodec.ClockBit) != 0)
        {
            Put(record, ref at, s.ClockSeconds);
        }

        if ((changes & SnapshotCodec.BarsBit) != 0)
        {
            Put(record, ref at, s.Bar1);
            Put(record, ref at, s.Bar2);
        }

        if ((changes & SnapshotCodec.TurnBit) != 0)
        {
            Put(record, ref at, s.Turn);
            Put(record, ref at, s.GlowMask);
        }

        if ((changes & SnapshotCodec.ArrowBit) != 0)
        {
            Put(record, ref at, s.Arrow);
        }

        if ((changes & SnapshotCodec.CircleBit) != 0)
        {
            Put(record, ref at, s.PowerCircle);
        }

        if ((changes & SnapshotCodec.BannerBit) != 0)
        {
            Put(record, ref at, s.GoalBanner);
        }

        if ((changes & SnapshotCodec.PanelsBit) != 0)
        {
            Put(record, ref at, (int)s.Panels);
            Put(record, ref at, s.ResultPicture);
        }

        if ((changes & SnapshotCodec.SidesBit) != 0)
        {
            Put(record, ref at, s.Mode);
            if (_sideCount == 0 || _sides[_sideCount - 2] != s.Side1 || _sides[_sideCount - 1] != s.Side2)
            {
                _sides[_sideCount++] = s.Side1;
                _sides[_sideCount++] = s.Side2;
            }

            record[at++] = (byte)(_sideCount - 2);
        }
    }

    private void GetRest(MatchSnapshot into, int changes, ReadOnlySpan<byte> record, ref int at)
    {
        if ((changes & SnapshotCodec.ScoreBit) != 0)
        {
            into.PlayerGoals = Get<int>(record, ref at);
            into.OpponentGoals = Get<int>(record, ref at);
        }

        if ((changes & SnapshotCodec.ClockBit) != 0)
        {
            into.ClockSeconds = Get<int>(record, ref at);
        }

        if ((changes & SnapshotCodec.BarsBit) != 0)
        {
            into.Bar1 = Get<float>(record, ref at);
            into.Bar2 = Get<float>(record, ref at);
        }

        if ((changes & SnapshotCodec.TurnBit) != 0)
        {
            into.Turn = Get<int>(record, ref at);
            into.GlowMask = Get<int>(record, ref at);
        }

        if ((changes & SnapshotCodec.ArrowBit) != 0)
        {
            into.Arrow = Get<MarkerPose>(record, ref at);
        }

        if ((changes & SnapshotCodec.CircleBit) != 0)
        {
            into.PowerCircle = Get<MarkerPose>(record, ref at);
        }

        if ((changes & SnapshotCodec.BannerBit) != 0)
        {
            into.GoalBanner = Get<MarkerPose>(record, ref at);
        }

        if ((changes & SnapshotCodec.PanelsBit) != 0)
        {
            into.Panels = (ShownPanels)Get<int>(record, ref at);
            into.ResultPicture = Get<int>(record, ref at);
        }

        if ((changes & SnapshotCodec.SidesBit) != 0)
        {
            into.Mode = Get<int>(record, ref at);
            var pair = record[at++];
            into.Side1 = _sides[pair];
            into.Side2 = _sides[pair + 1];
        }
    }

    private static void Put<T>(Span<byte> record, ref int at, T value)
        where T : unmanaged
    {
        MemoryMarshal.Write(record[at..], in value);
        at += Unsafe.SizeOf<T>();
    }

    private static T Get<T>(ReadOnlySpan<byte> record, ref int at)
        where T : unmanaged
    {
        var value = MemoryMarshal.Read<T>(record[at..]);
        at += Unsafe.SizeOf<T>();
        return value;
    }

    /// <summary>Where a reader stands in a batch: the next record.</summary>
    public struct Cursor
    {
        internal int Record;
    }
}
