using TableFlick.Engine.Desktop.Text;

namespace TableFlick.App;

/// <summary>
/// What the command line names that must be usable before the window opens: a request that cannot be met is a clear
/// message and a usage exit, not a game that quietly does something else.
/// </summary>
public static class StartChecks
{
    /// <summary>Why the game cannot start as asked, or null.</summary>
    public static string? Problem(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return DataFolderProblem(settings.DataDir)
               ?? (settings.FontFile is { } font && FontSet.Problem(font) is { } fontProblem ? $"--font: {fontProblem}" : null)
               ?? ScreenshotProblem(settings.Screenshot)
               ?? ReplayProblem(settings.Replay);
    }

    // A folder that exists but is read-only is not a mistake on the command line: the game runs on what it holds.
    private static string? DataFolderProblem(string? folder)
    {
        if (folder is null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir \"{Shorten(folder)}\" cannot be used as a folder ({Shorten(error.Message)}).";
        }
    }

    private static string? ReplayProblem(string? path) =>
        path is null || File.Exists(path) ? null : $"--replay: no recording at \"{Shorten(path)}\".";

    private static string? ScreenshotProblem(string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"--screenshot \"{path}\" is a folder; name the PNG file to write.";
            }

            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".tableflick-write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot \"{Shorten(path)}\" cannot be written ({Shorten(error.Message)}).";
        }
    }

    // A path of thousands of characters would bury the message.
    private static string Shorten(string text) => text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "…");
}
