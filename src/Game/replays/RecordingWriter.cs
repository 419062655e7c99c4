using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace TableFlick.Game.Replays;

/// <summary>
/// Writes a recording to a stream: a header, then one block per second of match, each a full snapshot and the deltas
/// after it, compressed and checksummed. A block is written and flushed when the next full snapshot begins it anew, so a
/// crash loses at most the second under way. Writing a snapshot allocates nothing, and the block buffers come from the
/// shared pool and go back to it on closing, so the next match takes the same ones.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream _output;
    private readonly SnapshotEncoder _encoder = new() { Chained = true };
    private readonly byte[] _message = new byte[SnapshotCodec.MaxMessageSize];
    private readonly byte[] _block = ArrayPool<byte>.Shared.Rent(RecordingFormat.MaxBlockBytes);
    private readonly byte[] _packed = ArrayPool<byte>.Shared.Rent(RecordingFormat.BlockHeaderBytes + BrotliEncoder.GetMaxCompressedLength(RecordingFormat.MaxBlockBytes));
    private int _blockLength;
    private bool _disposed;

    /// <summary>Starts a recording of a match that began at <paramref name="startedUtc"/>; the header is written at once.</summary>
    public RecordingWriter(Stream output, DateTime startedUtc)
    {
        _output = output;
        Span<byte> header = stackalloc byte[RecordingFormat.HeaderBytes];
        RecordingFormat.WriteHeader(header, startedUtc);
        _output.Write(header);
        _output.Flush();
    }

    /// <summary>Bytes written to the stream so far.</summary>
    public long BytesWritten { get; private set; } = RecordingFormat.HeaderBytes;

    /// <exception cref="IOException">The stream cannot take the bytes (a full disk).</exception>
    public void Write(MatchSnapshot snapshot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var length = _encoder.Encode(snapshot, _message);
        var full = SnapshotCodec.IsFull(_message.AsSpan(0, length));
        if (_blockLength > 0 && (full || _blockLength + length + 2 > RecordingFormat.MaxBlockBytes))
        {
            Flush();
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

    /// <summary>Writes the block under way and flushes the stream.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_blockLength == 0)
        {
            return;
        }

        var raw = _block.AsSpan(0, _blockLength);
        var body = _packed.AsSpan(RecordingFormat.BlockHeaderBytes);
        if (!BrotliEncoder.TryCompress(raw, body, out var packedLength, RecordingFormat.BrotliQuality, RecordingFormat.BrotliWindow))
        {
            throw new InvalidOperationException("A recording block did not compress into its buffer.");
        }

        var header = _packed.AsSpan(0, RecordingFormat.BlockHeaderBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(header, RecordingFormat.BlockMagic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], packedLength);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], _blockLength);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Crc32.HashToUInt32(body[..packedLength]));
        _blockLength = 0;
        var total = RecordingFormat.BlockHeaderBytes + packedLength;
        _output.Write(_packed, 0, total);
        _output.Flush();
        BytesWritten += total;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        ArrayPool<byte>.Shared.Return(_block);
        ArrayPool<byte>.Shared.Return(_packed);
        _output.Dispose();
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
