using System.Buffers.Binary;
using System.IO.Compression;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>
/// Label pictures through a cache on disk: a text an earlier launch of the same build rasterised is read back, so a
/// launch that shows only texts seen before never loads the shaping and drawing libraries. Only the ink's coverage is
/// kept (the picture is white), packed.
/// </summary>
public sealed class CachedRasterizer(TextRasterizer rasterizer, ContentCache? cache)
{
    private const int HeaderBytes = 16;

    public RasterizedText Rasterize(string text, int pixelSize, bool bold, TextAlignment alignment)
    {
        var key = $"label {pixelSize} {(bold ? "bold" : "regular")} {(int)alignment} {text}";
        if (cache?.Read(key) is { } stored && Unpack(stored) is { } kept)
        {
            return kept;
        }

        var raster = rasterizer.Rasterize(text, pixelSize, bold, alignment);
        cache?.Write(key, () => [Pack(raster)]);
        return raster;
    }

    internal static byte[] Pack(RasterizedText raster)
    {
        var packed = new MemoryStream();
        packed.SetLength(HeaderBytes);
        packed.Position = HeaderBytes;
        using (var packing = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var coverage = new byte[raster.Width * raster.Height];
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = raster.Pixels[(i * 4) + 3];
            }

            packing.Write(coverage);
        }

        var bytes = packed.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes, raster.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), raster.Height);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), raster.MissingGlyphs);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(12), raster.Advance);
        return bytes;
    }

    /// <summary>The picture <see cref="Pack"/> made <paramref name="stored"/> from, or null when the bytes do not hold one.</summary>
    internal static RasterizedText? Unpack(ArraySegment<byte> stored)
    {
        if (stored.Count < HeaderBytes)
        {
            return null;
        }

        var head = stored.AsSpan();
        var width = BinaryPrimitives.ReadInt32LittleEndian(head);
        var height = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
        var missing = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
        var advance = BinaryPrimitives.ReadSingleLittleEndian(head[12..]);
        if (width <= 0 || height <= 0 || (long)width * height > int.MaxValue / 4 || missing < 0)
        {
            return null;
        }

        var coverage = new byte[width * height];
        try
        {
            using var unpacking = new ZLibStream(new MemoryStream(stored.Array!, stored.Offset + HeaderBytes, stored.Count - HeaderBytes, writable: false), CompressionMode.Decompress);
            unpacking.ReadExactly(coverage);
        }
        catch (Exception error) when (error is InvalidDataException or EndOfStreamException)
        {
            return null;
        }

        var pixels = new byte[coverage.Length * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[i * 4] = 255;
            pixels[(i * 4) + 1] = 255;
            pixels[(i * 4) + 2] = 255;
            pixels[(i * 4) + 3] = coverage[i];
        }

        return new RasterizedText(width, height, pixels, missing, advance);
    }
}
