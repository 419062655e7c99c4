/*
 * Keeps GPU copies of engine textures, uploading one when Get first meets it and releasing it
 * after a long time unused. Get stamps an entry with the current frame number, and EndFrame
 * advances that number and now and then sweeps out old entries. Callers must ask Get again each
 * frame rather than hold the result, since a sweep may unload it. Upload stands apart: it stores
 * nothing here, and its caller owns the texture.
 */
using Raylib_cs;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded once and kept by reference. Textures not drawn for a while are let go,
/// so the flags of screens left behind do not pile up. A texture is unpacked onto the GPU a band of rows at a time,
/// so uploading a large picture leaves no picture-sized copy behind for a collection that may never come.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;
    /// <summary>
    /// For a picture 256 pixels wide, a row takes 1024 bytes and a band holds 64 rows.
    /// </summary>
    private const int BandBytes = 64 * 1024;

    /// <summary>
    /// Keyed by object identity, so pixels changed later in the same EngineTexture are not uploaded
    /// again while its entry lives.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = [];
    private readonly byte[] _band = new byte[BandBytes];
    private long _frame;

    public int Count => _uploaded.Count;

    /// <summary>
    /// The array must hold width × height × 4 bytes. It is pinned only for this call, which is
    /// enough because raylib has handed the pixels to GL by the time it returns.
    /// </summary>
    public static unsafe Texture2D Upload(int width, int height, byte[] rgbaPixels)
    {
        fixed (byte* data = rgbaPixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }

        var gpu = UploadInBands(texture);
        _uploaded[texture] = new Entry(gpu) { LastUsed = _frame };
        return gpu;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs every 600 frames, so a texture goes 601 to 1200 frames after its last
        // use. Last used in frame 100, it survives the sweep at 600 (age 500) and goes at 1200.
        if (_frame % UnusedFramesBeforeRelease != 0)
        {
            return;
        }

        foreach (var (texture, entry) in _uploaded)
        {
            if (_frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                _stale.Add(texture);
            }
        }

        // Removal waits for a second pass so the dictionary is not changed while it is being
        // enumerated.
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _uploaded.Clear();
    }

    private unsafe Texture2D UploadInBands(EngineTexture texture)
    {
        var (width, height) = (texture.Width, texture.Height);
        // Null data reserves GPU storage without filling it; the bands below supply the pixels.
        var gpu = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var rowsPerBand = Math.Max(1, BandBytes / (width * 4));
        // A row wider than 16384 pixels outgrows the shared buffer. Rows per band is then held at
        // 1 and a one-row array is allocated for this upload alone.
        var band = rowsPerBand * width * 4 <= _band.Length ? _band : new byte[width * 4];
        using (var pixels = texture.OpenPixels())
        {
            for (var top = 0; top < height; top += rowsPerBand)
            {
                // The last band may be shorter: 100 rows in bands of 16 end with 4. ReadExactly
                // throws if the stream runs out before the band is full.
                var rows = Math.Min(rowsPerBand, height - top);
                var bytes = band.AsSpan(0, rows * width * 4);
                pixels.ReadExactly(bytes);
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, top, width, rows), (ReadOnlySpan<byte>)bytes);
            }
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// A class rather than a struct, so Get can update LastUsed on the stored entry without writing
    /// it back to the dictionary.
    /// </summary>
    private sealed class Entry(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;

        public long LastUsed { get; set; }
    }
}
