/*
 * Checks what the end of a match shows, pays, stores and logs for each kind of result. Most tests
 * set the score directly and call the manager's finish step through Finish, so the outcome can be
 * read at once without playing the match. One test goes through a real sixth goal to show that the
 * payout happens only once. Preferences are written before the scene loads, and the expected
 * values are differences from that starting point.
 */
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

public sealed class MatchResultTests
{
    /// <summary>
    /// The picture index follows mode and winner: 0 and 1 for a win or loss against the CPU, 2 and
    /// 3 for player one or two in mode 1, and 4 for any draw. The tournament flag changes stored
    /// values and the continue button only in mode 0, as the last row shows.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int?, int?, bool, int> Outcomes => new()
    {
        // mode, tournament, P, O, picture, coins, stored result, stored level (from 1), continue button, interstitials
        { 0, 0, 2, 1, 0, 100, null, null, false, 2 },
        { 0, 0, 6, 2, 0, 100, null, null, false, 2 },
        { 0, 0, 1, 3, 1, 0, null, null, false, 2 },
        { 0, 0, 2, 2, 4, 0, null, null, false, 2 },
        { 0, 1, 3, 3, 4, 0, 0, 2, true, 2 },
        { 0, 1, 0, 1, 1, 0, 0, 2, true, 2 },
        { 0, 1, 4, 1, 0, 100, 1, 2, true, 2 },
        { 1, 0, 1, 4, 3, 0, null, null, false, 1 },
        { 1, 0, 2, 2, 4, 0, null, null, false, 1 },
        { 1, 0, 3, 1, 2, 0, null, null, false, 2 },
        { 1, 1, 3, 1, 2, 0, null, null, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_result_shows_its_picture_and_pays_only_a_win_against_the_cpu(
        int mode, int tournament, int p, int o, int picture, int coins, int? storedResult, int? storedLevel, bool continueShown, int interstitials)
    {
        using var match = MatchFixture.Start(mode, prefs =>
        {
            prefs.SetInt(PrefKeys.IsTournament, tournament);
            // Outside a tournament the level key stays missing, so the test can tell that the
            // match did not create it.
            if (tournament == 1)
            {
                prefs.SetInt(PrefKeys.TorunamentLevel, 1);
            }
        });
        // Requests made while the scene started are subtracted below.
        var adsBefore = match.Ads.InterstitialRequests;

        Finish(match, p, o);

        Assert.Equal($"en{picture}", Picture(match, "statusBanner"));
        Assert.Equal($"ar{picture}", Picture(match, "statusBannerArab"));
        Assert.Equal(coins, match.Prefs.GetInt(PrefKeys.PlayerMoney));
        // A win pays 100 coins and counts as one win, so 100 / 100 gives 1 and no payout gives 0.
        Assert.Equal(coins / 100, match.Prefs.GetInt(PrefKeys.PlayerWins));
        Assert.Equal(storedResult, Stored(match, PrefKeys.TorunamentMatchResult));
        // A null in the table means the level is unchanged: still 1 where it was set above,
        // otherwise missing. Against the CPU a tournament match moves it from 1 to 2 even after a
        // loss or a draw.
        Assert.Equal(storedLevel ?? (tournament == 1 ? 1 : null), Stored(match, PrefKeys.TorunamentLevel));
        Assert.Equal(continueShown, match.Named("ContinueTournamentBtn").ActiveSelf);
        Assert.Equal(interstitials, match.Ads.InterstitialRequests - adsBefore);
        Assert.True(match.Named("resultPanel").ActiveSelf);
        Assert.Single(match.Requests("finishWistle"));
    }

    [Theory]
    [InlineData(0, 2, 1, "Player 1 is the winner!!")]
    [InlineData(0, 1, 2, "CPU is the winner!!")]
    [InlineData(0, 1, 1, "(Single Player) We have a Draw!")]
    [InlineData(1, 2, 1, "Player 1 is the winner!!")]
    [InlineData(1, 1, 2, "Player 2 is the winner!!")]
    [InlineData(1, 0, 0, "(Two-Player) We have a Draw!")]
    public void The_result_is_logged(int mode, int p, int o, string line)
    {
        using var match = MatchFixture.Start(mode);

        Finish(match, p, o);

        Assert.Contains("GAME IS FINISHED.", match.LogLines);
        Assert.Contains(line, match.LogLines);
    }

    [Fact]
    public void Earlier_coins_and_wins_are_added_to()
    {
        using var match = MatchFixture.Start(mode: 0, prefs =>
        {
            prefs.SetInt(PrefKeys.PlayerMoney, 250);
            prefs.SetInt(PrefKeys.PlayerWins, 3);
        });

        // 250 + 100 = 350 coins and 3 + 1 = 4 wins.
        Finish(match, 3, 0);

        Assert.Equal(350, match.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(4, match.Prefs.GetInt(PrefKeys.PlayerWins));
    }

    [Theory]
    [InlineData(0, 2, 1, "PlayerMoney PlayerWins")]
    [InlineData(1, 2, 1, "PlayerMoney PlayerWins TorunamentLevel TorunamentMatchResult")]
    [InlineData(1, 1, 1, "TorunamentLevel TorunamentMatchResult")]
    [InlineData(1, 0, 3, "TorunamentLevel TorunamentMatchResult")]
    [InlineData(0, 1, 1, "")]
    public void A_match_end_stores_everything_in_one_transaction(int tournament, int p, int o, string keys)
    {
        var store = new RecordingStore();
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.IsTournament, tournament), store: store);
        // Drops the writes made while setting up, so only those of the match end remain.
        store.Transactions.Clear();

        Finish(match, p, o);

        // Keys within a transaction are joined by spaces and transactions by a bar, so a second
        // transaction would show up as " | " in the text.
        Assert.Equal(keys, string.Join(" | ", store.Transactions.Select(static keys => string.Join(" ", keys))));
    }

    [Theory]
    [InlineData(int.MaxValue - 50, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 7, int.MaxValue, 8)]
    [InlineData(-500, -3, 100, 1)]
    public void Coins_and_wins_stop_at_the_limit_and_a_negative_total_counts_as_none(int coins, int wins, int coinsAfter, int winsAfter)
    {
        using var match = MatchFixture.Start(mode: 0, prefs =>
        {
            prefs.SetInt(PrefKeys.PlayerMoney, coins);
            prefs.SetInt(PrefKeys.PlayerWins, wins);
        });

        Finish(match, 2, 0);

        Assert.Equal(coinsAfter, match.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(winsAfter, match.Prefs.GetInt(PrefKeys.PlayerWins));
    }

    [Fact]
    public void A_win_against_the_cpu_pays_once_whatever_happens_after_the_end()
    {
        // No level is stored, so a single advance ends at 1 and a second would show as 2.
        using var match = MatchFixture.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.IsTournament, 1));
        GlobalGameManager.playerGoals = 5;
        match.ScoreInto("opponentGoalTrigger");
        // Seven seconds outlast the goal sequence, at whose end the sixth goal finishes the match.
        match.Run(7);
        Assert.True(GlobalGameManager.gameIsFinished);

        match.ScoreInto("opponentGoalTrigger");
        match.ScoreInto("playerGoalTrigger");
        // A long stretch after the end, in which any timer still running would have the chance to
        // pay or whistle again.
        match.Run(200);

        Assert.Equal(100, match.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, match.Prefs.GetInt(PrefKeys.PlayerWins));
        Assert.Equal(1, match.Prefs.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(1, match.Prefs.GetInt(PrefKeys.TorunamentMatchResult));
        Assert.Single(match.Requests("finishWistle"));
        Assert.Equal((6, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
    }

    [Fact]
    public void After_the_end_the_clocks_stand_still()
    {
        using var match = MatchFixture.Start(mode: 0);
        match.Run(3);
        Finish(match, 0, 0);
        // Both values are read after the finish and compared again 30 s later. The turn must not
        // have passed on either, which it could do if the time bar kept running.
        var bar = match.Manager.p1TimeBarCurrentScale;
        var clock = match.Manager.timeText!.Text;

        match.Run(30);

        Assert.Equal(bar, match.Manager.p1TimeBarCurrentScale);
        Assert.Equal(clock, match.Manager.timeText!.Text);
        Assert.True(GlobalGameManager.playersTurn);
    }

    /// <summary>
    /// The score has to be in place before the call, because the finish step works out the winner
    /// from it. No frame runs in between, so nothing else can change the state first.
    /// </summary>
    private static void Finish(MatchFixture match, int p, int o)
    {
        GlobalGameManager.playerGoals = p;
        GlobalGameManager.opponentGoals = o;
        GlobalGameManager.gameIsFinished = true;
        match.Manager.manageGameFinishState();
    }

    private static string? Picture(MatchFixture match, string banner) =>
        match.Named(banner).GetComponent<ShapeRenderer>()!.Material.MainTexture?.Name;

    /// <summary>
    /// Null means the key was never written, which the table keeps apart from a stored 0 for a
    /// match that was not won.
    /// </summary>
    private static int? Stored(MatchFixture match, string key) => match.Prefs.HasKey(key) ? match.Prefs.GetInt(key) : null;
}
