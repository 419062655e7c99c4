using Raylib_cs;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>A label's picture on the GPU and its size in ems.</summary>
internal readonly record struct LabelTexture(Texture2D Texture, float WidthEms, float HeightEms);

/// <summary>
/// Label pictures rasterised once per text, size, weight and alignment, in white; the colour is a tint when drawn,
/// so a fading label costs nothing. Bounded, least recently used first out, so a ticking clock keeps memory flat.
/// </summary>
internal sealed class LabelTextures(TextRasterizer rasterizer, Log log) : IDisposable
{
    public const int Capacity = 256;

    private readonly LruCache<Key, LabelTexture> _cache = new(Capacity, static label => Raylib.UnloadTexture(label.Texture));
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public int Count => _cache.Count;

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
        label = new LabelTexture(texture, raster.Width / (float)pixelSize, raster.Height / (float)pixelSize);
        _cache.Add(key, label);
        return label;
    }

    public void Dispose() => _cache.Clear();

    private readonly record struct Key(string Text, int PixelSize, bool Bold, TextAlignment Alignment);
}
