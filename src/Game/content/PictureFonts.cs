using SkiaSharp;

namespace TableFlick.Game.Content;

/// <summary>
/// The typefaces that text painted into pictures is drawn with. The program hands over the same choice its labels use
/// (a named font file, with its Arabic fallback); until then, the installed face that covers Latin and Arabic.
/// </summary>
public static class PictureFonts
{
    private static readonly Lazy<SKTypeface> InstalledRegular = new(() => Installed(SKFontStyle.Normal));
    private static readonly Lazy<SKTypeface> InstalledBold = new(() => Installed(SKFontStyle.Bold));
    private static Func<bool, bool, SKTypeface>? _chosen;

    /// <summary>
    /// Draws picture text with <paramref name="typefaceFor"/> (right to left, bold → face) from now on; null goes back to the
    /// installed face. Pictures already painted keep their text.
    /// </summary>
    public static void Use(Func<bool, bool, SKTypeface>? typefaceFor) => _chosen = typefaceFor;

    /// <summary>The face for <paramref name="text"/>: the right-to-left one when it has Arabic letters.</summary>
    internal static SKTypeface For(string text, bool bold) =>
        _chosen?.Invoke(HasArabic(text), bold) ?? (bold ? InstalledBold.Value : InstalledRegular.Value);

    private static bool HasArabic(string text)
    {
        foreach (var character in text)
        {
            if (character is (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF'))
            {
                return true;
            }
        }

        return false;
    }

    // One face that covers Latin and Arabic (DejaVu Sans on the usual Linux desktop).
    private static SKTypeface Installed(SKFontStyle style)
    {
        var covering = SKFontManager.Default.MatchCharacter('ع') ?? SKTypeface.Default;
        return SKFontManager.Default.MatchFamily(covering.FamilyName, style) ?? covering;
    }
}
