/*
 * Checks when the advert service opens an interstitial and when it declines one. Most of the cases
 * run AdvertStage with the default quiet start, gap and pause rule over quick loads, move the
 * clock to one side of a limit and then ask for an advert. The result is read from what is
 * showing, from the loaded state and from the log. The last two tests put the same rules to a real
 * match, once at a pause and once on leaving a finished match. Times count from the start of the
 * stage or match.
 */
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Adverts;

/// <summary>The house layer declines interstitials as a real network would: none early in a run, one per gap, none at a pause.</summary>
public sealed class FullWindowPacingTests
{
    // The shipped defaults of the pacing, over the quick loads of the test stage.
    private static readonly AdvertSettings Paced = AdvertStage.Quick with
    {
        FullWindowQuietStartSeconds = new AdvertSettings().FullWindowQuietStartSeconds,
        FullWindowGapSeconds = new AdvertSettings().FullWindowGapSeconds,
        FullWindowAtPause = new AdvertSettings().FullWindowAtPause,
    };

    [Fact]
    public void The_defaults_are_two_quiet_minutes_three_minutes_between_adverts_and_none_at_a_pause()
    {
        var defaults = new AdvertSettings();

        Assert.Equal(120f, defaults.FullWindowQuietStartSeconds);
        Assert.Equal(180f, defaults.FullWindowGapSeconds);
        Assert.False(defaults.FullWindowAtPause);
    }

    /// <summary>
    /// The rows stand on both sides of the 120 s limit: a request at 119.5 s is declined and one at
    /// 120.1 s opens.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(119.5, false)]
    [InlineData(120.1, true)]
    public void No_interstitial_opens_in_the_first_two_minutes_of_a_run_and_the_declined_ad_stays_loaded(double at, bool opens)
    {
        using var stage = AdvertStage.Start(Paced);
        stage.Run(at);

        stage.Ads.ShowInterstitail();

        Assert.Equal(opens, stage.Showing is not null);
        // Reads as "if it did not open, it is still loaded"; for the row that opens, the left side
        // alone makes it true.
        Assert.True(opens || stage.Ads.interstitial!.IsLoaded);
        Assert.Equal(!opens, stage.Host.LogLines.Contains("Interstitial declined: none in the first 120 s of a run."));
    }

    [Fact]
    public void An_ad_that_loads_for_a_request_made_in_the_quiet_minutes_is_declined_and_the_request_is_spent()
    {
        using var stage = AdvertStage.Start(Paced);

        // Nothing is loaded yet, so the request is kept in showPrimaryInsterstitial. The load ends
        // within the next two seconds, still in the quiet start, and the loaded ad clears the flag
        // without opening.
        stage.Ads.ShowInterstitail();
        Assert.True(stage.Ads.showPrimaryInsterstitial);
        stage.Run(2);

        Assert.Null(stage.Showing);
        Assert.False(stage.Ads.showPrimaryInsterstitial);
        Assert.True(stage.Ads.interstitial!.IsLoaded);
    }

    /// <summary>
    /// The first advert opens at 121 s, so the next may open from 301 s. A wait of 179 s ends at
    /// about 300 s and is declined; 180.5 s ends past the limit and opens.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(179, false)]
    [InlineData(180.5, true)]
    public void After_one_interstitial_the_next_opens_only_three_minutes_after_the_first_opened(double later, bool opens)
    {
        using var stage = AdvertStage.Start(Paced);
        stage.Run(121);
        stage.Ads.ShowInterstitail();
        Assert.NotNull(stage.Showing);
        stage.TapClose();

        stage.Run(later);
        stage.Ads.ShowInterstitail();

        Assert.Equal(opens, stage.Showing is not null);
    }

    [Fact]
    public void At_a_pause_no_interstitial_opens_and_the_banner_stays_then_the_next_request_after_it_opens()
    {
        using var stage = AdvertStage.Start(Paced);
        stage.Ads.showBanner();
        // At 130 s the quiet start is over and no advert has opened, which leaves the pause as the
        // reason to decline.
        stage.Run(130);

        stage.Runtime.Clock.TimeScale = 0f;
        stage.Ads.ShowInterstitail();
        stage.Run(2);
        Assert.Null(stage.Showing);
        Assert.True(stage.IsDrawn("AdBanner"));
        Assert.Contains("Interstitial declined: the game is paused.", stage.Host.LogLines);

        stage.Runtime.Clock.TimeScale = 1f;
        // A declined request starts no gap, so this one opens at once.
        stage.Ads.ShowInterstitail();
        Assert.NotNull(stage.Showing);
    }

    [Fact]
    public void A_rewarded_video_the_player_asks_for_is_never_declined_and_the_gap_counts_from_it()
    {
        using var stage = AdvertStage.Start(Paced);
        stage.Run(5);

        stage.Ads.ShowRewardBasedVideo();
        Assert.Same(stage.Ads.rewardBasedVideo, stage.Showing);
        // The close button appears after a three-second count, so a tap before that would leave
        // the video up.
        stage.Run(3.1);
        stage.TapClose();

        // The video opened at 5 s. The first request comes at about 128 s, past the quiet start
        // but 123 s into the gap; the second, 60 s later, is 183 s after the opening and passes
        // the 180 s gap.
        stage.Run(120);
        stage.Ads.ShowInterstitail();
        Assert.Null(stage.Showing);
        stage.Run(60);
        stage.Ads.ShowInterstitail();
        Assert.NotNull(stage.Showing);
    }

    [Fact]
    public void Pausing_a_match_with_the_default_pacing_asks_for_an_interstitial_that_does_not_open()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(125);
        var ads = AdsManager.Instance!;
        // Taken before the pause, so requests the match made earlier do not count in the
        // comparison.
        var requests = ads.InterstitialRequests;

        match.Host.TapOn("PauseBtn");
        match.Host.RunSeconds(3);

        Assert.Equal(requests + 1, ads.InterstitialRequests);
        Assert.Null(ads.Screen!.Current);
        Assert.Equal(ads.bannerView, ads.Screen.ShownBanner);
        Assert.Equal(0f, match.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("MenuBtn")]
    [InlineData("RestartBtn")]
    public void Leaving_a_finished_match_is_not_taken_for_a_pause_though_its_panel_resumes_it_to_a_standstill(string button)
    {
        // The whistle's requests fall in the quiet start; leaving after it, the loaded ad opens.
        AdvertSettings.Current = new AdvertSettings() with { FullWindowQuietStartSeconds = 20f, FullWindowGapSeconds = 0f };
        // The settings are static, so they are put back even when an assertion in the middle
        // fails.
        try
        {
            using var match = MatchHarness.Start(mode: 0);
            GlobalGameManager.playerGoals = 5;
            match.ScoreInto("opponentGoalTrigger");
            Assert.True(match.RunUntil(static () => GlobalGameManager.gameIsFinished, 10));
            // Takes the run past the 20 s quiet start. Nothing may be showing yet, or the check
            // after the button would prove nothing.
            match.Run(25);
            var screen = AdsManager.Instance!.Screen!;
            Assert.Null(screen.Current);

            match.Host.PressOn(button);
            match.Host.Release();

            Assert.NotNull(screen.Current);
            Assert.DoesNotContain("Interstitial declined: the game is paused.", match.LogLines);
        }
        finally
        {
            AdvertSettings.Current = new AdvertSettings();
        }
    }
}
