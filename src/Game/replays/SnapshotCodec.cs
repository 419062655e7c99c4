using System.Buffers;

namespace TableFlick.Game.Replays;

/// <summary>
/// The compact binary form of <see cref="MatchSnapshot"/>. A message is either a full snapshot, which stands alone and
/// names the format <see cref="Version"/>, or a delta, which carries only what differs from the last full one (its key)
/// and names that key by a sequence number. A chained delta (<see cref="SnapshotEncoder.Chained"/>) instead carries only
/// what strays from the course of the two snapshots before it: a piece at rest or gliding on costs nothing, which is what
/// keeps a recording small; it needs every message since the key, so it suits a file, not a lossy network.
/// Positions are kept to <see cref="PositionStep"/>, turns to <see cref="TurnStep"/> degrees, bars to 1/65535. The codec
/// works on byte spans only: a file and a network message frame the messages their own way.
/// </summary>
public static class SnapshotCodec
{
    /// <summary>The format this build writes and the only one it reads.</summary>
    public const int Version = 1;

    /// <summary>No message is longer than this; a buffer of this size always holds one.</summary>
    public const int MaxMessageSize = 640;

    /// <summary>Positions and sizes are kept to a thousandth of a unit.</summary>
    public const float PositionStep = 0.001f;

    public const float TurnStep = 360f / 65536f;

    public const int MaxNameBytes = 48;

    internal const byte FullTag = (byte)'F';
    internal const byte DeltaTag = (byte)'D';
    internal const byte ChainedTag = (byte)'C';

    internal const int PoseBits = (1 << MatchSnapshot.PoseCount) - 1;
    internal const int ScoreBit = 1 << 11;
    internal const int ClockBit = 1 << 12;
    internal const int BarsBit = 1 << 13;
    internal const int TurnBit = 1 << 14;
    internal const int ArrowBit = 1 << 15;
    internal const int CircleBit = 1 << 16;
    internal const int BannerBit = 1 << 17;
    internal const int PanelsBit = 1 << 18;
    internal const int SidesBit = 1 << 19;
    internal const int AllBits = (1 << 20) - 1;

    /// <summary>True when <paramref name="message"/> is a full snapshot (a key a decoder can start from).</summary>
    public static bool IsFull(ReadOnlySpan<byte> message) => message.Length > 0 && message[0] == FullTag;

    internal static int Position(float value) => (int)Math.Clamp(MathF.Round(value / PositionStep), -1_000_000f, 1_000_000f);

    internal static float Position(int quantised) => quantised * PositionStep;

    internal static int Turn(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0;
        }

        // A turn read off a piece lies within ±180°, where the remainder is the turn itself, exactly: it needs no division.
        var wrapped = degrees is > -360f and < 360f ? degrees : degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return (int)MathF.Round(wrapped / TurnStep) & 0xFFFF;
    }

    internal static float Turn(int quantised) => quantised * TurnStep;

    /// <summary>The shortest way from one quantised turn to another, −32768 to 32767.</summary>
    internal static int TurnDelta(int from, int to) => (short)(ushort)(to - from);

    internal static int Bar(float fraction) => (int)MathF.Round(Math.Clamp(float.IsFinite(fraction) ? fraction : 0f, 0f, 1f) * 65535f);

    internal static float Bar(int quantised) => quantised / 65535f;

    internal static int Value(float value) => (int)Math.Clamp(MathF.Round(float.IsFinite(value) ? value * 100f : 0f), -1_000_000f, 1_000_000f);

    internal static float Value(int quantised) => quantised / 100f;
}

/// <summary>Turns snapshots into messages: a full one every <see cref="KeyIntervalMs"/> of match time, deltas between.</summary>
public sealed class SnapshotEncoder
{
    private readonly MatchSnapshot _key = new();
    private readonly int[] _keySteps = new int[QuantisedPoses.Count];
    private readonly QuantisedPoses _now = new();
    private readonly SnapshotChain _chain = new();
    private bool _hasKey;
    private byte _keySequence;
    private object? _lastSeries;
    private long _lastSequence;

    // The fields the last delta carried against the key: while a field stays as it was, it goes on differing or not.
    private int _deltaMask;

    /// <summary>Match time between two full snapshots.</summary>
    public int KeyIntervalMs { get; init; } = 1000;

    /// <summary>Deltas against the course of the snapshots before rather than the key: smaller, but each needs all before it.</summary>
    public bool Chained { get; init; }

    /// <summary>Makes the next message a full one (a new receiver joined, or the recording started anew).</summary>
    public void Reset() => _hasKey = false;

    /// <summary>Writes <paramref name="snapshot"/> into <paramref name="destination"/> and returns the bytes written.</summary>
    /// <exception cref="ArgumentException">The destination is shorter than <see cref="SnapshotCodec.MaxMessageSize"/>.</exception>
    public int Encode(MatchSnapshot snapshot, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (destination.Length < SnapshotCodec.MaxMessageSize)
        {
            throw new ArgumentException($"A snapshot needs a buffer of {SnapshotCodec.MaxMessageSize} bytes.", nameof(destination));
        }

        // A snapshot straight from the source that gave the last one says what changed since; any other may differ anywhere.
        var changes = _hasKey ? snapshot.ChangesSince(_lastSeries, _lastSequence) : SnapshotCodec.AllBits;
        _lastSeries = snapshot.Series;
        _lastSequence = snapshot.Sequence;
        var writer = new SpanWriter(destination);
        if ((changes & (SnapshotCodec.PoseBits | SnapshotCodec.BarsBit)) != 0)
        {
            _now.Take(snapshot, changes);
        }

        var now = _now.Steps;
        var full = !_hasKey || snapshot.TimeMs - _key.TimeMs >= KeyIntervalMs || snapshot.TimeMs < _key.TimeMs;
        if (full)
        {
            _keySequence++;
            writer.Byte(SnapshotCodec.FullTag);
            writer.Byte(SnapshotCodec.Version);
            writer.Byte(_keySequence);
            SnapshotFields.Write(ref writer, snapshot, now, Empty, QuantisedPoses.Zero, SnapshotCodec.AllBits);
            _key.CopyFrom(snapshot);
            now.CopyTo(_keySteps, 0);
            _chain.Restart(snapshot, now);
            _deltaMask = 0;
            _hasKey = true;
        }
        else if (Chained)
        {
            writer.Byte(SnapshotCodec.ChainedTag);
            writer.Byte(_keySequence);
            var strays = _chain.Strays(snapshot, now, changes, out var expected);
            SnapshotFields.Write(ref writer, snapshot, now, _chain.Last, expected, strays);
            _chain.Push(snapshot, now, changes);
        }
        else
        {
            writer.Byte(SnapshotCodec.DeltaTag);
            writer.Byte(_keySequence);
            _deltaMask = (_deltaMask & ~changes) | SnapshotFields.Changed(snapshot, now, _key, _keySteps, changes);
            SnapshotFields.Write(ref writer, snapshot, now, _key, _keySteps, _deltaMask);
        }

        return writer.Written;
    }

    /// <summary>Writes <paramref name="snapshot"/> to <paramref name="output"/>; for callers that frame messages in a buffer writer.</summary>
    public void Encode(MatchSnapshot snapshot, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var written = Encode(snapshot, output.GetSpan(SnapshotCodec.MaxMessageSize));
        output.Advance(written);
    }

    internal static MatchSnapshot Empty { get; } = new() { Side1 = new SideInfo(0, 0, ""), Side2 = new SideInfo(0, 0, "") };
}

/// <summary>
/// Turns messages back into snapshots. It keeps the last full snapshot as the key for the deltas that follow; a delta
/// whose key it does not hold (it came first, or its key was lost) is refused, and decoding picks up at the next full one.
/// </summary>
public sealed class SnapshotDecoder
{
    private readonly MatchSnapshot _key = new();
    private readonly int[] _keySteps = new int[QuantisedPoses.Count];
    private readonly int[] _read = new int[QuantisedPoses.Count];
    private readonly SnapshotChain _chain = new();
    private bool _hasKey;
    private byte _keySequence;

    /// <summary>Whether a full snapshot has been read, so deltas can be.</summary>
    public bool HasKey => _hasKey;

    public void Reset() => _hasKey = false;

    /// <summary>
    /// Reads one message into <paramref name="into"/>. False when it is a delta against a key this decoder does not hold
    /// (<paramref name="into"/> is then untouched).
    /// </summary>
    /// <exception cref="SnapshotFormatException">The message is damaged, or written by an unknown version of the format.</exception>
    public bool Decode(ReadOnlySpan<byte> message, MatchSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var reader = new SpanReader(message);
        var tag = reader.Byte();
        if (tag == SnapshotCodec.FullTag)
        {
            var version = reader.Byte();
            if (version != SnapshotCodec.Version)
            {
                throw new SnapshotFormatException($"snapshot format version {version} is not known here (this build reads version {SnapshotCodec.Version})");
            }

            var sequence = reader.Byte();
            SnapshotFields.Read(ref reader, into, _read, SnapshotEncoder.Empty, QuantisedPoses.Zero, fullMask: true);
            reader.ExpectEnd();
            _key.CopyFrom(into);
            _read.CopyTo(_keySteps, 0);
            _chain.Restart(into, _read);
            _keySequence = sequence;
            _hasKey = true;
            return true;
        }

        if (tag is not (SnapshotCodec.DeltaTag or SnapshotCodec.ChainedTag))
        {
            throw new SnapshotFormatException($"unknown snapshot tag 0x{tag:X2}");
        }

        if (!_hasKey || reader.Byte() != _keySequence)
        {
            return false;
        }

        var chained = tag == SnapshotCodec.ChainedTag;
        if (chained)
        {
            SnapshotFields.Read(ref reader, into, _read, _chain.Last, _chain.Expected(), fullMask: false);
        }
        else
        {
            SnapshotFields.Read(ref reader, into, _read, _key, _keySteps, fullMask: false);
        }

        reader.ExpectEnd();
        if (chained)
        {
            _chain.Push(into, _read);
        }

        return true;
    }
}

/// <summary>A snapshot message that cannot be read: cut short, damaged, or of another format version.</summary>
public sealed class SnapshotFormatException : Exception
{
    public SnapshotFormatException()
    {
    }

    public SnapshotFormatException(string message)
        : base(message)
    {
    }

    public SnapshotFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
