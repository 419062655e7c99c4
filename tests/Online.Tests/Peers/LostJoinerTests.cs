/*
 * Ends a joiner's game in the middle of a match and follows the host's output as it loses the
 * player, pauses, takes the player back and goes on. The host runs on its own data folder, whose
 * coins are written before it starts and read again after it has closed.
 */
using TableFlick.Desktop.Tests.Support;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Online.Tests.Support;

namespace TableFlick.Online.Tests.Peers;

/// <summary>A joiner killed mid-match, and its return; a class of its own so it runs beside the others.</summary>
public sealed class LostJoinerTests
{
    [Fact]
    public void A_killed_joiner_pauses_the_hosts_match_its_store_keeps_its_coins_and_the_joiner_may_come_back()
    {
        var data = Directory.CreateTempSubdirectory("tableflick-host-").FullName;
        var file = Path.Combine(data, DataFolders.PreferenceFileName);
        // The block closes the store before the host opens the same file.
        using (var store = PreferenceStoreOpener.Open(file, new Log()))
        {
            store.SetInt(PrefKeys.PlayerMoney, 250);
        }

        var (host, port) = OnlinePeers.Host("K1LLD", "--data-dir", data);
        // The host is disposed at the end of this block, so the file is read only after the host
        // has let go of it.
        using (host)
        {
            var first = OnlinePeers.Join(port, "K1LLD");
            Assert.True(first.WaitForLine("Joined the match on side 2.", OnlinePeers.Patience), first.Output);
            Assert.True(host.WaitForLine("Online match starting.", OnlinePeers.Patience), host.Output);
            first.Dispose();

            Assert.True(host.WaitForLine("Lost the player on side 2", OnlinePeers.Patience), host.Output);
            Assert.True(host.WaitForLine("Game in Paused...", OnlinePeers.Patience), host.Output);

            // The second joiner uses the same port and match code and gets side 2 again.
            using var back = OnlinePeers.Join(port, "K1LLD");
            Assert.True(back.WaitForLine("Joined the match on side 2.", OnlinePeers.Patience), back.Output);
            Assert.True(host.WaitForLine("The player on side 2 is back.", OnlinePeers.Patience), host.Output);
            Assert.True(host.WaitForLine("Unpause", OnlinePeers.Patience), host.Output);
            Assert.False(host.HasExited);
        }

        using var after = PreferenceStoreOpener.Open(file, new Log());
        Assert.Equal(250, after.GetInt(PrefKeys.PlayerMoney));
    }
}
