using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Adverts;

/// <summary>
/// The advert service the screens call: <see cref="showBanner"/> and <see cref="ShowInterstitail"/>. One instance, kept
/// across scene loads; a copy that a later scene load builds removes itself. Behind the two requests it drives three
/// networks in a fixed order of fall-backs, all served by our house-advert layer.
/// </summary>
public sealed class AdsManager : Component
{
    private const string FourthNetworkHiddenRewarded = "HIDDENREWARDED";

    private static readonly string[] FourthNetworkOtherEvents = ["REWARDAPPROVEDINFO", "LOADEDREWARDED", "LOADREWARDEDFAILED"];

    private static AdsManager? _instance;

    public RewardedAd? rewardBasedVideo;
    public FullWindowAd? interstitial;
    public FullWindowAd? Videointerstitial;
    public BannerAd? bannerView;
    public BannerAd? bannerView2;

    /// <summary>Show-when-loaded request: an interstitial was asked for while none was loaded.</summary>
    public bool showPrimaryInsterstitial;

    public string rewardedVideoID = "";

    /// <summary>Latencies and fill rates of the house-advert layer (scene).</summary>
    public AdvertSettings settings = AdvertSettings.Current;

    /// <summary>The single instance; null when no scene has provided one.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: true })
            {
                _instance = null;
            }

            return _instance;
        }
    }

    /// <summary>Banner requests so far.</summary>
    public int BannerRequests { get; private set; }

    /// <summary>Interstitial requests so far.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Our stand-in for the networks' SDKs; made when this becomes the single instance.</summary>
    public HouseAdLayer? Layer { get; private set; }

    public AdvertScreen? Screen => Layer?.Screen;

    public void showBanner()
    {
        BannerRequests++;
        bannerView?.Show();
    }

    public void hideBanner() => bannerView?.Hide();

    public void showRectBanner() => bannerView2?.Show();

    public void hideRectBanner() => bannerView2?.Hide();

    /// <summary>
    /// The first network's interstitial when loaded, else a request to show one as soon as it loads. Without a first-network
    /// interstitial: the third network if it is ready, else the second network's wrapper.
    /// </summary>
    public void ShowInterstitail()
    {
        InterstitialRequests++;
        if (Screen?.Current is not null)
        {
            // The player is looking at an advert right now: it serves this request too.
            return;
        }

        if (interstitial is { IsLoaded: false })
        {
            showPrimaryInsterstitial = true;
            interstitial.Load();
        }
        else if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
        }
        else if (Layer is { } layer && layer.ThirdNetwork.IsReady())
        {
            layer.ThirdNetwork.Show();
        }
        else
        {
            InterstitialAdScene.Instance?.showInterstitial();
        }
    }

    public void ShowVideoInterstitail()
    {
        if (Videointerstitial is null || Screen?.Current is not null)
        {
            return;
        }

        if (Videointerstitial.IsLoaded)
        {
            Videointerstitial.Show();
        }
        else
        {
            showPrimaryInsterstitial = true;
            Videointerstitial.Load();
        }
    }

    public void HidePrimaryInterstitial() => showPrimaryInsterstitial = false;

    public void initPrimaryBanner(string id) => bannerView = CreateBanner(id, BannerSize.Standard);

    public void initPrimaryBanner2(string id) => bannerView2 = CreateBanner(id, BannerSize.MediumRectangle);

    public void initPrimaryInterstitial(string id)
    {
        interstitial = CreateInterstitial(id);
        if (interstitial is null)
        {
            return;
        }

        interstitial.Closed += HandleInterstitialClosed;
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.Load();
    }

    public void initPrimaryVideoInterstitial(string id)
    {
        Videointerstitial = CreateInterstitial(id);
        if (Videointerstitial is null)
        {
            return;
        }

        Videointerstitial.Closed += HandleInterstitialClosed;
        Videointerstitial.Loaded += HandleVideoInterstitialLoaded;
        Videointerstitial.Load();
    }

    public void RequestRewardBasedVideo(string id)
    {
        if (Layer is null || string.IsNullOrEmpty(id))
        {
            Log("Rewarded video has no ad unit id; it stays off.");
            return;
        }

        rewardedVideoID = id;
        if (rewardBasedVideo is null)
        {
            rewardBasedVideo = Layer.CreateRewardedVideo(AdNetwork.First, id);
            rewardBasedVideo.Loaded += () => Log("HandleRewardBasedVideoLoaded event received");
            rewardBasedVideo.FailedToLoad += () => Log("HandleRewardBasedVideoFailedToLoad event received");
            rewardBasedVideo.Opening += () => Log("HandleRewardBasedVideoOpened event received");
            rewardBasedVideo.Started += () => Log("HandleRewardBasedVideoStarted event received");
            rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        }

        rewardBasedVideo.Load();
    }

    public void ShowRewardBasedVideo()
    {
        Log("we are here");
        if (rewardBasedVideo is { IsLoaded: true })
        {
            rewardBasedVideo.Show();
            return;
        }

        rewardBasedVideo?.Load();
        Log("Reward based video ad is not ready yet.");
    }

    public void ShowSecondaryBanner() => AdViewScene.Instance?.showBanner(secondPlacement: false);

    public void showSecondaryOrPrimaryBanner()
    {
        if (AdViewScene.Instance is { } wrapper)
        {
            wrapper.showBanner(secondPlacement: true);
        }
        else
        {
            showBanner();
        }
    }

    public void HideSecondaryBanner() => AdViewScene.Instance?.destroyBanner();

    public void ShowSecondaryInterstitial() => InterstitialAdScene.Instance?.showInterstitial();

    public void ShowSecondaryorPrimaryInterstitial() => InterstitialAdScene.Instance?.showInterstitial();

    public void ShowSecondaryRewardedVideo() => RewardedVideoAdScene.Instance?.showRewardedVideo();

    public void InitThirdNetwork(string gameId) => Layer?.ThirdNetwork.Initialize(gameId);

    public void ShowThirdNetworkAd()
    {
        if (Layer is { } layer && layer.ThirdNetwork.IsReady())
        {
            layer.ThirdNetwork.Show();
        }
    }

    public void ShowThirdNetworkAdOrInterstitial()
    {
        if (Layer is { } layer && layer.ThirdNetwork.IsReady())
        {
            layer.ThirdNetwork.Show();
        }
        else
        {
            ShowInterstitail();
        }
    }

    public void Levelcomplete() => ShowThirdNetworkAdOrInterstitial();

    public void ShowThirdNetworkRewarded()
    {
        if (Layer is { } layer && layer.ThirdNetwork.IsReady(HouseAdService.RewardedPlacement))
        {
            layer.ThirdNetwork.Show(HouseAdService.RewardedPlacement, HandleThirdNetworkResult);
        }
    }

    public void ShowRewardedThirdNetworkFirst()
    {
        var wrapper = RewardedVideoAdScene.Instance;
        wrapper?.loadRewardedVideo();
        if (Layer is { } layer && layer.ThirdNetwork.IsReady(HouseAdService.RewardedPlacement))
        {
            ShowThirdNetworkRewarded();
        }
        else if (wrapper is { isLoaded: true })
        {
            wrapper.showRewardedVideo();
        }
        else
        {
            ShowRewardBasedVideo();
        }
    }

    public void ShowRewardedSecondNetworkFirst()
    {
        var wrapper = RewardedVideoAdScene.Instance;
        wrapper?.loadRewardedVideo();
        if (wrapper is { isLoaded: true })
        {
            wrapper.showRewardedVideo();
        }
        else if (Layer is { } layer && layer.ThirdNetwork.IsReady(HouseAdService.RewardedPlacement))
        {
            ShowThirdNetworkRewarded();
        }
    }

    /// <summary>No fourth network is reached; the stored flag is read and left alone.</summary>
    public void InitFourthNetwork(string appKey) => _ = Runtime.Preferences.GetInt(PrefKeys.Removeads);

    public void LoadFourthNetworkRewardedVideo() => _ = Runtime.Preferences.GetInt(PrefKeys.Removeads);

    public void onFourthNetworkEventReceived(string eventText)
    {
        if (!eventText.Contains(FourthNetworkHiddenRewarded, StringComparison.Ordinal))
        {
            return;
        }

        foreach (var other in FourthNetworkOtherEvents)
        {
            if (eventText.Contains(other, StringComparison.Ordinal))
            {
                return;
            }
        }

        LoadFourthNetworkRewardedVideo();
    }

    /// <summary>New settings from the player: the full-window caps hold at once; the ids and latencies from the next start.</summary>
    public void useSettings(AdvertSettings changed)
    {
        settings = changed;
        Layer?.Pacing.UseCaps(changed);
    }

    protected override void OnCreate()
    {
        var current = Instance;
        if (current is null || current.Runtime != Runtime)
        {
            _instance = this;
            SceneObject.KeepAcrossLoads();
            var screen = SceneObject.GetComponent<AdvertScreen>() ?? SceneObject.AddComponent(new AdvertScreen());
            var clock = Runtime.Clock;
            // A finished match stands at time scale 0 too once its panel's buttons resume it: leaving it is no pause.
            Layer = new HouseAdLayer(settings, screen, () => clock.RealTime, () => clock.TimeScale == 0f && !GlobalGameManager.gameIsFinished, Runtime.Log)
            {
                LoadStarted = Wake,
            };

            // A new service has no ads yet, so the start-up configures it.
            adInitialize.initializeOnce = true;
        }
        else if (current != this)
        {
            Runtime.Destroy(SceneObject);
        }
    }

    // Real time: a paused match still loads adverts. With none on its way the step rests until a load starts.
    protected override void OnUpdate()
    {
        Layer?.Tick();
        if (Layer is not { IsIdle: false })
        {
            Sleep();
        }
    }

    private BannerAd? CreateBanner(string id, BannerSize size)
    {
        if (Layer is null || string.IsNullOrEmpty(id))
        {
            Log($"Banner {size} has no ad unit id; it stays off.");
            return null;
        }

        var banner = Layer.CreateBanner(AdNetwork.First, id, size);
        banner.Load();
        banner.Hide();
        return banner;
    }

    private FullWindowAd? CreateInterstitial(string id)
    {
        if (Layer is null || string.IsNullOrEmpty(id))
        {
            Log("Interstitial has no ad unit id; it stays off.");
            return null;
        }

        return Layer.CreateInterstitial(AdNetwork.First, id);
    }

    private void HandleInterstitialClosed()
    {
        Log("interstitial closed.");
        interstitial?.Load();
    }

    private void HandleInterstitialLoaded()
    {
        if (showPrimaryInsterstitial)
        {
            showPrimaryInsterstitial = false;
            interstitial?.Show();
        }
    }

    private void HandleVideoInterstitialLoaded()
    {
        if (showPrimaryInsterstitial)
        {
            showPrimaryInsterstitial = false;
            Videointerstitial?.Show();
        }
    }

    private void HandleRewardBasedVideoRewarded()
    {
        Log("HandleRewardBasedVideoRewarded event received");
        Runtime.Preferences.SetString(PrefKeys.GetReward, "true");
        Runtime.Preferences.Save();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log("HandleRewardBasedVideoClosed event received");
        rewardBasedVideo?.Load();
    }

    private void HandleThirdNetworkResult(ShowResult result) =>
        Log(result == ShowResult.Finished ? $"Watched full Video . Result was :: {result}" : $"No award given. Result was :: {result}");

    private void Log(string line) => Runtime.Log.Info(line);
}
