using TableFlick.Game.Adverts;

namespace TableFlick.Game.Tests.Support;

/// <summary>Advert settings for tests that follow every advert the game asks for.</summary>
internal static class TestAdverts
{
    /// <summary><paramref name="settings"/> with the layer's pacing off: every interstitial may open, at a pause too.</summary>
    public static AdvertSettings Unpaced(AdvertSettings settings) =>
        settings with { FullWindowQuietStartSeconds = 0f, FullWindowGapSeconds = 0f, FullWindowAtPause = true };
}
