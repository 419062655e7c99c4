using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;

namespace TableFlick.Game.Replays;

/// <summary>
/// Writes a recording to a stream: a header, then one block per second of match, each a full snapshot and the deltas
/// after it, compressed and checksummed. A block is handed to a <see cref="BlockPacker"/> when the next full snapshot
/// begins it anew, and packed and written off the match's thread, as a rule at once: a crash loses the second under way
/// and, at worst, the few still in line. Writing a snapshot allocates nothing, and the block buffers come from the shared
/// pool and go back to it on closing, so the next match takes the same ones.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly SnapshotEncoder _encoder = new() { Chained = true };
    private readonly byte[] _message = new byte[SnapshotCodec.MaxMessageSize];
    private readonly BlockPacker _packer;

    // The block under way stays in this one buffer, warm in the match thread's cache; the packer takes a copy.
    private readonly byte[] _block = ArrayPool<byte>.Shared.Rent(RecordingFormat.MaxBlockBytes);
    private int _blockLength;
    private bool _disposed;

    /// <summary>Starts a recording of a match that began at <paramref name="startedUtc"/>; the header is written at once.</summary>
    public RecordingWriter(Stream output, DateTime startedUtc)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> header = stackalloc byte[RecordingFormat.HeaderBytes];
        RecordingFormat.WriteHeader(header, startedUtc);
        output.Write(header);
        output.Flush();
        _packer = new BlockPacker(output);
    }

    /// <summary>Bytes written to the stream so far.</summary>
    public long BytesWritten => RecordingFormat.HeaderBytes + _packer.Written;

    /// <exception cref="IOException">The stream cannot take the bytes (a full disk); told a few blocks after the one that failed at most.</exception>
    public void Write(MatchSnapshot snapshot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _packer.ThrowIfFailed();
        var length = _encoder.Encode(snapshot, _message);
        var full = SnapshotCodec.IsFull(_message.AsSpan(0, length));
        if (_blockLength > 0 && (full || _blockLength + length + 2 > RecordingFormat.MaxBlockBytes))
        {
            HandOver();
            if (!full)
            {
                // A block always opens with a key, so each can be read on its own.
                _encoder.Reset();
                length = _encoder.Encode(snapshot, _message);
            }
        }

        _blockLength += RecordingFormat.WriteLength(_block.AsSpan(_blockLength), length);
        _message.AsSpan(0, length).CopyTo(_block.AsSpan(_blockLength));
        _blockLength += length;
    }

    /// <summary>Writes the block under way and every one before it, and flushes the stream.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_blockLength > 0)
        {
            HandOver();
        }

        _packer.Drain();
    }

    /// <summary>Waits for the blocks handed over, then closes the stream; the block under way is dropped unless flushed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            _packer.Dispose();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(_block);
        }
    }

    private void HandOver()
    {
        _packer.Pack(_block.AsSpan(0, _blockLength));
        _blockLength = 0;
    }
}

/// <summary>
/// Compresses a recording's blocks and writes them to its stream in order, on the thread pool: a block's compressor is
/// set up anew each time, which costs more than the rest of a second of recording together, and the disk may be slow.
/// The writer hands over a copy of a full block. When <see cref="InLine"/> blocks are still unwritten, the writer's thread
/// writes the oldest itself, as it did before there was a packer; so a failure to write is told to the writer within that
/// many hand-overs (seconds of match), at its next call.
/// </summary>
internal sealed class BlockPacker : IThreadPoolWorkItem
{
    /// <summary>
    /// Blocks handed over and not yet written before the match's thread writes the oldest itself: a match played
    /// headless, faster than time, hands one over every few dozen microseconds, and the pool thread may wait for a core.
    /// </summary>
    public const int InLine = 3;

    private readonly Stream _output;
    private readonly object _gate = new();
    private readonly byte[][] _free = new byte[InLine][];
    private readonly byte[][] _line = new byte[InLine][];
    private readonly int[] _lineLengths = new int[InLine];
    private readonly byte[] _packed = ArrayPool<byte>.Shared.Rent(RecordingFormat.BlockHeaderBytes + BrotliEncoder.GetMaxCompressedLength(RecordingFormat.MaxBlockBytes));
    private int _freeCount;
    private int _lineStart;
    private int _lineCount;
    private bool _working;
    private bool _writing;
    private long _written;
    private volatile ExceptionDispatchInfo? _failure;

    public BlockPacker(Stream output)
    {
        _output = output;
        for (var i = 0; i < InLine; i++)
        {
            _free[_freeCount++] = ArrayPool<byte>.Shared.Rent(RecordingFormat.MaxBlockBytes);
        }
    }

    /// <summary>Bytes of blocks written so far.</summary>
    public long Written
    {
        get
        {
            lock (_gate)
            {
                return _written;
            }
        }
    }

    /// <summary>Puts a copy of <paramref name="block"/> in line to be packed and written.</summary>
    public void Pack(ReadOnlySpan<byte> block)
    {
        while (!TryPutInLine(block))
        {
            // Every buffer is in line: the pool thread has not come to them yet. Writing the oldest here costs what
            // packing on this thread always did, where sleeping until that thread gets a core can cost a great deal more.
            if (!WriteOldest())
            {
                WaitWhileOneIsWritten();
            }
        }
    }

    /// <summary>Writes every block in line, here if the pool thread has not come to them; throws what failed.</summary>
    public void Drain()
    {
        WriteAll();
        ThrowIfFailed();
    }

    public void ThrowIfFailed() => _failure?.Throw();

    /// <summary>Writes the blocks in line, gives every buffer back to the pool and closes the stream.</summary>
    public void Dispose()
    {
        WriteAll();
        for (var i = 0; i < _freeCount; i++)
        {
            ArrayPool<byte>.Shared.Return(_free[i]);
        }

        _freeCount = 0;
        ArrayPool<byte>.Shared.Return(_packed);
        _output.Dispose();
    }

    public void Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_lineCount == 0)
                {
                    _working = false;
                    return;
                }
            }

            if (!WriteOldest())
            {
                WaitWhileOneIsWritten();
            }
        }
    }

    private bool TryPutInLine(ReadOnlySpan<byte> block)
    {
        lock (_gate)
        {
            if (_freeCount == 0)
            {
                return false;
            }

            var buffer = _free[--_freeCount];
            block.CopyTo(buffer);
            var at = (_lineStart + _lineCount) % InLine;
            _line[at] = buffer;
            _lineLengths[at] = block.Length;
            _lineCount++;
            if (!_working)
            {
                _working = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            return true;
        }
    }

    /// <summary>Packs and writes the oldest block in line, unless none is or another thread is writing one.</summary>
    private bool WriteOldest()
    {
        byte[] block;
        int length;
        lock (_gate)
        {
            if (_lineCount == 0 || _writing)
            {
                return false;
            }

            _writing = true;
            block = _line[_lineStart];
            length = _lineLengths[_lineStart];
        }

        var written = _failure is null ? Write(block.AsSpan(0, length)) : 0;
        lock (_gate)
        {
            _line[_lineStart] = null!;
            _lineStart = (_lineStart + 1) % InLine;
            _lineCount--;
            _written += written;
            _free[_freeCount++] = block;
            _writing = false;
            Monitor.PulseAll(_gate);
        }

        return true;
    }

    private void WaitWhileOneIsWritten()
    {
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void WriteAll()
    {
        while (true)
        {
            if (WriteOldest())
            {
                continue;
            }

            lock (_gate)
            {
                if (_lineCount == 0 && !_writing)
                {
                    return;
                }
            }

            WaitWhileOneIsWritten();
        }
    }

    private int Write(ReadOnlySpan<byte> raw)
    {
        try
        {
            var body = _packed.AsSpan(RecordingFormat.BlockHeaderBytes);
            if (!BrotliEncoder.TryCompress(raw, body, out var packedLength, RecordingFormat.BrotliQuality, RecordingFormat.BrotliWindow))
            {
                throw new InvalidOperationException("A recording block did not compress into its buffer.");
            }

            var header = _packed.AsSpan(0, RecordingFormat.BlockHeaderBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(header, RecordingFormat.BlockMagic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], packedLength);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], raw.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Crc32.HashToUInt32(body[..packedLength]));
            var total = RecordingFormat.BlockHeaderBytes + packedLength;
            _output.Write(_packed, 0, total);
            _output.Flush();
            return total;
        }
        catch (Exception error)
        {
            // Off the match's thread nothing may escape; the writer throws it on its next call.
            _failure = ExceptionDispatchInfo.Capture(error);
            return 0;
        }
    }
}

/// <summary>The layout of a recording file.</summary>
internal static class RecordingFormat
{
    public const int FileVersion = 1;
    public const int HeaderBytes = 20;
    public const int BlockHeaderBytes = 16;
    public const int MaxBlockBytes = 64 * 1024;
    public const uint BlockMagic = 0x4B4C4254; // "TBLK"
    // A block is a second of match, about a kilobyte: at this quality it packs in a third of the time quality 5 takes
    // (most of either is the compressor's setup), for about a sixth more bytes; any quality reads the same.
    public const int BrotliQuality = 2;
    public const int BrotliWindow = 18;

    private static ReadOnlySpan<byte> Magic => "TFREPLAY"u8;

    public static void WriteHeader(Span<byte> header, DateTime startedUtc)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], FileVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header[10..], SnapshotCodec.Version);
        BinaryPrimitives.WriteInt64LittleEndian(header[12..], new DateTimeOffset(DateTime.SpecifyKind(startedUtc, DateTimeKind.Utc)).ToUnixTimeMilliseconds());
    }

    /// <summary>The start of the match; a header that is not a recording's, or one of an unknown version, is refused.</summary>
    public static DateTime ReadHeader(ReadOnlySpan<byte> header)
    {
        if (header.Length < HeaderBytes || !header[..8].SequenceEqual(Magic))
        {
            throw new RecordingFormatException("this is not a TableFlick recording");
        }

        var fileVersion = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        var snapshotVersion = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
        if (fileVersion != FileVersion || snapshotVersion != SnapshotCodec.Version)
        {
            throw new RecordingFormatException(
                $"recording format version {fileVersion}.{snapshotVersion} is not known here (this build reads version {FileVersion}.{SnapshotCodec.Version})");
        }

        var unixMs = BinaryPrimitives.ReadInt64LittleEndian(header[12..]);
        return unixMs is >= 0 and <= 253_402_300_799_999 ? DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime : DateTime.UnixEpoch;
    }

    public static int WriteLength(Span<byte> destination, int length)
    {
        destination[0] = (byte)(length & 0x7F | (length >= 0x80 ? 0x80 : 0));
        if (length < 0x80)
        {
            return 1;
        }

        destination[1] = (byte)(length >> 7);
        return 2;
    }

    /// <summary>A message length (1 or 2 bytes); −1 when the block ends inside it.</summary>
    public static int ReadLength(ReadOnlySpan<byte> source, out int used)
    {
        used = 0;
        if (source.IsEmpty)
        {
            return -1;
        }

        if (source[0] < 0x80)
        {
            used = 1;
            return source[0];
        }

        if (source.Length < 2)
        {
            return -1;
        }

        used = 2;
        return (source[0] & 0x7F) | (source[1] << 7);
    }
}

/// <summary>A recording that cannot be read at all: not a recording, or of a version this build does not know.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException()
    {
    }

    public RecordingFormatException(string message)
        : base(message)
    {
    }

    public RecordingFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
