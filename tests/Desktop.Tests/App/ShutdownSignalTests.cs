/*
 * Runs the game in a real window on a data folder prepared by the test, ends it in one of three
 * ways, and reopens the store to see that the saved values survived. The store is used in strict
 * turns: the test writes and closes it, the game runs and exits, then the test opens it again. A
 * second test runs two copies on one folder at once and expects only the later one to warn.
 */
using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;

namespace TableFlick.Desktop.Tests.App;

/// <summary>
/// The window's close request, SIGTERM and SIGINT all close the game the same way: the clean shutdown runs and says so,
/// and the store is whole with what was saved before.
/// </summary>
public sealed class ShutdownSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tableflick-ends-").FullName;

    private string StorePath => Path.Combine(_data, DataFolders.PreferenceFileName);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData("close", "Menu-ux")]
    [InlineData("TERM", "Menu-ux")]
    [InlineData("INT", "Menu-ux")]
    [InlineData("close", "Game-ux")]
    [InlineData("TERM", "Game-ux")]
    [InlineData("INT", "Game-ux")]
    public void The_game_ends_cleanly_with_the_store_whole(string end, string scene)
    {
        GameWindow.SkipWhenUnavailable();
        // The block closes the store before the game starts; otherwise the game would find its
        // data in use.
        using (var store = PreferenceStoreOpener.Open(StorePath, new Log()))
        {
            store.WriteBatch(writes =>
            {
                writes.SetInt("PlayerWins", 12);
                writes.SetInt("PlayerMoney", 4321);
            });
        }

        using (var window = GameWindow.Open("--data-dir", _data, "--scene", scene))
        {
            if (end == "close")
            {
                window.RequestClose();
            }
            else
            {
                // A zero here only means that the signal was sent; the checks below show how the
                // game took it.
                Assert.Equal(0, Tool.Run("kill", $"-{end} {window.App.Id}").ExitCode);
            }

            Assert.True(window.WaitForExit(), $"The App did not end on {end}.\n{window.App.Output}");
            Assert.True(window.App.ExitCode == 0, $"Exit code {window.App.ExitCode}.\n{window.App.Output}");
            // This line shows that the shutdown code ran to its end, which an exit code alone does
            // not say.
            Assert.True(window.App.HasLine("TableFlick closed."), window.App.Output);
        }

        // A fresh log catches whatever reopening reports, so an empty one means the store opened
        // without complaint.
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
        GameWindow.SkipWhenUnavailable();
        using var first = GameWindow.Open("--data-dir", _data);

        // The first copy's environment puts the second on the same display. Its three frames let
        // it end by itself while the first still holds the data.
        using (var second = AppProcess.Start(first.Environment, "--data-dir", _data, "--frames", "3"))
        {
            Assert.True(second.WaitForExit(GameWindow.Patience), $"The second copy did not end.\n{second.Output}");
            Assert.True(second.HasLine("TableFlick: another copy of TableFlick is using the saved data"), second.Output);
        }

        first.RequestClose();
        Assert.True(first.WaitForExit(), first.App.Output);
        // Checked after the exit, so that the first copy's whole run is covered, including the
        // time the second was open.
        Assert.DoesNotContain("another copy", first.App.Output, StringComparison.Ordinal);
    }
}
