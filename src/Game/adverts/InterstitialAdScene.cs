namespace TableFlick.Game.Adverts;

/// <summary>
/// The second network's interstitial: loads one for its placement and shows it a second of real time later if it has
/// loaded by then. A failed load hands the request back to the advert service once.
/// </summary>
public sealed class InterstitialAdScene : Component
{
    private static readonly Wait ShowDelay = Wait.ForRealSeconds(1f);

    private static InterstitialAdScene? _instance;

    public string placementId = "";

    public FullWindowAd? interstitialAd;
    public bool isLoaded;
    public bool didClose;

    // A failure asks the service again only once; without that, two networks with nothing to show would ask each other forever.
    private bool _retryUsed;
    private bool _retrying;

    public static InterstitialAdScene? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public void showInterstitial()
    {
        var layer = AdsManager.Instance?.Layer;
        if (layer is null || string.IsNullOrEmpty(placementId))
        {
            return;
        }

        if (!_retrying)
        {
            _retryUsed = false;
        }

        if (interstitialAd is null)
        {
            interstitialAd = layer.CreateInterstitial(AdNetwork.Second, placementId);
            interstitialAd.Loaded += HandleLoaded;
            interstitialAd.FailedToLoad += HandleFailed;
            interstitialAd.Closed += HandleClosed;
        }

        didClose = false;
        interstitialAd.Load();
        StartRoutine(ShowWhenLoaded());
    }

    protected override void OnCreate() => _instance = this;

    private IEnumerator<Wait> ShowWhenLoaded()
    {
        yield return ShowDelay;
        if (isLoaded)
        {
            isLoaded = false;
            interstitialAd?.Show();
        }
    }

    private void HandleLoaded() => isLoaded = true;

    private void HandleFailed()
    {
        isLoaded = false;
        Runtime.Log.Info("Secondary interstitial failed to load.");
        if (_retryUsed)
        {
            return;
        }

        _retryUsed = true;
        _retrying = true;
        try
        {
            AdsManager.Instance?.ShowInterstitail();
        }
        finally
        {
            _retrying = false;
        }
    }

    private void HandleClosed()
    {
        didClose = true;
        isLoaded = false;
    }
}
