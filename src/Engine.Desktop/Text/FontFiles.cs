using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TableFlick.Engine.Desktop.Text;

/// <summary>
/// Which font files labels and pictures are drawn from, told without loading Skia: the named file, and fontconfig's
/// choice for a Latin and an Arabic letter, regular and bold (the faces the labels fall back on), each with its size
/// and time of writing. A font installed, removed or updated changes it, and so the key kept pictures are found under.
/// </summary>
public static unsafe partial class FontFiles
{
    private const string Fontconfig = "libfontconfig.so.1";
    private const int MatchPattern = 0;

    private static readonly string[] Queries = [":charset=41", ":charset=639", ":charset=41:weight=bold", ":charset=639:weight=bold"];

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
                foreach (var query in Queries)
                {
                    identity.Append(Describe(Matched(config, query) ?? "none")).Append(';');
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

    private static string? Matched(nint config, string query)
    {
        var pattern = FcNameParse(query);
        if (pattern == 0)
        {
            return null;
        }

        try
        {
            _ = FcConfigSubstitute(config, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            var match = FcFontMatch(config, pattern, out _);
            if (match == 0)
            {
                return null;
            }

            byte* file = null;
            var found = FcPatternGetString(match, "file", 0, &file) == 0 && file != null
                ? Marshal.PtrToStringUTF8((nint)file)
                : null;
            FcPatternDestroy(match);
            return found;
        }
        finally
        {
            FcPatternDestroy(pattern);
        }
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
