using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.App;

/// <summary>A later launch that shows what the first one drew reads its pictures and labels from disk and never loads Skia.</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeptPicturesLaunchTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("tableflick-kept-");

    [SkippableFact]
    public void The_second_launch_on_the_match_draws_it_without_loading_skia_or_harfbuzz()
    {
        Skip.If(display.Name is null, display.SkipReason);

        Assert.Equal((true, true), NativeDrawingLoaded());
        Assert.Equal((false, false), NativeDrawingLoaded());
    }

    public void Dispose() => _home.Delete(recursive: true);

    // Which of Skia's and HarfBuzz's native libraries the match has mapped once its first picture is shown.
    private (bool Skia, bool HarfBuzz) NativeDrawingLoaded()
    {
        using var app = AppProcess.StartIn(_home.FullName, display.Environment, "--log-console", "--scene", SceneNames.Game, "--frames", "100000");
        Assert.True(app.WaitForLine("First frame shown", Timeout), $"No first frame.\n{app.Output}");
        var maps = File.ReadAllText($"/proc/{app.Id}/maps");

        // Closed as a player closes it, so that everything the launch drew is kept by the time it ends.
        Assert.Equal(0, Tool.Run("kill", $"-TERM {app.Id}").ExitCode);
        Assert.True(app.WaitForExit(Timeout), $"The App did not end.\n{app.Output}");
        Assert.True(app.HasLine("TableFlick closed."), app.Output);
        return (maps.Contains("libSkiaSharp", StringComparison.Ordinal), maps.Contains("libHarfBuzzSharp", StringComparison.Ordinal));
    }
}
