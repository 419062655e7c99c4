using Raylib_cs;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Engine.Desktop;

/// <summary>Writes the game's picture (not the window with its bars) to a PNG.</summary>
internal static class Screenshots
{
    /// <summary>
    /// Writes the picture just drawn: read back from the window when it was drawn straight into it (before the window
    /// shows it), else from its texture.
    /// </summary>
    public static bool Write(bool fromWindow, RenderTexture2D picture, string path, Log log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = fromWindow ? Raylib.LoadImageFromScreen() : FromTexture(picture);

            // The picture's alpha is what see-through art left in it, not what the window shows: drop it.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (written)
            {
                log.Info($"Screenshot written to {Path.GetFullPath(path)}");
            }
            else
            {
                log.Error($"Screenshot could not be written to {path}");
            }

            return written;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot could not be written to {path}: {error.Message}");
            return false;
        }
    }

    private static Image FromTexture(RenderTexture2D picture)
    {
        var image = Raylib.LoadImageFromTexture(picture.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public static string NextName(string folder) =>
        Path.Combine(folder, $"tableflick-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
