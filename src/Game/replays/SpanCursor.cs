/*
 * Packs numbers and raw bytes into a caller's span and reads them back. Nothing written marks a
 * field's kind or length, so the reader must make the matching calls in the same order. Each side
 * keeps a position that every read or write moves on. The reader turns short or out-of-range input
 * into a SnapshotFormatException, while a writer out of room gets the span's own exception.
 */
namespace TableFlick.Game.Replays;

/// <summary>Writes bytes and variable-length integers (7 bits a byte; signed ones zigzagged) into a span.</summary>
internal ref struct SpanWriter(Span<byte> destination)
{
    private readonly Span<byte> _destination = destination;

    public int Written { get; private set; }

    public void Byte(byte value) => _destination[Written++] = value;

    public void Bytes(scoped ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_destination[Written..]);
        Written += bytes.Length;
    }

    public void Unsigned(uint value)
    {
        // Low seven bits go first, and a set high bit says more follow: 300 becomes 0xAC, 0x02.
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }

        Byte((byte)value);
    }

    /// <summary>
    /// Zigzag keeps small negatives short: −3 becomes 5 and 3 becomes 6, one byte each.
    /// </summary>
    public void Signed(int value) => Unsigned((uint)((value << 1) ^ (value >> 31)));
}

/// <summary>Reads what <see cref="SpanWriter"/> wrote; running off the end or an overlong number is a damaged message.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> source)
{
    private const int MaxVarintBytes = 5;

    private readonly ReadOnlySpan<byte> _source = source;
    private int _read;

    public byte Byte()
    {
        if (_read >= _source.Length)
        {
            throw new SnapshotFormatException("the message is cut short");
        }

        return _source[_read++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        // Subtracting, since _read + count could overflow for a huge count.
        if (_source.Length - _read < count)
        {
            throw new SnapshotFormatException("the message is cut short");
        }

        var bytes = _source.Slice(_read, count);
        _read += count;
        return bytes;
    }

    public uint Unsigned()
    {
        uint value = 0;
        for (var i = 0; i < MaxVarintBytes; i++)
        {
            var next = Byte();
            value |= (uint)(next & 0x7F) << (7 * i);
            if ((next & 0x80) == 0)
            {
                return value;
            }
        }

        throw new SnapshotFormatException("a number runs too long");
    }

    public int Signed()
    {
        var raw = Unsigned();
        // Undoes the zigzag: 5 gives 2 ^ −1 = −3.
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public int Bounded(int max, string what)
    {
        // Compared unsigned, so a value above int.MaxValue is refused instead of turning negative.
        var value = Unsigned();
        return value <= (uint)max ? (int)value : throw new SnapshotFormatException($"{what} {value} is out of range");
    }

    public int BoundedByte(int max, string what)
    {
        var value = Byte();
        return value <= max ? value : throw new SnapshotFormatException($"{what} {value} is out of range");
    }

    public readonly void ExpectEnd()
    {
        if (_read != _source.Length)
        {
            throw new SnapshotFormatException("the message has bytes left over");
        }
    }
}
