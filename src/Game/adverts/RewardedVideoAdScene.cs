/*
 * Keeps one rewarded ad for the scene's placement, created by the first load request and reused by
 * later ones. The ad's events set isLoaded and didClose, and showRewardedVideo does nothing until
 * a load has finished. A close does not start another load, so loadRewardedVideo has to be called
 * again before the next show.
 */
namespace TableFlick.Game.Adverts;

/// <summary>The second network's rewarded video: loads one for its placement and shows it when asked, if loaded.</summary>
public sealed class RewardedVideoAdScene : Component
{
    private static RewardedVideoAdScene? _instance;

    public string placementId = "";

    public RewardedAd? rewardedAd;
    public bool isLoaded;
    public bool didClose;

    public static RewardedVideoAdScene? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public void loadRewardedVideo()
    {
        var layer = AdsManager.Instance?.Layer;
        if (layer is null || string.IsNullOrEmpty(placementId))
        {
            return;
        }

        // Handlers are attached only when the ad is created, so repeated loads do not subscribe
        // twice.
        if (rewardedAd is null)
        {
            rewardedAd = layer.CreateRewardedVideo(AdNetwork.Second, placementId);
            rewardedAd.Loaded += () => isLoaded = true;
            rewardedAd.FailedToLoad += () => isLoaded = false;
            rewardedAd.Rewarded += () => Runtime.Log.Info("Secondary rewarded video watched to the end.");
            rewardedAd.Closed += () =>
            {
                didClose = true;
                isLoaded = false;
            };
        }

        rewardedAd.Load();
    }

    public void showRewardedVideo()
    {
        // The flags change only if Show accepts; a refused ad stays marked as loaded for another
        // try.
        if (isLoaded && rewardedAd is not null && rewardedAd.Show())
        {
            isLoaded = false;
            didClose = false;
        }
    }

    protected override void OnCreate() => _instance = this;
}
