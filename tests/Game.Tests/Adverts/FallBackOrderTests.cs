/*
 * Checks the order in which the advert service tries its networks for an interstitial: the first,
 * then the third, then the second after a delay. Tests take a network out by blanking its id in a
 * copy of the Quick settings, or slow it down or make it fail through its AdNetworkBehaviour. They
 * then ask once and follow the stage's clock to see which ad, if any, comes up.
 */
using TableFlick.Game.Adverts;

namespace TableFlick.Game.Tests.Adverts;

public sealed class FallBackOrderTests
{
    [Fact]
    public void An_interstitial_asked_for_before_it_loaded_is_requested_and_shown_at_its_loaded_event()
    {
        using var stage = AdvertStage.Start();
        var interstitial = stage.Ads.interstitial!;

        stage.Ads.ShowInterstitail();

        Assert.True(stage.Ads.showPrimaryInsterstitial);
        // One request had already gone out before the test asked, and asking while it is still
        // loading adds the second.
        Assert.Equal(2, interstitial.LoadRequests);
        Assert.Null(stage.Showing);
        stage.Run(1.1);
        Assert.Same(interstitial, stage.Showing);
        Assert.False(stage.Ads.showPrimaryInsterstitial);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_at_once()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);
        Assert.Null(stage.Showing);

        stage.Ads.ShowInterstitail();

        Assert.Same(stage.Ads.interstitial, stage.Showing);
        Assert.False(stage.Ads.showPrimaryInsterstitial);
    }

    [Fact]
    public void Without_a_first_network_interstitial_the_third_network_shows_its_ad()
    {
        using var stage = AdvertStage.Start(AdvertStage.Quick with { InterstitialId = "" });
        stage.Run(1.1);

        stage.Ads.ShowInterstitail();

        Assert.Null(stage.Ads.interstitial);
        Assert.Equal(AdvertStage.Quick.ThirdNetworkGameId, stage.Showing?.UnitId);
    }

    /// <summary>
    /// With a time scale of 0 the game is paused, so a delay counted in game time would never end.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Then_the_second_network_loads_and_shows_after_one_second_of_real_time(float timeScale)
    {
        using var stage = AdvertStage.Start(AdvertStage.Quick with { InterstitialId = "", ThirdNetworkGameId = "" });
        stage.Runtime.Clock.TimeScale = timeScale;

        stage.Ads.ShowInterstitail();
        // The ad has been loaded since 0.5 seconds, so only the delay keeps it back here; 0.9 +
        // 0.15 = 1.05 then steps just past the full second.
        stage.Run(0.9);
        Assert.Null(stage.Showing);
        stage.Run(0.15);

        Assert.Same(InterstitialAdScene.Instance!.interstitialAd, stage.Showing);
        Assert.Equal(AdvertStage.Quick.SecondaryInterstitialPlacement, stage.Showing!.UnitId);
    }

    [Fact]
    public void A_second_network_ad_that_loads_after_the_second_is_not_shown()
    {
        // Loading takes 1.5 seconds, so the ad is not ready when the one-second delay runs out.
        var slow = AdvertStage.Quick with { InterstitialId = "", ThirdNetworkGameId = "", Second = new AdNetworkBehaviour(1.5f, 1f) };
        using var stage = AdvertStage.Start(slow);

        stage.Ads.ShowInterstitail();
        stage.Run(3);

        Assert.Null(stage.Showing);
        // The late ad is kept as loaded, which shows that it did arrive and was held back, not
        // that the load failed.
        Assert.True(InterstitialAdScene.Instance!.isLoaded);
    }

    [Fact]
    public void A_failed_second_network_load_asks_the_service_again_once_and_then_gives_up()
    {
        var empty = AdvertStage.Quick with { InterstitialId = "", ThirdNetworkGameId = "", Second = new AdNetworkBehaviour(0.5f, 0f) };
        using var stage = AdvertStage.Start(empty);

        stage.Ads.ShowInterstitail();
        // Ten seconds leave ample room for a third attempt, so the counts below prove that the
        // retries stop.
        stage.Run(10);

        // The test's own request plus a single repeat after the first failure; both loads fail,
        // hence two log lines.
        Assert.Equal(2, stage.Ads.InterstitialRequests);
        Assert.Null(stage.Showing);
        Assert.Equal(2, stage.Host.LogLines.Count(static line => line == "Secondary interstitial failed to load."));
    }
}
