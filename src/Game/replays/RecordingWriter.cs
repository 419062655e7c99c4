using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.ExceptionServices;

namespace TableFlick.Game.Replays;

/// <summary>
/// Writes a recording to a stream: a header, then one block per second of match, each a full snapshot and the deltas
/// after it, compressed and checksummed. The match's thread only notes what changed in each snapshot in a batch; a
/// batch is handed to a <see cref="BlockPacker"/>, which encodes, packs and writes it off that thread, as a rule at
/// once: a crash loses the second under way and, at worst, the few still in line. Writing a snapshot allocates
/// nothing: the batches are made with the writer, and the block buffers come from the shared pool and go back to it
/// on closing.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly BlockPacker _packer;
    private SnapshotBatch? _batch;
    private object? _lastSeries;
    private long _lastSequence;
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

    /// <exception cref="IOException">The stream cannot take the bytes (a full disk); told a few batches after the one that failed at most.</exception>
    public void Write(MatchSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ObjectDisposedException.ThrowIf(_disposed, this);

        // What changed since the snapshot before goes with the record, as an encoder handed the snapshot would have seen it.
        var changes = snapshot.ChangesSince(_lastSeries, _lastSequence);
        _lastSeries = snapshot.Series;
        _lastSequence = snapshot.Sequence;
        if (_batch is null)
        {
            // The packer's state is the pool thread's between hand-overs: it is looked at once a batch, not once a step.
            _batch = _packer.TakeFree();
            _packer.ThrowIfFailed();
        }

        _batch.Add(snapshot, changes);
        if (_batch.IsFull)
        {
            HandOver();
        }
    }

    /// <summary>Writes every snapshot so far, the block under way too, and flushes the stream.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batch is not null)
        {
            HandOver();
        }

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
        _packer.Dispose();
    }

    private void HandOver()
    {
        _packer.Pack(_batch!);
        _batch = null;
    }
}

/// <summary>
/// Encodes a recording's snapshots, compresses its blocks and writes them to its stream in order, on the thread pool:
/// encoding takes a good part of a step's time, a block's compressor is set up anew each time, which costs more than
/// the rest of a second of recording together, and the disk may be slow. The writer fills a batch and hands it over.
/// When every batch is still in line, the writer's thread encodes and writes the oldest itself; so a failure to write
/// is told to the writer within <see cref="Batches"/> hand-overs (seconds of match), at its next call.
/// </summary>
internal sealed class BlockPacker : IThreadPoolWorkItem
{
    /// <summary>
    /// Batches a writer has. While every one is in line, not yet written, the match's thread writes the oldest itself:
    /// a match played headless, faster than time, hands one over every few dozen microseconds, and the pool thread may
    /// wait for a core; and a failing disk is told within these few seconds of match.
    /// </summary>
    public const int Batches = 4;

    private readonly Stream _output;
    private readonly object _gate = new();
    private readonly SnapshotBatch[] _free = new SnapshotBatch[Batches];
    private readonly SnapshotBatch[] _line = new SnapshotBatch[Batches];

    // Encoding state: used by one thread at a time, the one that set _writing.
    private readonly SnapshotEncoder _encoder = new() { Chained = true };
    private readonly object _series = new();
    private readonly MatchSnapshot _snapshot = new();
    private readonly byte[] _message = new byte[SnapshotCodec.MaxMessageSize];
    private readonly byte[] _block = ArrayPool<byte>.Shared.Rent(RecordingFormat.MaxBlockBytes);
    private readonly byte[] _packed = ArrayPool<byte>.Shared.Rent(RecordingFormat.BlockHeaderBytes + BrotliEncoder.GetMaxCompressedLength(RecordingFormat.MaxBlockBytes));
    private long _sequence;
    private int _blockLength;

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
        while (_freeCount < _free.Length)
        {
            _free[_freeCount++] = new SnapshotBatch();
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

    /// <summary>An empty batch to fill; when none is free, the oldest in line is encoded and written here first.</summary>
    public SnapshotBatch TakeFree()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_freeCount > 0)
                {
                    return _free[--_freeCount];
                }
            }

            // Every batch is in line: the pool thread has not come to them yet. Writing the oldest here costs what
            // writing on this thread always did, where sleeping until that thread gets a core can cost a great deal more.
            if (!WriteOldest())
            {
                WaitWhileOneIsWritten();
            }
        }
    }

    /// <summary>Puts a filled batch in line to be encoded, packed and written.</summary>
    public void Pack(SnapshotBatch batch)
    {
        lock (_gate)
        {
            _line[(_lineStart + _lineCount) % _line.Length] = batch;
            _lineCount++;
            if (!_working)
            {
                _working = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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

        batch.Clear();
        lock (_gate)
        {
            _line[_lineStart] = null!;
            _lineStart = (_lineStart + 1) % _line.Length;
            _lineCount--;
            _free[_freeCount++] = batch;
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
            for (var i = 0; i < batch.Count && _failure is null; i++)
            {
                batch.ReadNext(snapshot, out var changes);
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
