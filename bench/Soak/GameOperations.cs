/*
 * Plays one seeded run of game operations in a process that may be killed part way. RunChild wraps
 * the real store in the kill switch and calls Next repeatedly; Next looks at the stored tournament
 * state and hands over to a match, a tournament end or a purchase. Each of these loads its scene,
 * writes the journal's begin line, triggers the operation and writes the end line. The parent
 * later replays the journal against the store, so changes to the ledger's keys belong between
 * those two lines.
 */
using System.Globalization;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Game.Shop;

namespace TableFlick.Soak;

/// <summary>
/// The child's side of the kill runs: plays the game's own operations that write several keys, through the scenes and
/// their components on the real store, writing each one down in the journal before and after.
/// </summary>
internal sealed class GameOperations(HeadlessHost host, Journal journal, Random random)
{
    private static readonly string[] Shops = [SceneNames.ShopFormation, SceneNames.ShopTeam];

    public static int RunChild(string storePath, int seed, int operations, long killAt, string journalPath)
    {
        var log = new Log();
        // A killAt of 0 never fires, because the count is already 1 at its first comparison; such
        // a run only counts boundaries.
        var store = new KillSwitch(PreferenceStoreOpener.Open(storePath, log), killAt);
        using (var host = new HeadlessHost(seed, store))
        using (var journal = new Journal(journalPath))
        {
            GameScenes.Register(host.Runtime.Scenes);
            var play = new GameOperations(host, journal, new Random(seed));
            for (var i = 0; i < operations; i++)
            {
                play.Next();
            }
        }

        // The parent takes the number as the second space-separated word of the whole output, so
        // nothing may be printed before it.
        Console.WriteLine($"boundaries {store.Boundaries.ToString(CultureInfo.InvariantCulture)}");
        return 0;
    }

    private IPreferenceStore Prefs => host.Runtime.Preferences;

    public void Next()
    {
        var level = Prefs.GetInt(PrefKeys.TorunamentLevel);
        var won = Prefs.GetInt(PrefKeys.TorunamentMatchResult) == 1;
        // A lost match or a third level ends the tournament before anything is drawn. Level 1
        // without a win gives "reset", level 3 with a win gives "prize", and level 2 with a win
        // goes on to the draw below.
        if (level > 0 && (!won || level >= 3))
        {
            EndTournament(won && level >= 3 ? "prize" : "reset");
            return;
        }

        switch (random.Next(4))
        {
            case 0:
                Match(tournament: false, win: true);
                break;
            case 1:
                Match(tournament: true, win: true);
                break;
            case 2:
                Match(tournament: true, win: false);
                break;
            default:
                if (!Buy())
                {
                    // With nothing to buy, a match is played instead, so the step still journals
                    // one operation.
                    Match(tournament: false, win: true);
                }

                break;
        }
    }

    private void Match(bool tournament, bool win)
    {
        // Neither key is among the ledger's, so a kill in this batch, ahead of the begin line,
        // does not disturb the comparison.
        Prefs.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.GameMode, 0);
            writes.SetInt(PrefKeys.IsTournament, tournament ? 1 : 0);
        });
        host.Load(SceneNames.Game);
        host.RunFrames(2);
        journal.Begin(tournament ? (win ? "tournament-won" : "tournament-lost") : "win");
        GlobalGameManager.playerGoals = win ? 2 : 0;
        GlobalGameManager.opponentGoals = win ? 0 : 1;
        GlobalGameManager.gameIsFinished = true;
        host.Runtime.FindWithTag("GameController")!.GetComponent<GlobalGameManager>()!.manageGameFinishState();
        journal.End();
        host.RunFrames(2);
    }

    private void EndTournament(string operation)
    {
        host.Load(SceneNames.Tournament);
        journal.Begin(operation);
        host.TapOn("BtnStart");
        if (!host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 5))
        {
            throw new InvalidOperationException("The tournament's start button did not lead back to the menu.");
        }

        journal.End();
    }

    /// <summary>Buys an item the coins reach, in one of the two shops; false when there is none.</summary>
    private bool Buy()
    {
        host.Load(Shops[random.Next(Shops.Length)]);
        var money = StoredTotals.Read(Prefs, PrefKeys.PlayerMoney);
        var choices = new List<(SceneObject Item, ShopItemProperties Properties)>();
        foreach (var item in host.Runtime.FindAllWith<ShopItemProperties>())
        {
            if (item.itemPrice <= money && Prefs.GetInt(PrefKeys.ShopItem(item.itemIndex)) != 1)
            {
                choices.Add((item.SceneObject, item));
            }
        }

        if (choices.Count == 0)
        {
            return false;
        }

        var (tapped, properties) = choices[random.Next(choices.Count)];
        // Ledger.Apply splits this at the spaces into verb, key and price, then subtracts the
        // price and sets the key to 1.
        journal.Begin($"buy {PrefKeys.ShopItem(properties.itemIndex)} {properties.itemPrice.ToString(CultureInfo.InvariantCulture)}");
        host.TapOn(tapped.Name);
        journal.End();
        return true;
    }
}
