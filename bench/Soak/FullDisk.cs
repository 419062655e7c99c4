using System.Diagnostics;
using System.Globalization;
using TableFlick.Game.Persistence;

namespace TableFlick.Soak;

/// <summary>
/// A store whose file may not grow past a few kilobytes (the file-size limit of the child, as a full disk refuses
/// growth): a win taken, a write that needs room refused, then a purchase taken. The file must hold exactly the two.
/// </summary>
internal static class FullDisk
{
    public const string Padding = "Padding";

    /// <summary>Runs the child under the limit; returns what it said and whether the file holds exactly what was taken.</summary>
    public static (bool Exact, string Report) Run(string folder)
    {
        var path = Path.Combine(folder, DataFolders.PreferenceFileName);
        using (var store = PreferenceStoreOpener.Open(path, new Log()))
        {
            store.SetInt(PrefKeys.PlayerMoney, 0);
        }

        // The runtime's own double-mapped code memory is a file too: W^X off keeps it clear of the limit.
        var script = $"trap '' XFSZ; ulimit -f 24; DOTNET_EnableWriteXorExecute=0 exec dotnet \"{typeof(FullDisk).Assembly.Location}\" full-disk-child \"{path}\"";
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        using var child = Process.Start(start)!;
        var report = child.StandardOutput.ReadToEnd() + child.StandardError.ReadToEnd();
        child.WaitForExit();

        using var reopened = PreferenceStoreOpener.Open(path, new Log());
        var exact = child.ExitCode == 0
                    && reopened.GetInt(PrefKeys.PlayerWins) == 1
                    && reopened.GetInt(PrefKeys.PlayerMoney) == 50
                    && reopened.GetInt(PrefKeys.ShopItem(1)) == 1
                    && !reopened.HasKey(Padding);
        return (exact, $"{report.Trim()}\nexit {child.ExitCode.ToString(CultureInfo.InvariantCulture)}; the file holds wins {reopened.GetInt(PrefKeys.PlayerWins)}, coins {reopened.GetInt(PrefKeys.PlayerMoney)}, item {reopened.GetInt(PrefKeys.ShopItem(1))}, padding {reopened.HasKey(Padding)}");
    }

    public static int RunChild(string path)
    {
        using var store = PreferenceStoreOpener.Open(path, new Log());
        var win = store.WriteBatch(static writes =>
        {
            StoredTotals.Add(writes, PrefKeys.PlayerWins, 1);
            StoredTotals.Add(writes, PrefKeys.PlayerMoney, 100);
        });
        var big = store.WriteBatch(static writes =>
        {
            StoredTotals.Add(writes, PrefKeys.PlayerMoney, 100);
            writes.SetString(Padding, new string('x', 256 * 1024));
        });
        var coinsAfterRefusal = store.GetInt(PrefKeys.PlayerMoney);
        var purchase = store.WriteBatch(static writes =>
        {
            StoredTotals.Add(writes, PrefKeys.PlayerMoney, -50);
            writes.SetInt(PrefKeys.ShopItem(1), 1);
        });
        Console.WriteLine($"win taken {win}, write needing room taken {big}, coins in memory after it {coinsAfterRefusal}, purchase taken {purchase}");
        return win && !big && coinsAfterRefusal == 100 && purchase ? 0 : 1;
    }
}
