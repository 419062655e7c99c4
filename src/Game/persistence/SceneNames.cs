namespace TableFlick.Game.Persistence;

/// <summary>The name of every screen's scene.</summary>
public static class SceneNames
{
    public const string Menu = "Menu-ux";
    public const string Config = "Config-ux";
    public const string Game = "Game-ux";
    public const string Tournament = "Tournament-ux";
    public const string Shop = "Shop-ux";
    public const string ShopTeam = "ShopTeam-ux";
    public const string ShopFormation = "ShopFormation-ux";
    public const string BuyCoinPack = "BuyCoinPack-ux";
    public const string Settings = "Settings-ux";

    // Replays: the viewer of one recording, and the list of them.
    public const string Replay = "Replay-ux";
    public const string ReplayList = "ReplayList-ux";

    // Online play: the Host / Join choice, the host's wait, the joiner's address and code, the joiner's view of the match.
    public const string Online = "Online-ux";
    public const string OnlineHost = "OnlineHost-ux";
    public const string OnlineJoin = "OnlineJoin-ux";
    public const string OnlineMatch = "OnlineMatch-ux";
}
