using TableFlick.Engine.Diagnostics;

namespace TableFlick.Game.Adverts;

/// <summary>
/// Our own small advert layer in place of the phone SDKs: it makes the ad objects the networks would, finishes their
/// loads on the main thread by real time (so a paused match still gets its adverts), and shows them on
/// <see cref="AdvertScreen"/>. No network traffic: every ad is a house advert for the game itself.
/// </summary>
public sealed class HouseAdLayer
{
    private const int CreativeCount = 3;

    private readonly List<AdObject> _loading = new(16);
    private readonly RandomSource _fills;
    private readonly Func<double> _clock;
    private int _nextCreative;

    internal HouseAdLayer(AdvertSettings settings, AdvertScreen screen, Func<double> realTime, Func<bool> gamePaused, Log log)
    {
        Settings = settings;
        Screen = screen;
        Log = log;
        _clock = realTime;
        _fills = new RandomSource(settings.FillSeed);
        Pacing = new FullWindowPacing(settings, realTime, gamePaused, log);
        ThirdNetwork = new HouseAdService(this);
    }

    public AdvertSettings Settings { get; }

    public AdvertScreen Screen { get; }

    /// <summary>The third network: one service with placements, initialised once with a game id.</summary>
    public HouseAdService ThirdNetwork { get; }

    internal Log Log { get; }

    internal FullWindowPacing Pacing { get; }

    /// <summary>Real seconds of the program's clock.</summary>
    internal double Now => _clock();

    public BannerAd CreateBanner(AdNetwork network, string unitId, BannerSize size)
    {
        var banner = new BannerAd(this, unitId, BehaviourOf(network), size);
        Screen.Register(banner);
        return banner;
    }

    public FullWindowAd CreateInterstitial(AdNetwork network, string unitId) => new(this, unitId, BehaviourOf(network));

    public RewardedAd CreateRewardedVideo(AdNetwork network, string unitId) =>
        new(this, unitId, BehaviourOf(network), Settings.RewardedVideoSeconds);

    /// <summary>Finishes every load whose time has come. Loads asked for by the events wait for the next tick.</summary>
    public void Tick()
    {
        // Most frames nothing is loading: the clock is not even read.
        if (_loading.Count == 0)
        {
            return;
        }

        var now = Now;
        var count = _loading.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var ad = _loading[read];
            if (!ad.TryFinishLoad(now))
            {
                _loading[write++] = ad;
            }
        }

        for (var read = count; read < _loading.Count; read++)
        {
            _loading[write++] = _loading[read];
        }

        _loading.RemoveRange(write, _loading.Count - write);
    }

    /// <summary>No advert is on its way: a tick has nothing to do until the next load starts.</summary>
    public bool IsIdle => _loading.Count == 0;

    /// <summary>Called when an advert starts loading, for whoever ticks the layer and rests while it is idle.</summary>
    internal Action? LoadStarted { get; set; }

    internal void Track(AdObject ad)
    {
        _loading.Add(ad);
        LoadStarted?.Invoke();
    }

    internal bool Fills(float rate) => rate >= 1f || (rate > 0f && _fills.Value01() < rate);

    /// <summary>The house adverts take turns.</summary>
    internal HouseAdvert NextCreative()
    {
        var creative = (HouseAdvert)_nextCreative;
        _nextCreative = (_nextCreative + 1) % CreativeCount;
        return creative;
    }

    private AdNetworkBehaviour BehaviourOf(AdNetwork network) => network switch
    {
        AdNetwork.First => Settings.First,
        AdNetwork.Second => Settings.Second,
        _ => Settings.Third,
    };
}

public enum AdNetwork
{
    First,
    Second,
    Third,
}
