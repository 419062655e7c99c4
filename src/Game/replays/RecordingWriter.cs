using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;

namespace TableFlick.Game.Replays;

/// <summary>
/// Writes a recording to a stream: a header, then one block per second of match, each a full snapshot and the deltas
/// after it, compressed and checksummed. The match's thread only notes what changed in each snapshot in a
/// <see cref="SnapshotLog"/>; each batch of it is handed to a <see cref="BlockPacker"/> as it fills, which encodes,
/// packs and writes it off that thread, as a rule at once: a crash loses the second under way and, at worst, the few
/// still in line. Writing a snapshot allocates nothing: the batches are made with the log, and the block buffers come
/// from the shared pool and go back to it on closing.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    // A writer fed by hand keeps a small log of its own: the oldest batch still in line is packed by the writer's caller.
    private const int OwnBatches = 4;

    private readonly SnapshotLog _log;
    private readonly bool _ownLog;
    private readonly BlockPacker _packer;
    private long _checkedAt;
    private bool _disposed;

    /// <summary>Starts a recording of a match that began at <paramref name="startedUtc"/>; the header is written at once.</summary>
    public RecordingWriter(Stream output, DateTime startedUtc)
        : this(output, startedUtc, packOnPool: true)
    {
    }

    /// <summary>With <paramref name="packOnPool"/> false, every batch is packed on the writer's thread, just before the log writes over it.</summary>
    internal RecordingWriter(Stream output, DateTime startedUtc, bool packOnPool)
        : this(output, startedUtc, new SnapshotLog(OwnBatches), ownLog: true, packOnPool)
    {
    }

    private RecordingWriter(Stream output, DateTime startedUtc, SnapshotLog log, bool ownLog, bool packOnPool)
    {
        ArgumentNullException.ThrowIfNull(output);
        Span<byte> header = stackalloc byte[RecordingFormat.HeaderBytes];
        RecordingFormat.WriteHeader(header, startedUtc);
        output.Write(header);
        output.Flush();
        _log = log;
        _ownLog = ownLog;
        _packer = new BlockPacker(output, log.Capacity, packOnPool);
        _log.Follow(_packer);
        _checkedAt = _log.Filled;
    }

    /// <summary>Bytes written to the stream so far.</summary>
    public long BytesWritten => RecordingFormat.HeaderBytes + _packer.Written;

    /// <summary>
    /// A recording of what <paramref name="log"/> is written from now on: every snapshot its writer adds to it, up to
    /// <see cref="Flush"/>; nothing is written to this writer itself.
    /// </summary>
    internal static RecordingWriter Following(SnapshotLog log, Stream output, DateTime startedUtc) => new(output, startedUtc, log, ownLog: false, packOnPool: true);

    /// <exception cref="IOException">The stream cannot take the bytes (a full disk); told a few batches after the one that failed at most.</exception>
    public void Write(MatchSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_ownLog)
        {
            throw new InvalidOperationException("This recording follows a snapshot log; its snapshots are written to the log.");
        }

        _log.Add(snapshot);
        ThrowIfFailed();
    }

    /// <summary>Throws what failed to be written, if anything did; looked at once a batch, as the packer's state is the pool thread's between hand-overs.</summary>
    /// <exception cref="IOException">The stream refused a block.</exception>
    public void ThrowIfFailed()
    {
        if (_log.Filled != _checkedAt)
        {
            _checkedAt = _log.Filled;
            _packer.ThrowIfFailed();
        }
    }

    /// <summary>Writes every snapshot so far, the block under way too, and flushes the stream.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _log.Close();
        _packer.Drain();
    }

    /// <summary>Waits for the batches handed over, then closes the stream; the block under way is dropped unless flushed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _log.Unfollow(_packer);
        _packer.Dispose();
    }
}

/// <summary>
/// Encodes a recording's snapshots, compresses its blocks and writes them to its stream in order, on the thread pool:
/// encoding takes a good part of a step's time, a block's compressor is set up anew each time, which costs more than
/// the rest of a second of recording together, and the disk may be slow. The log hands over each batch as it fills,
/// and before it writes over a batch still in line, the log's thread encodes and writes the line up to it itself; so a
/// failure to write is told to the writer within the log's batches (seconds of match), at its next look.
/// </summary>
internal sealed class BlockPacker : IThreadPoolWorkItem
{
    private readonly Stream _output;
    private readonly object _gate = new();
    private readonly SnapshotBatch[] _line;
    private readonly bool _onPool;

    // Encoding state: used by one thread at a time, the one that set _writing.
    private readonly SnapshotEncoder _encoder = new() { Chained = true };
    private readonly object _series = new();
    private readonly MatchSnapshot _snapshot = new();
    private readonly byte[] _message = new byte[SnapshotCodec.MaxMessageSize];
    private readonly byte[] _block = ArrayPool<byte>.Shared.Rent(RecordingFormat.MaxBlockBytes);
    private readonly byte[] _packed = ArrayPool<byte>.Shared.Rent(RecordingFormat.BlockHeaderBytes + BrotliEncoder.GetMaxCompressedLength(RecordingFormat.MaxBlockBytes));
    private long _sequence;
    private int _blockLength;

    private int _lineStart;
    private int _lineCount;
    private bool _working;
    private bool _writing;
    private long _written;
    private volatile ExceptionDispatchInfo? _failure;

    /// <summary>
    /// A packer for a log of <paramref name="batches"/> batches: at most that many are in line at once. With
    /// <paramref name="onPool"/> false the line is only written by the log's thread, when it needs a batch back or drains.
    /// </summary>
    public BlockPacker(Stream output, int batches, bool onPool)
    {
        _output = output;
        _line = new SnapshotBatch[batches];
        _onPool = onPool;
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

    /// <summary>Puts a filled batch in line to be encoded, packed and written; it stays untouched until <see cref="Release"/>.</summary>
    public void Pack(SnapshotBatch batch)
    {
        lock (_gate)
        {
            _line[(_lineStart + _lineCount) % _line.Length] = batch;
            _lineCount++;
            if (_onPool && !_working)
            {
                _working = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
    }

    /// <summary>
    /// Returns once <paramref name="batch"/> is written, so that it may be written over: while it is still in line (the
    /// oldest there, as batches are written over in the order they were handed), the line is written here.
    /// </summary>
    public void Release(SnapshotBatch batch)
    {
        while (true)
        {
            lock (_gate)
            {
                if (_lineCount == 0 || !ReferenceEquals(_line[_lineStart], batch))
                {
                    return;
                }
            }

            // The pool thread has not come to it yet. Writing it here costs what writing on this thread always did,
            // where sleeping until that thread gets a core can cost a great deal more.
            if (!WriteOldest())
            {
                WaitWhileOneIsWritten();
            }
        }
    }

    /// <summary>Writes every batch in line and the block under way, here if the pool thread has not come to them; throws what failed.</summary>
    public void Drain()
    {
        WriteAll();
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }

            _writing = true;
        }

        if (_failure is null && _blockLength > 0)
        {
            WriteBlockUnderWay();
        }

        lock (_gate)
        {
            _writing = false;
            Monitor.PulseAll(_gate);
        }

        ThrowIfFailed();
    }

    public void ThrowIfFailed() => _failure?.Throw();

    /// <summary>Writes the batches in line, gives the buffers back to the pool and closes the stream.</summary>
    public void Dispose()
    {
        WriteAll();
        ArrayPool<byte>.Shared.Return(_block);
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

    /// <summary>Encodes and writes the oldest batch in line, unless none is or another thread is writing one.</summary>
    private bool WriteOldest()
    {
        SnapshotBatch batch;
        lock (_gate)
        {
            if (_lineCount == 0 || _writing)
            {
                return false;
            }

            _writing = true;
            batch = _line[_lineStart];
        }

        if (_failure is null)
        {
            Encode(batch);
        }

        lock (_gate)
        {
            _line[_lineStart] = null!;
            _lineStart = (_lineStart + 1) % _line.Length;
            _lineCount--;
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

    // A block opens with a full snapshot and holds the deltas after it, up to the next full one.
    private void Encode(SnapshotBatch batch)
    {
        try
        {
            var snapshot = _snapshot;
            var cursor = default(SnapshotBatch.Cursor);
            for (var i = 0; i < batch.Count && _failure is null; i++)
            {
                batch.ReadNext(ref cursor, snapshot, out var changes);
                snapshot.MarkTaken(_series, ++_sequence, changes);
                var length = _encoder.Encode(snapshot, _message);
                var full = SnapshotCodec.IsFull(_message.AsSpan(0, length));
                if (_blockLength > 0 && (full || _blockLength + length + 2 > RecordingFormat.MaxBlockBytes))
                {
                    WriteBlock();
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
        }
        catch (Exception error)
        {
            Fail(error);
        }
    }

    private void WriteBlockUnderWay()
    {
        try
        {
            WriteBlock();
        }
        catch (Exception error)
        {
            Fail(error);
        }
    }

    // Off the match's thread nothing may escape; the writer throws it on its next call.
    private void Fail(Exception error) => _failure = ExceptionDispatchInfo.Capture(error);

    private void WriteBlock()
    {
        var raw = _block.AsSpan(0, _blockLength);
        _blockLength = 0;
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
        lock (_gate)
        {
            _written += total;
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
