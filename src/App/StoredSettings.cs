using TableFlick.Engine.Desktop;
using TableFlick.Engine.Hosting;
using TableFlick.Game.Adverts;

namespace TableFlick.App;

/// <summary>What the settings file holds: the player's choices, the window's last place and the advert layer's settings.</summary>
public sealed record StoredSettings
{
    public float MasterVolume { get; init; } = PlayerSettings.DefaultVolume;

    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }

    public bool DevView { get; init; }

    /// <summary>The window's last windowed place; null until the game has closed once.</summary>
    public WindowPlacement? Window { get; init; }

    public AdvertSettings Adverts { get; init; } = new();
}
