namespace TableFlick.Game.Adverts;

/// <summary>
/// The third network: initialised once with a game id, it keeps a default ad and a rewarded-video placement loaded
/// and tells whether one is ready.
/// </summary>
public sealed class HouseAdService
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly HouseAdLayer _layer;
    private FullWindowAd? _video;
    private RewardedAd? _rewarded;
    private Action<ShowResult>? _pendingResult;

    internal HouseAdService(HouseAdLayer layer) => _layer = layer;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public void Initialize(string gameId)
    {
        if (IsInitialized)
        {
            return;
        }

        if (string.IsNullOrEmpty(gameId))
        {
            _layer.Log.Warning("Third advert network has no game id; it stays off.");
            return;
        }

        IsInitialized = true;
        GameId = gameId;
        _video = _layer.CreateInterstitial(AdNetwork.Third, gameId);
        _rewarded = _layer.CreateRewardedVideo(AdNetwork.Third, gameId + "/" + RewardedPlacement);
        _video.Closed += _video.Load;
        _video.Closed += () => Report(ShowResult.Finished);
        _rewarded.Closed += _rewarded.Load;
        _rewarded.Rewarded += () => Report(ShowResult.Finished);
        _rewarded.Closed += () => Report(ShowResult.Skipped);
        _video.Load();
        _rewarded.Load();
    }

    /// <summary>An ad of the default placement (null) or of <paramref name="placement"/> is loaded.</summary>
    public bool IsReady(string? placement = null) => Placement(placement)?.IsLoaded ?? false;

    /// <summary>Shows the placement's ad if it is ready; <paramref name="result"/> hears how it ended.</summary>
    public void Show(string? placement = null, Action<ShowResult>? result = null)
    {
        var ad = Placement(placement);
        if (ad is null || !ad.Show())
        {
            result?.Invoke(ShowResult.Failed);
            return;
        }

        _pendingResult = result;
    }

    private FullWindowAd? Placement(string? placement) => placement == RewardedPlacement ? _rewarded : _video;

    // A close reports once: a rewarded video that paid out has already reported Finished, so its close adds nothing.
    private void Report(ShowResult outcome)
    {
        var pending = _pendingResult;
        _pendingResult = null;
        pending?.Invoke(outcome);
    }
}

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
