/*
 * Checks that a Texture gives back exactly the pixels it was made from, whether through a new
 * array, a caller's buffer or a stream, while keeping flat art in far fewer bytes. Paint produces
 * the input: one opaque colour, striped rows that are partly see-through, or repeatable noise. The
 * other tests cover the opacity flag and the refusal of sizes that do not fit the data.
 */
using TableFlick.Engine.Rendering;

namespace TableFlick.Engine.Tests.Rendering;

public sealed class TextureTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "flat", 64, 64 },
        { "bands", 512, 256 },
        { "noise", 33, 17 },
        { "noise", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_reads_back_the_very_pixels_it_was_made_from_every_time(string kind, int width, int height)
    {
        var pixels = Paint(kind, width, height);
        var texture = new Texture(kind, width, height, pixels);

        var first = texture.ReadPixels();
        Assert.Equal(pixels, first);

        // A reader that scribbles on its copy does not change the picture that is uploaded next time.
        Array.Fill(first, (byte)7);
        Assert.Equal(pixels, texture.ReadPixels());

        // Read a band of rows at a time, as the GPU upload takes them.
        var rowBytes = width * 4;
        var banded = new byte[pixels.Length];
        using (var stream = texture.OpenPixels())
        {
            // Three rows at a time, with Math.Min trimming the last band. The 33 by 17 picture has
            // rows of 132 bytes, so five bands of 396 bytes leave 264 bytes, two rows, for the
            // sixth.
            for (var top = 0; top < pixels.Length; top += 3 * rowBytes)
            {
                stream.ReadExactly(banded.AsSpan(top, Math.Min(3 * rowBytes, pixels.Length - top)));
            }

            // With all rows taken the stream must be at its end, where Read returns 0.
            Assert.Equal(0, stream.Read(new byte[1]));
        }

        Assert.Equal(pixels, banded);
    }

    [Fact]
    public void Flat_art_is_kept_in_a_small_part_of_its_pixels()
    {
        var texture = new Texture("bands", 512, 256, Paint("bands", 512, 256));

        // The pixels take 512 * 256 * 4 = 524,288 bytes, so at most 26,214 may be kept.
        Assert.True(texture.PackedBytes * 20 < texture.Bytes, $"{texture.PackedBytes} bytes kept for {texture.Bytes} bytes of pixels");
    }

    [Fact]
    public void Pixels_unpack_into_a_larger_buffer_and_leave_the_rest_alone()
    {
        var pixels = Paint("noise", 5, 3);
        var texture = new Texture("noise", 5, 3, pixels);
        // A 5 by 3 picture fills 60 of these 68 bytes; the last 8 must keep their 0xAB. A buffer
        // of 59 bytes is refused.
        var buffer = new byte[pixels.Length + 8];
        Array.Fill(buffer, (byte)0xAB);

        texture.ReadPixels(buffer);

        Assert.Equal(pixels, buffer[..pixels.Length]);
        Assert.All(buffer[pixels.Length..], static b => Assert.Equal(0xAB, b));
        Assert.ThrowsAny<ArgumentException>(() => texture.ReadPixels(new byte[pixels.Length - 1]));
    }

    /// <summary>
    /// An index of -1 leaves the painted pixels alone. Index 319 is the last pixel, whose alpha is
    /// byte 319 * 4 + 3 = 1279 of 1280, so a scan that stops early would miss it. Bands fail by
    /// themselves, as half their stripes have alpha 200.
    /// </summary>
    [Theory]
    [InlineData("flat", -1, true)]
    [InlineData("flat", 0, false)]
    [InlineData("flat", (8 * 40) - 1, false)]
    [InlineData("bands", -1, false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(string kind, int seeThroughPixel, bool opaque)
    {
        var pixels = Paint(kind, 8, 40);
        if (seeThroughPixel >= 0)
        {
            pixels[(seeThroughPixel * 4) + 3] = 254;
        }

        Assert.Equal(opaque, new Texture(kind, 8, 40, pixels).IsOpaque);
    }

    /// <summary>
    /// A 2 by 2 picture needs 16 bytes, so 15 and 17 miss by one on either side. Where a dimension
    /// is not positive, only the exception is checked and not its message.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    [InlineData(0, 2, 0)]
    [InlineData(2, -1, 0)]
    public void A_picture_of_the_wrong_size_is_refused(int width, int height, int bytes)
    {
        var refused = Assert.ThrowsAny<ArgumentException>(() => new Texture("flag", width, height, new byte[bytes]));

        if (width > 0 && height > 0)
        {
            Assert.Contains("\"flag\"", refused.Message, StringComparison.Ordinal);
        }
    }

    private static byte[] Paint(string kind, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Seeding from the size makes the noise the same whenever a picture of that size is
        // painted.
        var random = new Random(width * 31 + height);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var y = i / 4 / width;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = kind switch
            {
                "flat" => ((byte)46, (byte)139, (byte)58, (byte)255),
                "bands" => y % 32 < 16 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)20, (byte)33, (byte)94, (byte)200),
                _ => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
            };
        }

        return pixels;
    }
}
