using TableFlick.Engine.Desktop.Text;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>
/// Labels made only of digits and a few marks (a clock, a score, a count) are laid out from one picture per character,
/// rasterised once per size and weight, so a label that changes every second costs no new picture.
/// </summary>
internal sealed class GlyphLabels(LabelTextures pictures)
{
    private const string Characters = "0123456789 :.,-+/%";

    // One string per character, so looking a picture up allocates nothing.
    private static readonly string[] Names = [.. Characters.Select(static c => c.ToString())];

    private readonly List<Placed> _placed = new(16);

    /// <summary>Whether <paramref name="text"/> can be drawn from character pictures: one line of the characters above.</summary>
    public static bool Fits(string text)
    {
        foreach (var c in text)
        {
            if (Characters.IndexOf(c, StringComparison.Ordinal) < 0)
            {
                return false;
            }
        }

        return text.Length > 0;
    }

    /// <summary>
    /// Lays <paramref name="text"/> out as the rasteriser would (each character's pen advance after the last); the
    /// pictures' centres are in ems from the centre of the whole label, whose size in ems is returned.
    /// </summary>
    public IReadOnlyList<Placed> Layout(string text, int pixelSize, bool bold, out float widthEms, out float heightEms)
    {
        _placed.Clear();
        var margin = RasterizedText.Margin / (float)pixelSize;
        var pen = 0f;
        heightEms = 0f;
        foreach (var c in text)
        {
            var picture = pictures.Get(Names[Characters.IndexOf(c, StringComparison.Ordinal)], pixelSize, bold, TextAlignment.Left);
            _placed.Add(new Placed(picture, pen + (picture.WidthEms * 0.5f)));
            pen += picture.AdvanceEms;
            heightEms = MathF.Max(heightEms, picture.HeightEms);
        }

        widthEms = pen + (2f * margin);
        for (var i = 0; i < _placed.Count; i++)
        {
            _placed[i] = _placed[i] with { CentreEms = _placed[i].CentreEms - (widthEms * 0.5f) };
        }

        return _placed;
    }

    internal readonly record struct Placed(LabelTexture Picture, float CentreEms);
}
