/*
 * Paints pictures through a disk cache, opens a second cache on the same folder as a later launch
 * would, and checks what comes back. Keep makes a cache and installs it for the game's content, so
 * drawing afterwards goes through it; its Misses count tells painting from reading. Each first
 * cache is disposed before the next one opens.
 */
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Storage;
using TableFlick.Game.Content;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>Pictures a launch painted and kept on disk come back in the next launch as they were painted.</summary>
public sealed class KeptPicturesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tableflick-pictures-").FullName;

    public void Dispose()
    {
        GameState.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_match_pictures_and_flags_read_back_are_the_painted_ones_pixel_for_pixel()
    {
        List<Texture> painted;
        using (var painting = Keep())
        {
            painted = Pictures();
            // One miss per picture shows that the folder was empty and that these are freshly
            // painted.
            Assert.Equal(painted.Count, painting.Misses);
        }

        using var reading = Keep();
        var read = Pictures();

        // Zero misses proves the second set came from disk; without it, repainting would also give
        // equal pixels.
        Assert.Equal(0, reading.Misses);
        Assert.Equal(painted.Select(Describe), read.Select(Describe));
        Assert.Contains(read, static picture => picture.Name == "goal-banner-arab-0");
        // Makes sure the set holds an opaque picture, so that the opacity flag's way through the
        // file is really tried.
        Assert.Contains(read, static picture => picture.IsOpaque);
    }

    [Fact]
    public void A_picture_is_painted_again_when_its_size_changes()
    {
        using (Keep())
        {
            _ = Canvas.Draw("probe", 16, 16, static canvas => canvas.Clear(SkiaSharp.SKColors.Red));
        }

        using var later = Keep();
        // The name is the same and only the width differs, so a cache that went by name alone
        // would hand back the 16 × 16 picture.
        var bigger = Canvas.Draw("probe", 32, 16, static canvas => canvas.Clear(SkiaSharp.SKColors.Red));

        Assert.Equal(1, later.Misses);
        Assert.Equal((32, 16), (bigger.Width, bigger.Height));
    }

    /// <summary>
    /// The build and font strings are constant, so two caches made here differ in nothing that
    /// would make the second refuse the first one's pictures.
    /// </summary>
    private ContentCache Keep()
    {
        var cache = new ContentCache(_root, static () => "build", static () => "fonts", new Log());
        GameContent.KeepPicturesIn(cache);
        return cache;
    }

    // Everything here is made anew on each call: the shared content would be made once per run.
    private static List<Texture> Pictures()
    {
        var art = new MatchArt();
        return
        [
            art.Pitch, art.PlayerOneBar, art.PlayerTwoBar, art.BarFrame, art.SelectionRing, art.Arrow, art.PowerCircle, art.Panel, art.Button,
            art.PauseIcon, art.PlayIcon,
            .. art.GoalBanners, .. art.GoalBannersArabic, .. art.StatusModes, .. art.StatusModesArabic, .. TeamFlags.DrawAll(),
        ];
    }

    /// <summary>
    /// Puts name, size, opacity and a hash of the pixels into one string, so a mismatch is reported
    /// as a short line and not as a byte dump.
    /// </summary>
    private static string Describe(Texture picture) =>
        $"{picture.Name} {picture.Width}x{picture.Height} {picture.IsOpaque} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(picture.ReadPixels()))}";
}
