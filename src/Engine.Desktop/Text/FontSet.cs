using SkiaSharp;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>The typefaces labels are drawn with: one for Latin, one for Arabic (found through fontconfig), or one named file for both.</summary>
public sealed class FontSet : IDisposable
{
    private readonly Lazy<Faces> _faces;
    private Task _warming = Task.CompletedTask;

    public FontSet(string? fontFile, Log log)
        : this(fontFile, log, loadNow: true)
    {
    }

    private FontSet(string? fontFile, Log log, bool loadNow)
    {
        _faces = new Lazy<Faces>(() => Load(fontFile, log), LazyThreadSafetyMode.ExecutionAndPublication);
        if (loadNow)
        {
            _ = _faces.Value;
        }
    }

    /// <summary>
    /// Starts finding the typefaces on a worker thread (fontconfig reads all its configuration on the first match),
    /// then draws a few letters with them there, so that a window's first labels do not pay for loading the shaping
    /// code and opening the faces; returns at once. When <paramref name="notNeeded"/> turns out true (every label of
    /// the start is on disk already), nothing is loaded until a typeface is first asked for. The first use of a
    /// typeface waits for the faces.
    /// </summary>
    public static FontSet LoadInBackground(string? fontFile, Log log, Task<bool>? notNeeded = null)
    {
        var fonts = new FontSet(fontFile, log, loadNow: false);
        fonts._warming = Task.Run(async () =>
        {
            if (notNeeded is null || !await notNeeded.ConfigureAwait(false))
            {
                TextRasterizer.WarmUp(fonts);
            }
        });
        return fonts;
    }

    public SKTypeface Latin => Loaded.Latin;

    public SKTypeface Arabic => Loaded.Arabic;

    private Faces Loaded => _faces.Value;

    /// <summary>The typeface for a run: Arabic for right-to-left text, Latin otherwise; the bold face when asked.</summary>
    public SKTypeface For(bool rightToLeft, bool bold)
    {
        var faces = Loaded;
        return (rightToLeft, bold) switch
        {
            (false, false) => faces.Latin,
            (false, true) => faces.LatinBold,
            (true, false) => faces.Arabic,
            (true, true) => faces.ArabicBold,
        };
    }

    public void Dispose()
    {
        _warming.GetAwaiter().GetResult();
        if (!_faces.IsValueCreated)
        {
            return;
        }

        var faces = _faces.Value;
        foreach (var face in new HashSet<SKTypeface>([faces.Latin, faces.LatinBold, faces.Arabic, faces.ArabicBold], ReferenceEqualityComparer.Instance))
        {
            face.Dispose();
        }
    }

    private static Faces Load(string? fontFile, Log log)
    {
        var named = fontFile is null ? null : LoadFile(fontFile, log);
        var latin = named ?? Match('A') ?? SKTypeface.Default;
        var arabic = named is not null && Covers(named, 'ع') ? named : Match('ع') ?? latin;
        if (named is not null && arabic != named)
        {
            log.Warning($"Font \"{fontFile}\" has no Arabic letters; Arabic text uses \"{arabic.FamilyName}\".");
        }

        if (!Covers(arabic, 'ع'))
        {
            log.Warning("No installed font covers Arabic; Arabic labels will show empty boxes.");
        }

        log.Info($"Fonts: Latin \"{latin.FamilyName}\", Arabic \"{arabic.FamilyName}\".");
        var latinBold = Bold(latin);
        return new Faces(latin, latinBold, arabic, arabic == latin ? latinBold : Bold(arabic));
    }

    private static SKTypeface Bold(SKTypeface regular) => SKFontManager.Default.MatchFamily(regular.FamilyName, SKFontStyle.Bold) ?? regular;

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

    private sealed record Faces(SKTypeface Latin, SKTypeface LatinBold, SKTypeface Arabic, SKTypeface ArabicBold);
}
