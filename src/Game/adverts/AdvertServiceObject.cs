namespace TableFlick.Game.Adverts;

/// <summary>
/// The advert service's objects for a scene: the kept service with the second network's wrappers, and the start-up
/// object. Every screen adds them, so the service exists from the first screen on; on later loads the copy removes itself.
/// </summary>
public static class AdvertServiceObject
{
    public static void AddTo(Runtime runtime, AdvertSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var chosen = settings ?? AdvertSettings.Current;

        var service = runtime.CreateObject("AdsManager");
        service.AddComponent(new AdsManager { settings = chosen });
        service.AddComponent(new AdViewScene { placementId = chosen.SecondaryBannerPlacement, placementId2 = chosen.SecondaryBannerPlacement2 });
        service.AddComponent(new InterstitialAdScene { placementId = chosen.SecondaryInterstitialPlacement });
        service.AddComponent(new RewardedVideoAdScene { placementId = chosen.SecondaryRewardedPlacement });

        runtime.CreateObject("adInitialize").AddComponent(new adInitialize
        {
            BannerId = chosen.BannerId,
            RectBannerId = chosen.RectBannerId,
            InterstitialId = chosen.InterstitialId,
            VideoInterstitialId = chosen.VideoInterstitialId,
            primaryRewardedVideo = chosen.RewardedVideoId,
            thirdNetworkGameId = chosen.ThirdNetworkGameId,
        });
    }
}
