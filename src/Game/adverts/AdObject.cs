namespace TableFlick.Game.Adverts;

/// <summary>
/// One ad of our house-advert layer, standing in for a network SDK's ad object: it loads with a latency in real time,
/// fills or fails, and raises its events on the main thread from <see cref="HouseAdLayer.Tick"/>.
/// </summary>
public abstract class AdObject
{
    private double _readyAt;
    private AdState _state;

    protected AdObject(HouseAdLayer layer, string unitId, AdNetworkBehaviour behaviour)
    {
        Layer = layer;
        UnitId = unitId;
        Behaviour = behaviour;
    }

    public event Action? Loaded;

    public event Action? FailedToLoad;

    public string UnitId { get; }

    public AdState State
    {
        get => _state;
        private set
        {
            _state = value;
            Layer.Screen.NoteAdvertChange();
        }
    }

    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>Load requests so far, merged ones included.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Which house advert the last fill brought.</summary>
    public HouseAdvert Creative { get; private set; }

    protected HouseAdLayer Layer { get; }

    protected AdNetworkBehaviour Behaviour { get; }

    /// <summary>Asks for an ad. A load already on its way, an ad already loaded or one on screen is kept.</summary>
    public void Load()
    {
        LoadRequests++;
        if (State is AdState.Empty or AdState.Failed)
        {
            State = AdState.Loading;
            _readyAt = Layer.Now + Behaviour.LoadSeconds;
            Layer.Track(this);
        }
    }

    /// <summary>Ends a load whose time has come; false while it is still on its way.</summary>
    internal bool TryFinishLoad(double now)
    {
        if (State != AdState.Loading)
        {
            return true;
        }

        if (now + Clock.Tolerance < _readyAt)
        {
            return false;
        }

        if (Layer.Fills(Behaviour.FillRate))
        {
            State = AdState.Loaded;
            Creative = Layer.NextCreative();
            Loaded?.Invoke();
        }
        else
        {
            State = AdState.Failed;
            FailedToLoad?.Invoke();
        }

        return true;
    }

    /// <summary>The ad went on screen: it is used up.</summary>
    protected void MarkShowing() => State = AdState.Showing;

    /// <summary>The ad left the screen; a new one must be loaded.</summary>
    protected void MarkEmpty() => State = AdState.Empty;
}

public enum AdState
{
    Empty,
    Loading,
    Loaded,
    Failed,
    Showing,
}

/// <summary>What our own adverts promote.</summary>
public enum HouseAdvert
{
    Shop,
    Teams,
    Tournament,
}
