using SkiaSharp;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>The typefaces labels are drawn with: one for Latin, one for Arabic (found through fontconfig), or one named file for both.</summary>
public sealed class FontSet : IDisposable
{
    private readonly SKTypeface _latin;
    private readonly SKTypeface _arabic;
    private readonly Dictionary<SKTypeface, SKTypeface> _bold = new(ReferenceEqualityComparer.Instance);

    public FontSet(string? fontFile, Log log)
    {
        var named = fontFile is null ? null : LoadFile(fontFile, log);
        _latin = named ?? Match('A') ?? SKTypeface.Default;
        _arabic = named is not null && Covers(named, 'ع') ? named : Match('ع') ?? _latin;
        if (named is not null && _arabic != named)
        {
            log.Warning($"Font \"{fontFile}\" has no Arabic letters; Arabic text uses \"{_arabic.FamilyName}\".");
        }

        if (!Covers(_arabic, 'ع'))
        {
            log.Warning("No installed font covers Arabic; Arabic labels will show empty boxes.");
        }

        log.Info($"Fonts: Latin \"{_latin.FamilyName}\", Arabic \"{_arabic.FamilyName}\".");
    }

    public SKTypeface Latin => _latin;

    public SKTypeface Arabic => _arabic;

    /// <summary>The typeface for a run: Arabic for right-to-left text, Latin otherwise; the bold face when asked.</summary>
    public SKTypeface For(bool rightToLeft, bool bold)
    {
        var regular = rightToLeft ? _arabic : _latin;
        if (!bold)
        {
            return regular;
        }

        // Pictures may be painted off the main thread while labels are rasterised on it.
        lock (_bold)
        {
            if (!_bold.TryGetValue(regular, out var boldFace))
            {
                boldFace = SKFontManager.Default.MatchFamily(regular.FamilyName, SKFontStyle.Bold) ?? regular;
                _bold[regular] = boldFace;
            }

            return boldFace;
        }
    }

    public void Dispose()
    {
        foreach (var face in _bold.Values)
        {
            if (face != _latin && face != _arabic)
            {
                face.Dispose();
            }
        }

        _bold.Clear();
        if (_arabic != _latin)
        {
            _arabic.Dispose();
        }

        _latin.Dispose();
    }

    private static SKTypeface? Match(char character) =>
        SKFontManager.Default.MatchCharacter(null, SKFontStyle.Normal, null, character);

    private static bool Covers(SKTypeface typeface, char character) => typeface.ContainsGlyph(character);

    /// <summary>Why <paramref name="path"/> cannot serve as the font, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path))
        {
            return $"font file \"{path}\" not found.";
        }

        using var typeface = SKTypeface.FromFile(path);
        return typeface is null ? $"\"{path}\" is not a font file that can be read." : null;
    }

    private static SKTypeface? LoadFile(string path, Log log)
    {
        var typeface = File.Exists(path) ? SKTypeface.FromFile(path) : null;
        if (typeface is null)
        {
            log.Warning($"Font file \"{path}\": {Problem(path)} Using the installed fonts.");
        }

        return typeface;
    }
}
