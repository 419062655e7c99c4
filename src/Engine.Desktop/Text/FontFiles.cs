using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>
/// Which font files labels and pictures are drawn from, told without loading Skia: the named file, and fontconfig's
/// choice for a Latin and an Arabic letter and the bold face of each one's family (the faces the labels fall back
/// on), each with its size and time of writing. A font installed, removed or updated changes it, and so the key kept pictures are found under.
/// </summary>
public static unsafe partial class FontFiles
{
    private const string Fontconfig = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int WeightBold = 200;

    private static readonly string[] Letters = [":charset=41", ":charset=639"];

    /// <summary>The fonts' identity, or null when it cannot be told here (no fontconfig): then nothing can be kept.</summary>
    public static string? Identity(string? fontFile)
    {
        var identity = new StringBuilder();
        if (fontFile is not null)
        {
            identity.Append(Describe(Path.GetFullPath(fontFile))).Append(';');
        }

        try
        {
            var config = FcInitLoadConfigAndFonts();
            if (config == 0)
            {
                return null;
            }

            try
            {
                foreach (var letter in Letters)
                {
                    var regular = Matched(config, FcNameParse(letter));
                    var bold = regular.Family is { } family ? Matched(config, BoldOf(family)) : default;
                    identity.Append(Describe(regular.File ?? "none")).Append(';').Append(Describe(bold.File ?? "none")).Append(';');
                }
            }
            finally
            {
                FcConfigDestroy(config);
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return identity.ToString();
    }

    // Built, not parsed: a family's name may hold the characters the name syntax gives a meaning to.
    private static nint BoldOf(string family)
    {
        var pattern = FcPatternCreate();
        if (pattern != 0 && (FcPatternAddString(pattern, "family", family) == 0 || FcPatternAddInteger(pattern, "weight", WeightBold) == 0))
        {
            FcPatternDestroy(pattern);
            return 0;
        }

        return pattern;
    }

    /// <summary>The file and family fontconfig picks for <paramref name="pattern"/>, which it takes and destroys.</summary>
    private static (string? File, string? Family) Matched(nint config, nint pattern)
    {
        if (pattern == 0)
        {
            return default;
        }

        try
        {
            _ = FcConfigSubstitute(config, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            var match = FcFontMatch(config, pattern, out _);
            if (match == 0)
            {
                return default;
            }

            var found = (StringOf(match, "file"), StringOf(match, "family"));
            FcPatternDestroy(match);
            return found;
        }
        finally
        {
            FcPatternDestroy(pattern);
        }
    }

    private static string? StringOf(nint pattern, string name)
    {
        byte* value = null;
        return FcPatternGetString(pattern, name, 0, &value) == 0 && value != null ? Marshal.PtrToStringUTF8((nint)value) : null;
    }

    private static string Describe(string path)
    {
        var file = new FileInfo(path);
        return file.Exists
            ? string.Create(CultureInfo.InvariantCulture, $"{path} {file.Length} {file.LastWriteTimeUtc.Ticks}")
            : path;
    }

    [LibraryImport(Fontconfig)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Fontconfig)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Fontconfig)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddString(nint pattern, string name, string value);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddInteger(nint pattern, string name, int value);

    [LibraryImport(Fontconfig)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Fontconfig)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Fontconfig)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, byte** value);

    [LibraryImport(Fontconfig)]
    private static partial void FcPatternDestroy(nint pattern);
}
