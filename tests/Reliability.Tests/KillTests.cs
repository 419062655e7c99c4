/*
 * Gives KillRun a temporary folder and judges the figures it returns, once for kills at write
 * boundaries and once for kills at random moments, with the collected faults as the failure
 * message.
 */
using TableFlick.Soak;

namespace TableFlick.Reliability.Tests;

/// <summary>SIGKILL while the game's own operations write: the store opens, nothing committed is lost, nothing is half done.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tableflick-kills-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_kill_at_any_write_boundary_leaves_every_operation_whole_or_absent()
    {
        var figures = KillRun.AtEveryBoundary(_folder, seed: 7, operations: 6);

        // With hardly any kills the fault list would be empty without proving much, so at least 21
        // are required.
        Assert.True(figures.Kills > 20, $"Too few boundaries to mean anything: {figures}");
        Assert.True(figures.Faults.Count == 0, string.Join('\n', figures.Faults));
        Assert.Equal(figures.Runs, figures.Opened);
    }

    [Fact]
    public void Kills_at_random_moments_of_one_long_lived_store_lose_nothing()
    {
        var figures = KillRun.AtRandom(_folder, seed: 11, kills: 6, operations: 6);

        Assert.True(figures.Faults.Count == 0, string.Join('\n', figures.Faults));
        Assert.Equal(0, figures.HalfOperations + figures.LostValues);
    }
}
