/*
 * Exercises the settings file on a real disk, alone and through SettingsKeeper. SettingsFile turns
 * JSON into StoredSettings, logging faults and using defaults for them. SettingsKeeper lays the
 * command line over what was read, passes the result to the live PlayerSettings, and writes the
 * player's own changes back. The tests read through a newly made SettingsFile after writing, so
 * what they compare comes from the disk. AdvertSettings.Current is static state that the keeper
 * replaces, so it is saved and restored around each test.
 */
using TableFlick.App;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Game.Adverts;

namespace TableFlick.Desktop.Tests.App;

/// <summary>The settings file: read whatever it holds without failing, keep what the player wrote, write only changes.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tableflick-settings-");
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Captured when the instance is built, before a test can make a keeper that replaces the
    /// static value.
    /// </summary>
    private readonly AdvertSettings _adverts = AdvertSettings.Current;

    /// <summary>
    /// The "tableflick" folder inside the scratch folder does not exist at first, so writing
    /// settings has to create it.
    /// </summary>
    private string FilePath => Path.Combine(_folder.FullName, "tableflick", SettingsFile.FileName);

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var written = new StoredSettings
        {
            MasterVolume = 0.35f, Muted = true, Fullscreen = true, DevView = true,
            Window = new WindowPlacement(40, 60, 1600, 900, "Xvfb", false),
            Adverts = new AdvertSettings { BannerId = "mine", First = new AdNetworkBehaviour(0.5f, 0.25f), FillSeed = 99, FullWindowGapSeconds = 300f, FullWindowAtPause = true },
        };

        File(write: null).Write(written);

        Assert.Equal(written, File(write: null).Read());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void No_file_gives_the_defaults_silently() => Assert.Equal(new StoredSettings(), File(write: null).Read());

    /// <summary>
    /// Each row holds exactly one fault, which is why a single log line is expected. In the window
    /// row the height of 600 is good, yet the whole placement falls back to its default because the
    /// width of 5 is below 160.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a settings object")]
    [InlineData("[1, 2]", "not a settings object")]
    [InlineData("""{ "masterVolume": 3 }""", "\"masterVolume\" = 3 is not a number from 0 to 1")]
    [InlineData("""{ "masterVolume": "loud" }""", "\"masterVolume\" = \"loud\" is not a number")]
    [InlineData("""{ "muted": 1 }""", "\"muted\" = 1 is not true or false")]
    [InlineData("""{ "volume": 0.5 }""", "unknown key \"volume\"")]
    [InlineData("""{ "adverts": { "first": { "fillRate": 2 } } }""", "\"fillRate\" = 2 is not a number from 0 to 1")]
    [InlineData("""{ "adverts": { "bannerID": "x" } }""", "unknown key \"adverts.bannerID\"")]
    [InlineData("""{ "window": { "width": 5, "height": 600 } }""", "\"width\" = 5 is not a whole number from 160")]
    [InlineData("""{ "adverts": [] }""", "\"adverts\" is not an object")]
    [InlineData("""{ "adverts": { "fullWindowGapSeconds": -5 } }""", "\"fullWindowGapSeconds\" = -5 is not a number from 0 to 3600")]
    public void A_fault_is_logged_once_its_default_used_and_the_file_left_alone(string content, string logged)
    {
        var settings = File(write: content).Read();

        Assert.Equal(new StoredSettings(), settings);
        Assert.Single(_log.Lines);
        Assert.Contains(logged, _log.Lines[0], StringComparison.Ordinal);
        Assert.Equal(content, System.IO.File.ReadAllText(FilePath));
    }

    [Fact]
    public void Good_values_beside_a_bad_one_are_kept()
    {
        // Only "muted" is at fault, being text, so it alone falls back to its default of false.
        var settings = File(write: """{ "masterVolume": 0.4, "muted": "yes", "devView": true }""").Read();

        Assert.Equal(new StoredSettings { MasterVolume = 0.4f, DevView = true }, settings);
    }

    [Fact]
    public void The_first_change_after_a_faulty_read_keeps_the_old_file_beside_the_new_one()
    {
        // The text breaks off after a good value, so it is not valid JSON as a whole.
        const string damaged = "{ \"masterVolume\": 0.4, oops";
        var file = File(write: damaged);
        file.Read();

        file.Write(new StoredSettings { Muted = true });
        file.Write(new StoredSettings { Muted = false });

        // Two writes followed the faulty read but only one copy may exist: the first write sets
        // the damaged text aside and the second has nothing left to save. That second write turned
        // muting off again, so the file then reads as the defaults.
        var kept = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, $"{SettingsFile.FileName}.damaged-*");
        Assert.Single(kept);
        Assert.Equal(damaged, System.IO.File.ReadAllText(kept[0]));
        Assert.Equal(new StoredSettings(), File(write: null).Read());
    }

    [Fact]
    public void The_command_line_wins_for_the_run_and_only_the_players_changes_reach_the_file()
    {
        var file = File(write: null);
        file.Write(new StoredSettings { MasterVolume = 0.5f, Adverts = new AdvertSettings { BannerId = "from-file" } });
        var live = new PlayerSettings();

        // The file says volume 0.5 and the command line says 1, so the live volume is 1 for this
        // run.
        var keeper = new SettingsKeeper(file, file.Read(), new AppSettings { Volume = 1f, Fullscreen = true }, live);
        Assert.Equal((1f, true), (live.MasterVolume, live.Fullscreen));
        Assert.Equal("from-file", AdvertSettings.Current.BannerId);

        live.Muted = true;
        keeper.WindowClosed(new WindowPlacement(10, 20, 800, 600, "Xvfb", true));

        // Muting and the window placement reach the file. The volume stays 0.5 and full screen
        // keeps its default, because the command line set those, not the player. The placement's
        // last flag goes in as true and is stored as false.
        Assert.Equal(
            new StoredSettings
            {
                MasterVolume = 0.5f, Muted = true, Window = new WindowPlacement(10, 20, 800, 600, "Xvfb", false),
                Adverts = new AdvertSettings { BannerId = "from-file" },
            },
            File(write: null).Read());
    }

    [Fact]
    public void Advert_settings_changed_for_one_run_stay_out_of_the_file()
    {
        var file = File(write: null);
        file.Write(new StoredSettings { Adverts = new AdvertSettings { BannerId = "from-file", FullWindowQuietStartSeconds = 120 } });
        var live = new PlayerSettings();

        // The delegate alters the adverts for this run only: the quiet start goes from 120 to
        // 1,000,000 in AdvertSettings.Current, while the file must keep 120.
        var keeper = new SettingsKeeper(file, file.Read(), new AppSettings(), live, static adverts => adverts with { FullWindowQuietStartSeconds = 1e6f });
        Assert.Equal(1e6f, AdvertSettings.Current.FullWindowQuietStartSeconds);

        // Muting gives the keeper something to write. Without a write, an unchanged advert section
        // would prove nothing.
        live.Muted = true;
        keeper.WindowClosed(new WindowPlacement(10, 20, 800, 600, "Xvfb", false));

        var kept = File(write: null).Read();
        Assert.True(kept.Muted);
        Assert.Equal(new AdvertSettings { BannerId = "from-file", FullWindowQuietStartSeconds = 120 }, kept.Adverts);
    }

    [Fact]
    public void A_run_in_which_nothing_changed_writes_nothing()
    {
        // A volume of 9 is out of range and reads as the default, and the keeper must not take
        // that difference for a change and overwrite the player's text.
        var file = File(write: "{ \"masterVolume\": 9 }");
        var keeper = new SettingsKeeper(file, file.Read(), new AppSettings(), new PlayerSettings());

        keeper.WindowClosed(null);

        Assert.Equal("{ \"masterVolume\": 9 }", System.IO.File.ReadAllText(FilePath));
    }

    public void Dispose()
    {
        // Later tests in the same process would otherwise see this test's adverts.
        AdvertSettings.Current = _adverts;
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Passing null leaves the disk as it is, while text is written raw, so it may be invalid. The
    /// method's name hides System.IO.File inside this class, hence the full names. Each call makes
    /// a new Log over the same sink, so lines from several calls add up in _log.
    /// </summary>
    private SettingsFile File(string? write)
    {
        if (write is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            System.IO.File.WriteAllText(FilePath, write);
        }

        var log = new Log();
        log.AddSink(_log);
        return new SettingsFile(FilePath, log);
    }
}
