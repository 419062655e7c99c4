/*
 * Tests PendingPreferenceStore, which opens a preference store on a worker and can be used before
 * the open has ended. Reads and Dispose wait for the open callback; a failure in it surfaces at
 * the first use. PreferenceFolder supplies the file, and its With method opens a plain store to
 * seed values and to see what the pending store left behind. Two tests hold the open back with an
 * event.
 */
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class PendingPreferenceStoreTests : IDisposable
{
    private readonly PreferenceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_opened_on_a_worker_reads_and_keeps_what_the_file_store_does()
    {
        _folder.With(store =>
        {
            store.SetInt("PlayerMoney", 250);
            store.SetString("OwnedTeams", "3,7");
        });

        using (var pending = PendingPreferenceStore.Start(_folder.Open))
        {
            Assert.Equal(SavingProblem.None, pending.SavingProblem);
            // Opened gives the store that the worker produced, here the file-backed one.
            Assert.IsType<SqlitePreferenceStore>(pending.Opened);
            Assert.Equal(250, pending.GetInt("PlayerMoney"));
            Assert.Equal("3,7", pending.GetString("OwnedTeams"));
            Assert.False(pending.HasKey("TorunamentLevel"));
            pending.SetInt("PlayerMoney", 150);
            Assert.True(pending.WriteBatch(batch =>
            {
                batch.SetInt("TorunamentLevel", 2);
                batch.DeleteKey("OwnedTeams");
            }));
        }

        // Closed, it lets the next copy save again, and that copy finds every write.
        _folder.With(store =>
        {
            Assert.Equal(SavingProblem.None, store.SavingProblem);
            Assert.Equal(150, store.GetInt("PlayerMoney"));
            Assert.Equal(2, store.GetInt("TorunamentLevel"));
            Assert.False(store.HasKey("OwnedTeams"));
        });
        Assert.Empty(_folder.LogLines);
    }

    [Fact]
    public async Task A_read_made_while_the_file_is_still_opening_waits_for_its_values()
    {
        _folder.With(store => store.SetInt("PlayerMoney", 7));
        using var gate = new ManualResetEventSlim();
        // Declared after the gate, so it is disposed first, while the gate still exists.
        using var pending = PendingPreferenceStore.Start(() =>
        {
            gate.Wait();
            return _folder.Open();
        });

        var read = Task.Run(() => pending.GetInt("PlayerMoney"));
        // The gate is still shut, so a completed task here would mean the read returned without
        // the file's value.
        Assert.False(read.IsCompleted);
        gate.Set();
        Assert.Equal(7, await read);
    }

    [Fact]
    public async Task Closing_before_the_open_has_ended_waits_for_it_and_lets_the_file_go()
    {
        using var gate = new ManualResetEventSlim();
        var pending = PendingPreferenceStore.Start(() =>
        {
            gate.Wait();
            return _folder.Open();
        });

        var closing = Task.Run(pending.Dispose);
        Assert.False(closing.IsCompleted);
        gate.Set();
        await closing;
        // Opening again without a saving problem shows that closing released the file.
        _folder.With(store => Assert.Equal(SavingProblem.None, store.SavingProblem));
    }

    [Fact]
    public void An_open_that_throws_throws_at_the_first_use_and_closing_it_is_quiet()
    {
        var pending = PendingPreferenceStore.Start(static () => throw new IOException("disk gone"));

        // Assert.Throws wants exactly IOException, so the worker's error must arrive unwrapped,
        // not inside an AggregateException.
        var error = Assert.Throws<IOException>(() => pending.GetInt("PlayerMoney"));
        Assert.Equal("disk gone", error.Message);
        pending.Dispose();
    }
}
