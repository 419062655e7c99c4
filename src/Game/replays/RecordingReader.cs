using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace TableFlick.Game.Replays;

/// <summary>A recording read back: its snapshots in order, and what stopped the reading early, if anything did.</summary>
public sealed class Recording
{
    public Recording(DateTime startedUtc, IReadOnlyList<MatchSnapshot> snapshots, string? damage)
    {
        StartedUtc = startedUtc;
        Snapshots = snapshots;
        Damage = damage;
    }

    public DateTime StartedUtc { get; }

    public IReadOnlyList<MatchSnapshot> Snapshots { get; }

    /// <summary>Why the file ends before its last snapshot (cut short, damaged); null for a whole recording.</summary>
    public string? Damage { get; }

    public float Length => Snapshots.Count == 0 ? 0f : Snapshots[^1].Time;
}

/// <summary>
/// Reads recordings. A file cut short or damaged gives every whole snapshot before the damage and says where it stopped;
/// only a file that is not a recording, or of an unknown version, is refused.
/// </summary>
public static class RecordingReader
{
    /// <exception cref="RecordingFormatException">Not a recording, or of a version this build does not read.</exception>
    public static Recording Read(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bytes = ReadAll(input);
        var started = RecordingFormat.ReadHeader(bytes);
        var layout = Walk(bytes);
        var snapshots = new List<MatchSnapshot>();
        var raw = new byte[RecordingFormat.MaxBlockBytes];
        var decoder = new SnapshotDecoder();
        foreach (var block in layout.Blocks)
        {
            var error = ReadBlock(block.Body(bytes), block.RawLength, raw, decoder, snapshots);
            if (error is not null)
            {
                return new Recording(started, snapshots, $"{error} at byte {block.Start}");
            }
        }

        if (layout.CutTail is { } tail)
        {
            ReadPartialBlock(bytes.AsSpan(tail), raw, new SnapshotDecoder(), snapshots);
        }

        return new Recording(started, snapshots, layout.Damage);
    }

    /// <summary>The last whole snapshot, read from the last block alone: what a list of recordings shows.</summary>
    /// <exception cref="RecordingFormatException">Not a recording, or of a version this build does not read.</exception>
    public static (DateTime StartedUtc, MatchSnapshot? Last) ReadSummary(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bytes = ReadAll(input);
        var started = RecordingFormat.ReadHeader(bytes);
        var layout = Walk(bytes);
        var snapshots = new List<MatchSnapshot>();
        var raw = new byte[RecordingFormat.MaxBlockBytes];
        if (layout.CutTail is { } tail)
        {
            ReadPartialBlock(bytes.AsSpan(tail), raw, new SnapshotDecoder(), snapshots);
        }

        if (snapshots.Count == 0 && layout.Blocks.Count > 0)
        {
            var last = layout.Blocks[^1];
            ReadBlock(last.Body(bytes), last.RawLength, raw, new SnapshotDecoder(), snapshots);
        }

        return (started, snapshots.Count == 0 ? null : snapshots[^1]);
    }

    /// <summary>No match records anywhere near this much; a bigger file is no recording, and is not read into memory.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static byte[] ReadAll(Stream input)
    {
        // The header first: any other file is refused before the rest of it is read.
        var header = new byte[RecordingFormat.HeaderBytes];
        var got = input.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        RecordingFormat.ReadHeader(header.AsSpan(0, got));
        using var copy = new MemoryStream();
        copy.Write(header);
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            copy.Write(buffer, 0, read);
            if (copy.Length > MaxFileBytes)
            {
                throw new RecordingFormatException($"the file is larger than {MaxFileBytes / (1024 * 1024)} MB, far more than any match records");
            }
        }

        return copy.ToArray();
    }

    /// <summary>
    /// The blocks whose checksums hold, up to the first that is damaged; and a last block cut short, whose bytes are as
    /// written, so the whole snapshots it still holds are good.
    /// </summary>
    private static Layout Walk(byte[] bytes)
    {
        var blocks = new List<BlockSpan>();
        var position = RecordingFormat.HeaderBytes;
        while (position < bytes.Length)
        {
            var block = bytes.AsSpan(position);
            if (block.Length < RecordingFormat.BlockHeaderBytes)
            {
                return new Layout(blocks, null, $"cut short at byte {bytes.Length}");
            }

            var magic = BinaryPrimitives.ReadUInt32LittleEndian(block);
            var packedLength = BinaryPrimitives.ReadInt32LittleEndian(block[4..]);
            var rawLength = BinaryPrimitives.ReadInt32LittleEndian(block[8..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(block[12..]);
            if (magic != RecordingFormat.BlockMagic || packedLength <= 0 || rawLength is <= 0 or > RecordingFormat.MaxBlockBytes
                || packedLength > BrotliEncoder.GetMaxCompressedLength(RecordingFormat.MaxBlockBytes))
            {
                return new Layout(blocks, null, $"damaged at byte {position}");
            }

            var body = block[RecordingFormat.BlockHeaderBytes..];
            if (body.Length < packedLength)
            {
                return new Layout(blocks, position + RecordingFormat.BlockHeaderBytes, $"cut short at byte {bytes.Length}");
            }

            if (Crc32.HashToUInt32(body[..packedLength]) != checksum)
            {
                return new Layout(blocks, null, $"damaged at byte {position}");
            }

            blocks.Add(new BlockSpan(position, packedLength, rawLength));
            position += RecordingFormat.BlockHeaderBytes + packedLength;
        }

        return new Layout(blocks, null, null);
    }

    private static string? ReadBlock(ReadOnlySpan<byte> body, int rawLength, byte[] raw, SnapshotDecoder decoder, List<MatchSnapshot> snapshots)
    {
        if (!BrotliDecoder.TryDecompress(body, raw, out var written) || written != rawLength)
        {
            return "a block does not unpack";
        }

        return ReadMessages(raw.AsSpan(0, written), decoder, snapshots, wholeBlock: true);
    }

    private static void ReadPartialBlock(ReadOnlySpan<byte> body, byte[] raw, SnapshotDecoder decoder, List<MatchSnapshot> snapshots)
    {
        using var brotli = new BrotliDecoder();
        brotli.Decompress(body, raw, out _, out var written);
        ReadMessages(raw.AsSpan(0, written), decoder, snapshots, wholeBlock: false);
    }

    private static string? ReadMessages(ReadOnlySpan<byte> messages, SnapshotDecoder decoder, List<MatchSnapshot> snapshots, bool wholeBlock)
    {
        var position = 0;
        while (position < messages.Length)
        {
            var length = RecordingFormat.ReadLength(messages[position..], out var used);
            if (length <= 0 || position + used + length > messages.Length)
            {
                return wholeBlock ? "a snapshot runs past its block" : null;
            }

            var snapshot = new MatchSnapshot();
            try
            {
                if (!decoder.Decode(messages.Slice(position + used, length), snapshot))
                {
                    return "a block does not open with a full snapshot";
                }
            }
            catch (SnapshotFormatException error)
            {
                return $"a snapshot is damaged ({error.Message})";
            }

            if (snapshots.Count > 0 && snapshot.TimeMs < snapshots[^1].TimeMs)
            {
                return "a snapshot goes back in time";
            }

            snapshots.Add(snapshot);
            position += used + length;
        }

        return null;
    }

    private readonly record struct BlockSpan(int Start, int PackedLength, int RawLength)
    {
        public ReadOnlySpan<byte> Body(byte[] bytes) => bytes.AsSpan(Start + RecordingFormat.BlockHeaderBytes, PackedLength);
    }

    private sealed record Layout(IReadOnlyList<BlockSpan> Blocks, int? CutTail, string? Damage);
}
