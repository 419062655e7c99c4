using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Match;

/// <summary>The end of a match: whistle, result panel and picture, rewards, and the tournament result.</summary>
public sealed partial class GlobalGameManager
{
    private const int WinReward = 100;

    private const int PictureCpuBeaten = 0;
    private const int PictureCpuWon = 1;
    private const int PicturePlayerOneWon = 2;
    private const int PicturePlayerTwoWon = 3;
    private const int PictureDraw = 4;

    /// <summary>True once this match has stored a tournament result; replaying it would store a second one.</summary>
    public bool TournamentResultStored { get; private set; }

    /// <summary>Shows the result and pays for it. Runs once per match, right after <see cref="gameIsFinished"/> became true.</summary>
    public void manageGameFinishState()
    {
        playSfx(finishWistle);
        Runtime.Log.Info("GAME IS FINISHED.");
        gameStatusPlane?.SetActive(true);
        requestInterstitial();

        var p = playerGoals;
        var o = opponentGoals;
        var paid = false;
        var outcome = TournamentOutcome.None;
        var result = MatchRules.ResultOf(gameMode, p, o, goalLimit);
        if (gameMode == 1)
        {
            if (result == MatchResult.PlayerOneWon)
            {
                Runtime.Log.Info("Player 1 is the winner!!");
                requestInterstitial();
                showPicture(PicturePlayerOneWon);

                // Against a peer, this machine's player is paid as for a win against the CPU.
                if (MatchSetup.PaysSideOneWin)
                {
                    PayWin(Runtime.Preferences);
                    paid = true;
                }
            }
            else if (result == MatchResult.TwoPlayerDraw)
            {
                Runtime.Log.Info("(Two-Player) We have a Draw!");
                showPicture(PictureDraw);
            }
            else
            {
                Runtime.Log.Info("Player 2 is the winner!!");
                showPicture(PicturePlayerTwoWon);
            }
        }
        else if (gameMode == 0)
        {
            var won = finishAgainstCpu(result);
            var tournament = Runtime.Preferences.GetInt(PrefKeys.IsTournament) == 1;
            storeResult(won, tournament);
            paid = won;
            if (tournament)
            {
                continueTournamentBtn?.SetActive(true);
                outcome = ResultDetails.OutcomeOf(won, Runtime.Preferences.GetInt(PrefKeys.TorunamentLevel));
            }
        }

        resultDetails?.Show(p, o, paid, outcome);
    }

    private bool finishAgainstCpu(MatchResult result)
    {
        if (result == MatchResult.CpuBeaten)
        {
            Runtime.Log.Info("Player 1 is the winner!!");
            requestInterstitial();
            showPicture(PictureCpuBeaten);
            return true;
        }

        if (result == MatchResult.CpuWon)
        {
            Runtime.Log.Info("CPU is the winner!!");
            requestInterstitial();
            showPicture(PictureCpuWon);
            return false;
        }

        requestInterstitial();
        Runtime.Log.Info("(Single Player) We have a Draw!");
        showPicture(PictureDraw);
        return false;
    }

    /// <summary>A win paid to this machine's player for a match against a peer: the coins and the count, in one transaction.</summary>
    /// <remarks>A joiner pays itself from the host's result; the amount is fixed here, never read from the network.</remarks>
    public static void PayWin(IPreferenceStore prefs) => prefs?.WriteBatch(static writes =>
    {
        StoredTotals.Add(writes, PrefKeys.PlayerWins, 1);
        StoredTotals.Add(writes, PrefKeys.PlayerMoney, WinReward);
    });

    /// <summary>
    /// The win's coins and count and, in a tournament, the result and the stage it moves to, in one transaction: a kill
    /// can neither pay a match without recording it (the player would play it again) nor record it unpaid.
    /// </summary>
    private void storeResult(bool won, bool tournament)
    {
        if (!won && !tournament)
        {
            return;
        }

        var stored = Runtime.Preferences.WriteBatch(writes =>
        {
            if (won)
            {
                StoredTotals.Add(writes, PrefKeys.PlayerWins, 1);
                StoredTotals.Add(writes, PrefKeys.PlayerMoney, WinReward);
            }

            if (tournament)
            {
                writes.SetInt(PrefKeys.TorunamentMatchResult, won ? 1 : 0);
                writes.SetInt(PrefKeys.TorunamentLevel, writes.GetInt(PrefKeys.TorunamentLevel) + 1);
            }
        });
        if (tournament && stored)
        {
            TournamentResultStored = true;
            ResultButtonRow.WithdrawRestart(resultRestartBtn, resultMenuBtn);
        }
    }

    private void showPicture(int index)
    {
        setBanner(statusTextureObject, statusModes, index);
        setBanner(statusTexture_arab, statusModes_arab, index);
    }

    private static void setBanner(SceneObject? banner, Texture[] pictures, int index)
    {
        var renderer = banner?.GetComponent<Renderer>();
        if (renderer is not null && index < pictures.Length)
        {
            renderer.Material.MainTexture = pictures[index];
        }
    }

    private static void requestInterstitial() => AdsManager.Instance?.ShowInterstitail();
}
