/*
 * Ties each screen's name to the method that builds it, so the scene manager can find a builder by
 * name. The builders are handed over as delegates and not called here.
 */
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>Registers the builder of every screen of the game.</summary>
public static class GameScenes
{
    /// <summary>The screen the program opens on.</summary>
    public const string First = MenuScene.Name;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(MatchScene.Name, MatchScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(ConfigScene.Name, ConfigScene.Build);
        scenes.Register(CoinPackScene.Name, CoinPackScene.Build);
        scenes.Register(SettingsScene.Name, SettingsScene.Build);
        scenes.Register(TournamentScene.Name, TournamentScene.Build);
        scenes.Register(ReplayScene.Name, ReplayScene.Build);
        scenes.Register(ReplayListScene.Name, ReplayListScene.Build);
        // The shop's hub and its two shops share one class, so their names come from SceneNames.
        scenes.Register(SceneNames.Shop, ShopScenes.BuildHub);
        scenes.Register(SceneNames.ShopFormation, ShopScenes.BuildFormationShop);
        scenes.Register(SceneNames.ShopTeam, ShopScenes.BuildTeamShop);
        OnlineScenes.Register(scenes);
        // The match class is registered a second time, under its own online name and with a
        // separate builder.
        scenes.Register(MatchScene.OnlineName, MatchScene.BuildOnline);
    }
}
