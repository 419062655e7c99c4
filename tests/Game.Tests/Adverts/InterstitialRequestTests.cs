/*
 * Checks how requests for an interstitial meet its loading: a request made too early waits in one
 * flag, and the first loaded event serves it. The tests run on AdvertStage, where a load takes
 * about a second, and compare the load and request counts with what is showing. Closing an advert
 * starts the next load.
 */
using TableFlick.Engine.Input;

namespace TableFlick.Game.Tests.Adverts;

public sealed class InterstitialRequestTests
{
    [Fact]
    public void Three_requests_while_none_is_loaded_ask_three_loads_and_show_one_advert_at_the_first_loaded_event()
    {
        using var stage = AdvertStage.Start();
        var interstitial = stage.Ads.interstitial!;

        for (var i = 0; i < 3; i++)
        {
            stage.Ads.ShowInterstitail();
        }

        // One load from the start-up and one for each of the three requests make four.
        Assert.Equal(4, interstitial.LoadRequests);
        Assert.True(stage.Ads.showPrimaryInsterstitial);
        stage.Run(1.1);
        Assert.Same(interstitial, stage.Showing);
        Assert.False(stage.Ads.showPrimaryInsterstitial);

        stage.TapClose();
        // Long enough for the reload to finish; if the three requests had been queued, a second
        // advert would open here.
        stage.Run(3);

        Assert.Null(stage.Showing);
        Assert.True(interstitial.IsLoaded);
        Assert.Contains("interstitial closed.", stage.Host.LogLines);
    }

    [Fact]
    public void A_request_that_follows_a_shown_advert_at_once_is_served_by_it()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);

        stage.Ads.ShowInterstitail();
        // Comes while the first advert is up, so it is counted but leaves no flag behind for the
        // reload.
        stage.Ads.ShowInterstitail();
        var shown = stage.Showing;
        stage.TapClose();
        stage.Run(3);

        Assert.NotNull(shown);
        Assert.Null(stage.Showing);
        Assert.False(stage.Ads.showPrimaryInsterstitial);
        Assert.Equal(2, stage.Ads.InterstitialRequests);
    }

    [Fact]
    public void An_interstitial_asked_for_on_one_screen_may_appear_on_the_next_and_stay_over_it()
    {
        using var stage = AdvertStage.Start();
        stage.Ads.ShowInterstitail();

        // The screen changes before the load ends, so the waiting request has to outlive the
        // screen that made it.
        stage.Load(AdvertStage.Second);
        stage.Run(1.1);

        Assert.Same(stage.Ads.interstitial, stage.Showing);
        Assert.True(stage.IsDrawn("AdInterstitial"));
        var (topLeft, bottomRight) = stage.OnScreen("AdInterstitial");
        Assert.Equal(0f, topLeft.X, 0.5f);
        Assert.Equal(0f, topLeft.Y, 0.5f);
        Assert.Equal(stage.Runtime.Screen.Width, bottomRight.X, 0.5f);
        Assert.Equal(stage.Runtime.Screen.Height, bottomRight.Y, 0.5f);
    }

    [Fact]
    public void The_video_interstitial_shares_the_request_and_closes_into_a_reload_of_the_interstitial()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);

        stage.Ads.ShowVideoInterstitail();
        Assert.Same(stage.Ads.Videointerstitial, stage.Showing);
        stage.Host.TapKey(Key.Escape);

        Assert.Null(stage.Showing);
        // The start-up made the first load; closing the video interstitial made the second.
        Assert.Equal(2, stage.Ads.interstitial!.LoadRequests);
    }
}
