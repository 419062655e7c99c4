using Raylib_cs;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>A label's picture on the GPU, its size in ems, and how far its text moves the pen, in ems.</summary>
internal readonly record struct LabelTexture(Texture2D Texture, float WidthEms, float HeightEms, float AdvanceEms)
{
    public long Bytes => (long)Texture.Width * Texture.Height * 4;
}

/// <summary>
/// Label pictures rasterised once per text, size, weight and alignment, in white; the colour is a tint when drawn,
/// so a fading label costs nothing. Bounded by the bytes the pictures take on the GPU, least recently used first out.
/// </summary>
internal sealed class LabelTextures(CachedRasterizer rasterizer, Log log) : IDisposable
{
    /// <summary>About two screens' worth of captions in both languages, with room for their animations' sizes.</summary>
    public const long ByteBudget = 24L * 1024 * 1024;

    private readonly LruCache<Key, LabelTexture> _cache = new(ByteBudget, static label => Raylib.UnloadTexture(label.Texture), static label => label.Bytes);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public int Count => _cache.Count;

    public long Bytes => _cache.Cost;

    public LabelTexture Get(string text, int pixelSize, bool bold, TextAlignment alignment)
    {
        var key = new Key(text, pixelSize, bold, alignment);
        if (_cache.TryGet(key, out var label))
        {
            return label;
        }

        var raster = rasterizer.Rasterize(text, pixelSize, bold, alignment);
        if (raster.MissingGlyphs > 0 && _reportedMissing.Add(text))
        {
            log.Warning($"Label \"{text}\" has {raster.MissingGlyphs} letters no font covers.");
        }

        var texture = TextureCache.Upload(raster.Width, raster.Height, raster.Pixels);
        label = new LabelTexture(texture, raster.Width / (float)pixelSize, raster.Height / (float)pixelSize, raster.Advance / pixelSize);
        _cache.Add(key, label);
        return label;
    }

    public void Dispose() => _cache.Clear();

    private readonly record struct Key(string Text, int PixelSize, bool Bold, TextAlignment Alignment);
}
