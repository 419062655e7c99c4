/*
 * Tries the Linux download the way a player meets it, and the build script's dry run. The
 * LinuxArchive fixture builds the archive once for the class, and the start and install tests each
 * unpack it into a scratch folder of their own that Dispose deletes. The game and its install
 * scripts run with a small hand-made environment instead of the machine's. Only the start test
 * needs an X display and is skipped without one.
 */
using System.Xml.Linq;
using TableFlick.Desktop.Tests.Support;
using TableFlick.Game;

namespace TableFlick.Desktop.Tests.Dist;

/// <summary>
/// What a player downloads: the Linux archive starts with no .NET anywhere on the machine's paths and draws the main menu,
/// and its install script puts the game in the user's own folders and takes every trace of it away again.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DownloadTests(XDisplay display, LinuxArchive archive) : IClassFixture<LinuxArchive>, IDisposable
{
    private const int StartTimeoutMs = 120_000;

    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("tableflick-download-");

    [SkippableFact]
    public void The_unpacked_archive_starts_without_dotnet_and_draws_the_main_menu()
    {
        // This comes before the first use of the display's name, which is why the name can be
        // taken as not null below.
        Skip.If(display.Name is null, display.SkipReason);
        var game = archive.Unpack(Folder("unpacked"));
        var screenshot = Path.Combine(Folder("pictures"), "menu.png");

        // Nothing here closes the game: it has to end by itself with code 0 after its 60 frames,
        // with the picture already written.
        var (exitCode, output) = Tool.Run(Path.Combine(game, "TableFlick"), $"--frames 60 --screenshot {screenshot}", WithoutDotnet(display.Name!), StartTimeoutMs, inherit: false);

        Assert.True(exitCode == 0, output);
        using var picture = Picture.Load(screenshot);
        Assert.True(TitleInk(picture) > 2000, "The menu's yellow title is missing from the picture.");
        Assert.Equal($"TableFlick {GameVersion.Text}", Tool.Run(Path.Combine(game, "TableFlick"), "--version", WithoutDotnet(display.Name!), inherit: false).Output.Trim());
    }

    [SkippableFact]
    public void Install_puts_the_game_in_the_users_folders_and_uninstall_leaves_nothing_behind()
    {
        var game = archive.Unpack(Folder("unpacked"));
        var home = Folder("home");
        // HOME points into the scratch folder, so the install never touches the real user's
        // folders. PATH holds just the system's tools.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };

        var (installed, installOutput) = Tool.Run("sh", $"{Path.Combine(game, "install.sh")}", environment, 60_000, inherit: false);

        Assert.True(installed == 0, installOutput);
        const string id = "org.tableflick.TableFlick";
        var share = Path.Combine(home, ".local", "share");
        Assert.True(File.Exists(Path.Combine(share, "applications", $"{id}.desktop")));
        Assert.True(File.Exists(Path.Combine(share, "metainfo", $"{id}.metainfo.xml")));
        // The icon has the same file name in each size's folder, hence the search through all of
        // them for eight files.
        Assert.Equal(8, Directory.GetFiles(Path.Combine(share, "icons", "hicolor"), $"{id}.png", SearchOption.AllDirectories).Length);
        Assert.DoesNotContain("@EXEC@", File.ReadAllText(Path.Combine(share, "applications", $"{id}.desktop")), StringComparison.Ordinal);
        AssertScreenshotsInstalled(Path.Combine(share, "metainfo", $"{id}.metainfo.xml"));
        var command = Path.Combine(home, ".local", "bin", "tableflick");
        // Runs the installed command, not the unpacked game. The environment has no DISPLAY, so
        // the version must be printed without a window.
        Assert.Equal($"TableFlick {GameVersion.Text}", Tool.Run(command, "--version", environment, inherit: false).Output.Trim());

        // The installed copy of the script is used, so it must work without the unpacked archive
        // and remove the folder it lies in.
        var (removed, removeOutput) = Tool.Run("sh", Path.Combine(home, ".local", "lib", "tableflick", "uninstall.sh"), environment, 60_000, inherit: false);

        Assert.True(removed == 0, removeOutput);
        // The home started out empty, so even the .local folders that the install created must be
        // gone.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [Fact]
    public void The_dry_pass_names_every_platform_and_why_any_cannot_be_built()
    {
        var (exitCode, output) = Tool.Run(Path.Combine(AppProcess.RepositoryRoot(), "dist", "build"), "--dry-run", timeoutMs: 300_000);

        Assert.True(exitCode == 0, output);
        foreach (var platform in new[] { "linux-x64", "linux-arm64", "win-x64", "osx-x64", "osx-arm64" })
        {
            // A platform that cannot be built still gets its line, and the exit code stays 0.
            Assert.Matches($"(would build|cannot build) {platform}: ", output);
        }
    }

    public void Dispose() => _scratch.Delete(recursive: true);

    /// <summary>
    /// An existing folder is returned as it is, so WithoutDotnet can be called twice in one test
    /// and both runs share one player home.
    /// </summary>
    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_scratch.FullName, name)).FullName;

    // Nothing inherited, an empty PATH and a home of its own: the game can only run on what its archive carries.
    private Dictionary<string, string> WithoutDotnet(string displayName) => new()
    {
        ["PATH"] = Folder("empty-path"),
        ["HOME"] = Folder("player"),
        ["DISPLAY"] = displayName,
    };

    // Software centres show the pictures the metainfo names: each must be a file the install put in place.
    private static void AssertScreenshotsInstalled(string metainfo)
    {
        var images = XDocument.Load(metainfo).Descendants("image").Select(image => image.Value).ToList();
        // Assert.All passes on an empty list, so a metainfo without pictures has to be caught
        // here.
        Assert.NotEmpty(images);
        Assert.All(images, image => Assert.True(File.Exists(new Uri(image).LocalPath), $"{image} is named but not installed."));
    }

    /// <summary>
    /// Looks at the middle half of the top quarter: in a 1280 × 720 picture, x from 320 to 960 and
    /// y from 0 to 180. The low blue limit keeps white out of the count.
    /// </summary>
    private static int TitleInk(Picture picture) =>
        picture.Count(picture.Width / 4, 0, picture.Width * 3 / 4, picture.Height / 4, color => color.Red > 200 && color.Green > 170 && color.Blue < 120);
}
