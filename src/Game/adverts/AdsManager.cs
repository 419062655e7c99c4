namespace TableFlick.Game.Adverts;

/// <summary>The advert service the screens call. One instance, kept across scene loads.</summary>
public sealed class AdsManager : Component
{
    private static AdsManager? _instance;

    /// <summary>Banner requests so far.</summary>
    public int BannerRequests { get; private set; }

    /// <summary>Interstitial requests so far.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>The single instance; null when no scene has provided one.</summary>
    public static AdsManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public void showBanner() => BannerRequests++;

    public void ShowInterstitail() => InterstitialRequests++;

    protected override void OnCreate()
    {
        if (Instance is null)
        {
            _instance = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (Instance != this)
        {
            Runtime.Destroy(SceneObject);
        }
    }
}
