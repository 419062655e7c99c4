using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.App;

/// <summary>The sound device opens beside the window; one that cannot open is said once in the log, and the game plays on silent.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SilentStartTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("tableflick-silent-");

    [SkippableFact]
    public void A_sound_device_that_cannot_open_is_logged_once_and_the_match_plays_on_silent()
    {
        Skip.If(display.Name is null, display.SkipReason);

        // No sound server and an ALSA with no devices: every backend of the sound library fails.
        var alsaConfig = Path.Combine(_scratch.FullName, "asound.conf");
        File.WriteAllText(alsaConfig, "");
        var environment = new Dictionary<string, string>(display.Environment)
        {
            ["ALSA_CONFIG_PATH"] = alsaConfig,
            ["PULSE_SERVER"] = $"unix:{Path.Combine(_scratch.FullName, "no-pulse")}",
            ["PIPEWIRE_REMOTE"] = Path.Combine(_scratch.FullName, "no-pipewire"),
        };

        // Past the start whistle (1.5 s into the match), so the match asks for a sound with no device to play it.
        using var app = AppProcess.Start(environment, "--log-console", "--scene", SceneNames.Game, "--frames", "150");

        Assert.True(app.WaitForExit(Timeout), $"The App did not end.\n{app.Output}");
        Assert.True(app.ExitCode == 0, $"Exit code {app.ExitCode}.\n{app.Output}");
        Assert.Single(app.Lines, line => line.Contains("No audio device; playing silent.", StringComparison.Ordinal));
        Assert.True(app.HasLine("First frame shown"), app.Output);
        Assert.True(app.HasLine("TableFlick closed."), app.Output);
    }

    public void Dispose() => _scratch.Delete(recursive: true);
}
