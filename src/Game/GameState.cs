using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Remote;
using TableFlick.Game.Squads;
using TableFlick.Game.Tournament;

namespace TableFlick.Game;

/// <summary>
/// The game's process-wide state: the match's shared statics and the squads', the language, the advert settings and the
/// advert service's once-flags, the online choice and the picture fonts. One process holds one match; whatever runs
/// several in one process (the tests) puts this back between them.
/// </summary>
public static class GameState
{
    /// <summary>Every process-wide value back to what a fresh program starts with.</summary>
    public static void Reset()
    {
        GlobalGameManager.resetSharedState();
        playerController.canShoot = false;
        OpponentAI.opponentCanShoot = false;
        OpponentAI.myTeam = [];
        PlayerAI.playerTeam = [];
        PlayerAI.player2Team = [];
        PlayerAI.playerFormation = 0;
        PlayerAI.player2Formation = 0;
        PlayerAI.playerFlag = 0;
        PlayerAI.player2Flag = 0;
        TournamentManager.torunamentLevel = 0;
        pubR.language_option = 0;
        AdvertSettings.Current = new AdvertSettings();
        adInitialize.initializeOnce = true;
        OnlineIntent.Choice = OnlineRoleChoice.None;
        SessionStatus.Clear();
        SessionStatus.Sessions = null;
        RemoteSides.Clear();
        MatchSetup.Clear();
        PictureFonts.Use(null);
        GameContent.KeepPicturesIn(null);
    }
}
