namespace TableFlick.Game.Adverts;

/// <summary>
/// Advert start-up: sets normal speed whenever its scene is built, and configures the advert service's ads once per run.
/// The ids are configuration, set by the scene from the advert settings.
/// </summary>
public sealed class adInitialize : Component
{
    /// <summary>True until the service has been configured in this run.</summary>
    public static bool initializeOnce = true;

    public string BannerId = "";
    public string RectBannerId = "";
    public string InterstitialId = "";
    public string VideoInterstitialId = "";
    public string primaryRewardedVideo = "";
    public string thirdNetworkGameId = "";

    public void hideInterstitial() => AdsManager.Instance?.HidePrimaryInterstitial();

    public void requestPrimaryRewarded() => AdsManager.Instance?.RequestRewardBasedVideo(primaryRewardedVideo);

    public void showPrimaryRewarded() => AdsManager.Instance?.ShowRewardBasedVideo();

    public void Showprimaryrewarded() => AdsManager.Instance?.ShowRewardBasedVideo();

    public void showPrimaryBanner() => AdsManager.Instance?.showBanner();

    public void hidePrimaryBanner() => AdsManager.Instance?.hideBanner();

    public void showPrimaryInterstitial() => AdsManager.Instance?.ShowInterstitail();

    public void showPrimaryVideoInterstitial() => AdsManager.Instance?.ShowVideoInterstitail();

    public void showThirdNetworkAd() => AdsManager.Instance?.ShowThirdNetworkAd();

    public void showThirdNetworkRewarded() => AdsManager.Instance?.ShowThirdNetworkRewarded();

    public void showTestSuite()
    {
    }

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        if (!initializeOnce)
        {
            return;
        }

        var ads = AdsManager.Instance;
        if (ads is null)
        {
            Runtime.Log.Warning("No advert service in this scene; the adverts start with the next one that has it.");
            return;
        }

        initializeOnce = false;
        ads.initPrimaryBanner(BannerId);
        ads.initPrimaryBanner2(RectBannerId);
        ads.initPrimaryInterstitial(InterstitialId);
        ads.initPrimaryVideoInterstitial(VideoInterstitialId);
        ads.RequestRewardBasedVideo(primaryRewardedVideo);
        ads.InitThirdNetwork(thirdNetworkGameId);
    }
}
