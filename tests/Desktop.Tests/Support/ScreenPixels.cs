using System.Buffers.Binary;
using SkiaSharp;

namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// The X screen as the test display's server (started with -noreset) keeps it in its screen file (-fbdir): an XWD
/// image, its header in big-endian words, then the colour map, then 32-bit pixels in the server's byte order. What the window really shows, bars and all.
/// </summary>
public sealed class ScreenPixels
{
    private const int HeaderWords = 25;
    private const int ColourMapEntryBytes = 12;

    private readonly byte[] _pixels;
    private readonly int _offset;
    private readonly int _stride;
    private readonly bool _leastSignificantFirst;

    private ScreenPixels(byte[] file)
    {
        uint Word(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4, 4));
        Assert.True(file.Length >= HeaderWords * 4 && Word(1) == 7 && Word(11) == 32, "The screen file is not a 32-bit XWD image.");
        Width = (int)Word(4);
        Height = (int)Word(5);
        _leastSignificantFirst = Word(7) == 0;
        _stride = (int)Word(12);
        _offset = (int)Word(0) + ((int)Word(19) * ColourMapEntryBytes);
        _pixels = file;
    }

    public int Width { get; }

    public int Height { get; }

    public static ScreenPixels Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new ScreenPixels(copy.ToArray());
    }

    public SKColor At(int x, int y)
    {
        var pixel = BinaryPrimitives.ReadUInt32LittleEndian(_pixels.AsSpan(_offset + (y * _stride) + (x * 4), 4));
        if (!_leastSignificantFirst)
        {
            pixel = BinaryPrimitives.ReverseEndianness(pixel);
        }

        return new SKColor((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
    }
}
