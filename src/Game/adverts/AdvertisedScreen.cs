using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Adverts;

/// <summary>The screen each house advert invites the player to: the shop, the team shop, the tournament.</summary>
internal static class AdvertisedScreen
{
    /// <summary>
    /// Opens the screen <paramref name="advert"/> advertises when the player stands on a menu screen that nothing else is
    /// about to change; false, and nothing done, in a match or while another screen is on its way.
    /// </summary>
    public static bool TryOpen(Runtime runtime, HouseAdvert advert)
    {
        if (!IsMenuAtRest(runtime))
        {
            return false;
        }

        var scene = advert switch
        {
            HouseAdvert.Shop => SceneNames.Shop,
            HouseAdvert.Teams => SceneNames.ShopTeam,
            _ => SceneNames.Config,
        };
        if (advert == HouseAdvert.Tournament)
        {
            // Chosen as the main menu's tournament button chooses it; the set-up screen forwards to a bracket under way.
            runtime.Preferences.WriteBatch(writes =>
            {
                writes.SetInt(PrefKeys.GameMode, 0);
                writes.SetInt(PrefKeys.IsTournament, 1);
            });
        }

        runtime.Log.Info($"House advert {advert} opens {scene}");
        runtime.Scenes.Load(scene);
        return true;
    }

    private static bool IsMenuAtRest(Runtime runtime)
    {
        if (runtime.Scenes.IsLoadPending)
        {
            return false;
        }

        var screens = runtime.FindAllWith<MenuScreen>();
        if (screens.Length == 0)
        {
            return false;
        }

        foreach (var screen in screens)
        {
            if (screen.IsActionWaiting)
            {
                return false;
            }
        }

        return true;
    }
}
