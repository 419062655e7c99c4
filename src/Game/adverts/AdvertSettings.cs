namespace TableFlick.Game.Adverts;

/// <summary>
/// Everything configurable about the adverts: the three networks' ids and how our house-advert layer behaves in their
/// place (how long a load takes in real seconds, how often it fills). An empty id switches that ad off.
/// </summary>
public sealed record AdvertSettings
{
    private static AdvertSettings _current = new();

    /// <summary>Raised when <see cref="Current"/> is replaced by a different value (the player changed a setting).</summary>
    public static event Action? CurrentChanged;

    /// <summary>What every scene's advert service uses; the program may replace it before the first screen loads.</summary>
    public static AdvertSettings Current
    {
        get => _current;
        set
        {
            if (value == _current)
            {
                return;
            }

            _current = value;
            CurrentChanged?.Invoke();
        }
    }

    /// <summary>Every ad switched off: the service still takes every request and shows nothing.</summary>
    public static AdvertSettings Off { get; } = new()
    {
        BannerId = "",
        RectBannerId = "",
        InterstitialId = "",
        VideoInterstitialId = "",
        RewardedVideoId = "",
        SecondaryBannerPlacement = "",
        SecondaryBannerPlacement2 = "",
        SecondaryInterstitialPlacement = "",
        SecondaryRewardedPlacement = "",
        ThirdNetworkGameId = "",
    };

    // First network: ad unit ids.
    public string BannerId { get; init; } = "house-banner";

    public string RectBannerId { get; init; } = "house-rect-banner";

    public string InterstitialId { get; init; } = "house-interstitial";

    public string VideoInterstitialId { get; init; } = "house-video-interstitial";

    public string RewardedVideoId { get; init; } = "house-rewarded-video";

    // Second network: placements.
    public string SecondaryBannerPlacement { get; init; } = "house-banner-1";

    public string SecondaryBannerPlacement2 { get; init; } = "house-banner-2";

    public string SecondaryInterstitialPlacement { get; init; } = "house-interstitial-1";

    public string SecondaryRewardedPlacement { get; init; } = "house-rewarded-1";

    // Third network.
    public string ThirdNetworkGameId { get; init; } = "house-game";

    public AdNetworkBehaviour First { get; init; } = new(LoadSeconds: 1.5f, FillRate: 1f);

    public AdNetworkBehaviour Second { get; init; } = new(LoadSeconds: 2f, FillRate: 1f);

    public AdNetworkBehaviour Third { get; init; } = new(LoadSeconds: 2.5f, FillRate: 1f);

    /// <summary>Real seconds a rewarded video runs before it can be closed with its reward.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill draws, kept apart from the game's own random numbers.</summary>
    public int FillSeed { get; init; } = 7;

    /// <summary>Real seconds at the start of a run in which no interstitial is shown.</summary>
    public float FullWindowQuietStartSeconds { get; init; } = 120f;

    /// <summary>Real seconds that must pass between the openings of two full-window adverts before an interstitial shows.</summary>
    public float FullWindowGapSeconds { get; init; } = 180f;

    /// <summary>Whether an interstitial may open while the game is paused; the banner stays either way.</summary>
    public bool FullWindowAtPause { get; init; }
}

/// <summary>How one network's ads load: after <paramref name="LoadSeconds"/> of real time, filled with probability <paramref name="FillRate"/>.</summary>
public readonly record struct AdNetworkBehaviour(float LoadSeconds, float FillRate);
