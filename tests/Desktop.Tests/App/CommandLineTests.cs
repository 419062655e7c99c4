/*
 * Checks how arguments become settings, mostly by calling CommandLine.Parse in the test process.
 * Parse returns a pair: settings with a null error when the arguments are good, or null settings
 * with a message when they are not. The last test starts the executable without a display, to tie
 * such outcomes to exit codes and printed text.
 */
using TableFlick.App;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_give_the_defaults()
    {
        var (settings, error) = CommandLine.Parse([]);

        Assert.Null(error);
        // This relies on AppSettings comparing by value, so a parser that sets anything without
        // being asked fails here.
        Assert.Equal(new AppSettings(), settings);
    }

    [Fact]
    public void Every_option_lands_in_the_settings()
    {
        // Values are converted on the way: "1600x900" becomes a width and a height, and volume 40
        // is a per cent stored as 0.4. Neither --help nor --version stops the parsing, since the
        // options after them must land too.
        var (settings, error) = CommandLine.Parse(
            ["--fullscreen", "--window", "1600x900", "--data-dir", "/tmp/d", "--dev", "--log-console", "--font", "f.ttf",
             "--scene", "Demo", "--frames", "12", "--screenshot", "s.png", "--help", "--version", "--mute", "--volume", "40", "--replay", "m.tfr", "--arabic", "--tour", "shots", "--tour-video"]);

        Assert.Null(error);
        Assert.Equal(
            new AppSettings
            {
                Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, DataDir = "/tmp/d", DevView = true, LogToConsole = true,
                FontFile = "f.ttf", Scene = "Demo", Frames = 12, Screenshot = "s.png", Help = true, ShowVersion = true,
                Muted = true, Volume = 0.4f, Replay = "m.tfr", Arabic = true, Tour = "shots", TourVideo = true,
            },
            settings);
    }

    [Fact]
    public void Windowed_overrides_a_full_screen_setting_and_the_last_word_wins()
    {
        Assert.Equal(false, CommandLine.Parse(["--windowed"]).Settings!.Fullscreen);
        Assert.Equal(true, CommandLine.Parse(["--windowed", "--fullscreen"]).Settings!.Fullscreen);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_runs_a_few_frames_first()
    {
        var (settings, _) = CommandLine.Parse(["--screenshot", "s.png"]);

        Assert.Equal(CommandLine.DefaultScreenshotFrames, settings!.Frames);
    }

    /// <summary>
    /// "--scene --dev" lacks a value because the next option is not taken as one, and an empty
    /// string counts as missing as well. "-5x300" and "-1" do count as values despite the dash, so
    /// they get the "wants" message instead. Volumes 101 and -1 lie just outside 0 to 100.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("unknown option \"demo\"", "demo")]
    [InlineData("--window wants", "--window", "big")]
    [InlineData("--window wants", "--window", "10x10")]
    [InlineData("--window wants", "--window", "-5x300")]
    [InlineData("--window needs a value", "--window")]
    [InlineData("--volume wants", "--volume", "101")]
    [InlineData("--volume wants", "--volume", "-1")]
    [InlineData("--frames wants", "--frames", "0")]
    [InlineData("--frames wants", "--frames", "ten")]
    [InlineData("--scene needs a value", "--scene", "--dev")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--replay needs a value", "--replay")]
    public void A_mistake_is_named(string message, params string[] args)
    {
        var (settings, error) = CommandLine.Parse(args);

        Assert.Null(settings);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Exit code 2 is for a request that cannot be met, 0 for help and 1 for no display. The last
    /// row passes no arguments, so the run gets as far as looking for a display.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option", "--bogus")]
    [InlineData(2, "no scene named", "--scene", "Nowhere-ux")]
    [InlineData(2, "--replay: no recording at", "--replay", "no-such-match.tfr")]
    [InlineData(0, "--window WxH", "--help")]
    [InlineData(1, "no display is set")]
    public void The_executable_answers_without_opening_a_window(int exitCode, string text, params string[] args)
    {
        // Both display variables are blanked, so that a desktop session on the test machine cannot
        // provide a window and change the last row's result.
        using var app = AppProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, args);

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), app.Output);
        Assert.Equal(exitCode, app.ExitCode);
        Assert.Contains(text, app.Output, StringComparison.Ordinal);
    }
}
