namespace TableFlick.Game.Adverts;

/// <summary>A banner: loads like every ad and is drawn at the top left while it is loaded and shown.</summary>
public sealed class BannerAd : AdObject
{
    internal BannerAd(HouseAdLayer layer, string unitId, AdNetworkBehaviour behaviour, BannerSize size)
        : base(layer, unitId, behaviour)
    {
        Size = size;
    }

    public BannerSize Size { get; }

    /// <summary>Asked to be on screen; it appears once loaded.</summary>
    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsOnScreen => IsShown && IsLoaded && !IsDestroyed;

    public void Show()
    {
        IsShown = !IsDestroyed;
        Layer.Screen.NoteAdvertChange();
    }

    // A banner on screen keeps the screen awake: hiding it needs no wake.
    public void Hide() => IsShown = false;

    /// <summary>Takes the banner off for good.</summary>
    public void Destroy()
    {
        IsShown = false;
        IsDestroyed = true;
    }
}

public enum BannerSize
{
    /// <summary>The standard strip, 320 by 50.</summary>
    Standard,

    /// <summary>The medium rectangle, 300 by 250.</summary>
    MediumRectangle,
}
