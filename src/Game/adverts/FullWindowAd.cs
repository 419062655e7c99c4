namespace TableFlick.Game.Adverts;

/// <summary>An interstitial: shown over the whole window until the player closes it; used up by showing.</summary>
public class FullWindowAd : AdObject
{
    internal FullWindowAd(HouseAdLayer layer, string unitId, AdNetworkBehaviour behaviour)
        : base(layer, unitId, behaviour)
    {
    }

    public event Action? Opening;

    public event Action? Closed;

    /// <summary>Real seconds the ad stays before it may be closed.</summary>
    public virtual float MinimumSeconds => 0f;

    /// <summary>Whether the layer's pacing may decline this ad; a rewarded video is one the player asked for.</summary>
    protected virtual bool IsPaced => true;

    /// <summary>
    /// Puts the loaded ad on screen; false when none is loaded, another full-window ad is up, or the pacing declines it
    /// (the ad then stays loaded).
    /// </summary>
    public bool Show()
    {
        if (!IsLoaded || Layer.Screen.Current is not null || (IsPaced && !Layer.Pacing.Allows()) || !Layer.Screen.TryOpen(this))
        {
            return false;
        }

        Layer.Pacing.Opened();
        MarkShowing();
        Opening?.Invoke();
        OnOpened();
        return true;
    }

    /// <summary>The player closed the ad; <paramref name="watchedSeconds"/> is how long it was up.</summary>
    internal void Close(double watchedSeconds)
    {
        MarkEmpty();
        OnClosing(watchedSeconds);
        Closed?.Invoke();
    }

    protected virtual void OnOpened()
    {
    }

    protected virtual void OnClosing(double watchedSeconds)
    {
    }
}

/// <summary>A rewarded video: it runs for its length before it can be closed, and pays its reward at the close.</summary>
public sealed class RewardedAd : FullWindowAd
{
    private readonly float _length;

    internal RewardedAd(HouseAdLayer layer, string unitId, AdNetworkBehaviour behaviour, float length)
        : base(layer, unitId, behaviour)
    {
        _length = length;
    }

    public event Action? Started;

    public event Action? Rewarded;

    public override float MinimumSeconds => _length;

    protected override bool IsPaced => false;

    protected override void OnOpened() => Started?.Invoke();

    protected override void OnClosing(double watchedSeconds)
    {
        if (watchedSeconds + Clock.Tolerance >= _length)
        {
            Rewarded?.Invoke();
        }
    }
}
