using System.IO.Compression;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// An image drawn in code: RGBA, 8 bits a channel, unpremultiplied, rows from the top. Kept packed (flat art packs to
/// a twentieth of its size or less), so the pictures of every screen can be held all run long; the pixels are unpacked
/// only to be uploaded.
/// </summary>
public sealed class Texture
{
    private readonly ArraySegment<byte> _packed;

    public Texture(string name, int width, int height, ReadOnlySpan<byte> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"Texture \"{name}\" needs {(long)width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        IsOpaque = AllOpaque(pixels);
        _packed = Pack(pixels);
    }

    private Texture(string name, int width, int height, bool isOpaque, ArraySegment<byte> packed)
    {
        Name = name;
        Width = width;
        Height = height;
        IsOpaque = isOpaque;
        _packed = packed;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel fully opaque: drawn at full opacity, the picture covers what is behind it.</summary>
    public bool IsOpaque { get; }

    /// <summary>The bytes the pixels take unpacked.</summary>
    public int Bytes => Width * Height * 4;

    /// <summary>The bytes the picture is kept in.</summary>
    public int PackedBytes => _packed.Count;

    /// <summary>The pixels as they are kept, to store them and make the picture again with <see cref="FromPacked"/>.</summary>
    public ReadOnlyMemory<byte> Packed => _packed;

    /// <summary>A picture again from what <see cref="Packed"/> gave for it (read back from a checked store).</summary>
    public static Texture FromPacked(string name, int width, int height, bool isOpaque, ArraySegment<byte> packed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Texture(name, width, height, isOpaque, packed);
    }

    /// <summary>The pixels, unpacked into a new array: read them once, not pixel by pixel.</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[Bytes];
        ReadPixels(pixels);
        return pixels;
    }

    /// <summary>Unpacks the pixels into <paramref name="destination"/>, which holds at least <see cref="Bytes"/>.</summary>
    public void ReadPixels(Span<byte> destination)
    {
        using var pixels = OpenPixels();
        pixels.ReadExactly(destination[..Bytes]);
    }

    /// <summary>The pixels unpacking as they are read, row after row: for taking them a band of rows at a time.</summary>
    public Stream OpenPixels() => new ZLibStream(new MemoryStream(_packed.Array!, _packed.Offset, _packed.Count, writable: false), CompressionMode.Decompress);

    public override string ToString() => $"{Name} ({Width}×{Height})";

    private static bool AllOpaque(ReadOnlySpan<byte> pixels)
    {
        for (var alpha = 3; alpha < pixels.Length; alpha += 4)
        {
            if (pixels[alpha] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static byte[] Pack(ReadOnlySpan<byte> pixels)
    {
        var packed = new MemoryStream();
        using (var packing = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            packing.Write(pixels);
        }

        return packed.ToArray();
    }
}
