using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.App;

/// <summary>SIGTERM and SIGINT close the game as its window's close does: the clean shutdown runs and says so.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ShutdownSignalTests(XDisplay display)
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [SkippableTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_signal_closes_the_game_cleanly(int signal)
    {
        Skip.If(display.Name is null, display.SkipReason);
        using var app = AppProcess.Start(display.Environment, "--log-console");
        Assert.True(app.WaitForLine("Fonts: Latin", Timeout), $"The window did not open.\n{app.Output}");

        Assert.Equal(0, Tool.Run("kill", $"-{signal} {app.Id}").ExitCode);

        Assert.True(app.WaitForExit(Timeout), $"The App did not end on signal {signal}.\n{app.Output}");
        Assert.True(app.ExitCode == 0, $"Exit code {app.ExitCode}.\n{app.Output}");
        Assert.True(app.HasLine("TableFlick closed."), app.Output);
    }
}
