/*
 * Checks the life of the advert service: it is set up once in a run, stays the same across screen
 * loads, and is set up anew in the next run. Further tests call its requests while it is missing,
 * never configured or switched off, and expect no advert and no exception. The last ones follow
 * the banner in a match and two rewarded videos to their results. AdvertStage starts a configured
 * service, while the bare cases register their own small scene on a HeadlessHost.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Adverts;

public sealed class ServiceLifetimeTests
{
    /// <summary>
    /// Theory rows carry just a name and look the call up here, so a failing row tells which
    /// request it was. A request added here joins both theories that use Requests.
    /// </summary>
    private static readonly Dictionary<string, Action<AdsManager>> RequestsByName = new()
    {
        ["showBanner"] = static ads => ads.showBanner(),
        ["ShowInterstitail"] = static ads => ads.ShowInterstitail(),
        ["ShowVideoInterstitail"] = static ads => ads.ShowVideoInterstitail(),
        ["ShowRewardBasedVideo"] = static ads => ads.ShowRewardBasedVideo(),
        ["showSecondaryOrPrimaryBanner"] = static ads => ads.showSecondaryOrPrimaryBanner(),
        ["ShowSecondaryInterstitial"] = static ads => ads.ShowSecondaryInterstitial(),
        ["ShowRewardedThirdNetworkFirst"] = static ads => ads.ShowRewardedThirdNetworkFirst(),
        ["ShowRewardedSecondNetworkFirst"] = static ads => ads.ShowRewardedSecondNetworkFirst(),
        ["Levelcomplete"] = static ads => ads.Levelcomplete(),
        ["HideSecondaryBanner"] = static ads => ads.HideSecondaryBanner(),
    };

    public static TheoryData<string> Requests => [.. RequestsByName.Keys];

    [Fact]
    public void Loading_screens_again_keeps_one_service_configured_once()
    {
        using var stage = AdvertStage.Start();
        var service = stage.Ads;
        var interstitial = service.interstitial;
        var banner = service.bannerView;

        // Covers a move to another screen, the way back, and a load of the screen that is already
        // open.
        stage.Load(AdvertStage.Second);
        stage.Load(AdvertStage.First);
        stage.Load(AdvertStage.First);

        Assert.Same(service, AdsManager.Instance);
        Assert.Single(stage.Runtime.FindAllWith<AdsManager>());
        Assert.Single(stage.Runtime.FindAllWith<AdvertScreen>());
        Assert.Same(interstitial, service.interstitial);
        Assert.Same(banner, service.bannerView);
        // A second configuration would have asked for another load, so the count stays at 1.
        Assert.Equal(1, interstitial!.LoadRequests);
        Assert.Same(service.SceneObject.GetComponent<InterstitialAdScene>(), InterstitialAdScene.Instance);
    }

    [Fact]
    public void Every_load_of_the_start_up_object_sets_normal_speed()
    {
        using var stage = AdvertStage.Start();
        // Stands for a screen left while paused; without the reset the next one would start at a
        // standstill.
        stage.Runtime.Clock.TimeScale = 0f;

        stage.Load(AdvertStage.Second);

        Assert.Equal(1f, stage.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_new_run_configures_its_own_service()
    {
        // The first run is closed before the second starts. A static flag left over from it would
        // keep the second service from being configured, and its interstitial would be null.
        using (AdvertStage.Start())
        {
        }

        using var next = AdvertStage.Start();

        Assert.NotNull(next.Ads.interstitial);
        Assert.Equal(1, next.Ads.interstitial!.LoadRequests);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void No_request_throws_on_a_service_that_was_never_configured(string request)
    {
        using var host = new HeadlessHost();
        // The service is created without adInitialize, so nothing has configured it.
        host.Register("Bare", static runtime => runtime.CreateObject("AdsManager").AddComponent<AdsManager>());
        host.Load("Bare");

        RequestsByName[request](AdsManager.Instance!);
        // Gives work that a request may have put off time to run, so a late exception would show
        // too.
        host.RunSeconds(3);

        Assert.Null(AdsManager.Instance!.Screen!.Current);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void With_every_ad_switched_off_no_request_shows_anything(string request)
    {
        using var stage = AdvertStage.Start(AdvertSettings.Off);

        RequestsByName[request](stage.Ads);
        stage.Run(5);

        Assert.Null(stage.Showing);
        Assert.Null(stage.Screen.ShownBanner);
    }

    [Fact]
    public void Without_a_service_the_screens_requests_do_nothing_and_the_start_up_waits_for_one()
    {
        // initializeOnce is static, so an earlier test could have changed it before this one reads
        // it.
        GameState.Reset();
        using var host = new HeadlessHost();
        host.Register("Plain", static runtime => runtime.CreateObject("adInitialize").AddComponent<adInitialize>());
        host.Load("Plain");

        // Instance is null here, so these calls end at the ?. without reaching any code of the
        // service.
        AdsManager.Instance?.ShowInterstitail();
        AdsManager.Instance?.showBanner();
        new adInitialize().showPrimaryInterstitial();

        Assert.Null(AdsManager.Instance);
        // Still true, so the start-up has not been used up and can configure a service that comes
        // later.
        Assert.True(adInitialize.initializeOnce);
        Assert.Contains(host.LogLines, static line => line.StartsWith("No advert service", StringComparison.Ordinal));
    }

    [Fact]
    public void The_match_screen_carries_the_service_and_its_banner_goes_up_at_kick_off()
    {
        using var match = MatchHarness.Start(mode: 0);
        var ads = AdsManager.Instance!;

        match.Host.RunSeconds(2);

        Assert.Same(ads.bannerView, ads.Screen!.ShownBanner);
        Assert.Equal(1, ads.BannerRequests);
    }

    [Fact]
    public void A_finished_rewarded_video_stores_the_reward_and_loads_the_next()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);

        stage.Ads.ShowRewardBasedVideo();
        // Comes before the close button is shown, so the tap on its place must not end the video
        // and lose the reward.
        stage.TapClose();
        Assert.False(stage.Screen.IsCloseButtonShown);
        Assert.NotNull(stage.Showing);
        stage.Run(3);
        stage.TapClose();

        Assert.Null(stage.Showing);
        Assert.Equal("true", stage.Runtime.Preferences.GetString(PrefKeys.GetReward));
        // The closed video goes straight into its next load.
        Assert.Equal(AdState.Loading, stage.Ads.rewardBasedVideo!.State);
        Assert.Contains("we are here", stage.Host.LogLines);
    }

    [Fact]
    public void The_third_network_rewarded_video_only_logs_its_result()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);

        stage.Ads.ShowThirdNetworkRewarded();
        // Lets the video play to its end, so that the close button is there to tap.
        stage.Run(3);
        stage.TapClose();

        Assert.Contains("Watched full Video . Result was :: Finished", stage.Host.LogLines);
        Assert.Equal("", stage.Runtime.Preferences.GetString(PrefKeys.GetReward));
    }
}
