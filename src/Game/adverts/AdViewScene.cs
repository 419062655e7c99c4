namespace TableFlick.Game.Adverts;

/// <summary>The second network's banner: loads a banner for one of its two placements and shows it once loaded.</summary>
public sealed class AdViewScene : Component
{
    private static AdViewScene? _instance;

    public string placementId = "";
    public string placementId2 = "";

    public BannerAd? bannerView;

    public static AdViewScene? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>
    /// Replaces the banner with one for placement one or two. When the second placement fails to load, the first
    /// network's banner is shown instead.
    /// </summary>
    public void showBanner(bool secondPlacement)
    {
        var layer = AdsManager.Instance?.Layer;
        var placement = secondPlacement ? placementId2 : placementId;
        if (layer is null || string.IsNullOrEmpty(placement))
        {
            if (secondPlacement)
            {
                AdsManager.Instance?.showBanner();
            }

            return;
        }

        destroyBanner();
        var banner = layer.CreateBanner(AdNetwork.Second, placement, BannerSize.Standard);
        if (secondPlacement)
        {
            banner.FailedToLoad += static () => AdsManager.Instance?.showBanner();
        }

        bannerView = banner;
        banner.Show();
        banner.Load();
    }

    public void destroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    protected override void OnCreate() => _instance = this;
}
