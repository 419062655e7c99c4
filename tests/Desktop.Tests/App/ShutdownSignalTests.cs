using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Desktop.Tests.App;

/// <summary>
/// SIGTERM and SIGINT close the game as its window's close does: the clean shutdown runs and says so, and the store is
/// whole with what was saved before.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShutdownSignalTests(XDisplay display) : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _data = Directory.CreateTempSubdirectory("tableflick-signals-").FullName;

    private string StorePath => Path.Combine(_data, DataFolders.PreferenceFileName);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(SigTerm, "Menu-ux")]
    [InlineData(SigInt, "Menu-ux")]
    [InlineData(SigTerm, "Game-ux")]
    [InlineData(SigInt, "Game-ux")]
    public void A_signal_closes_the_game_cleanly_with_the_store_whole(int signal, string scene)
    {
        Skip.If(display.Name is null, display.SkipReason);
        using (var store = PreferenceStoreOpener.Open(StorePath, new Log()))
        {
            store.WriteBatch(writes =>
            {
                writes.SetInt("PlayerWins", 12);
                writes.SetInt("PlayerMoney", 4321);
            });
        }

        using (var app = AppProcess.Start(display.Environment, "--log-console", "--data-dir", _data, "--scene", scene))
        {
            Assert.True(app.WaitForLine("Fonts: Latin", Timeout), $"The window did not open.\n{app.Output}");

            Assert.Equal(0, Tool.Run("kill", $"-{signal} {app.Id}").ExitCode);

            Assert.True(app.WaitForExit(Timeout), $"The App did not end on signal {signal}.\n{app.Output}");
            Assert.True(app.ExitCode == 0, $"Exit code {app.ExitCode}.\n{app.Output}");
            Assert.True(app.HasLine("TableFlick closed."), app.Output);
        }

        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var reopened = PreferenceStoreOpener.Open(StorePath, log);
        Assert.Empty(lines.Lines);
        Assert.Equal((12, 4321), (reopened.GetInt("PlayerWins"), reopened.GetInt("PlayerMoney")));
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_it_will_not_save()
    {
        Skip.If(display.Name is null, display.SkipReason);
        using var first = AppProcess.Start(display.Environment, "--log-console", "--data-dir", _data);
        Assert.True(first.WaitForLine("Fonts: Latin", Timeout), $"The first copy did not open.\n{first.Output}");

        using (var second = AppProcess.Start(display.Environment, "--data-dir", _data, "--frames", "3"))
        {
            Assert.True(second.WaitForExit(Timeout), $"The second copy did not end.\n{second.Output}");
            Assert.True(second.HasLine("TableFlick: another copy of TableFlick is using the saved data"), second.Output);
        }

        Assert.Equal(0, Tool.Run("kill", $"-{SigTerm} {first.Id}").ExitCode);
        Assert.True(first.WaitForExit(Timeout), first.Output);
        Assert.DoesNotContain("another copy", first.Output, StringComparison.Ordinal);
    }
}
