namespace TableFlick.Game;

/// <summary>
/// The names of the buttons: a scene builder gives them and the screen's controller answers to them, so both read them here.
/// </summary>
public static class ButtonNames
{
    // Shared by several screens.
    public const string Back = "Btn-Back";

    // Main menu.
    public const string OnePlayer = "gameMode_1";
    public const string TwoPlayers = "gameMode_2";
    public const string Tournament = "gameMode_3";
    public const string Shop = "Btn-01";
    public const string BuyCoins = "Btn-02";
    public const string Quit = "Btn-03";
    public const string CoinsPlaque = "Status_2";
    public const string ToArabic = "lang-option-eng";
    public const string ToEnglish = "lang-option-arb";
    public const string Online = "Btn-Online";
    public const string Settings = "Btn-Settings";
    public const string Replays = "Btn-Replays";

    // Match set-up.
    public const string Start = "Btn-Start";
    public const string P1TeamLeft = "p1-TBL";
    public const string P1TeamRight = "p1-TBR";
    public const string P2TeamLeft = "p2-TBL";
    public const string P2TeamRight = "p2-TBR";
    public const string P1FormationLeft = "p1-FBL";
    public const string P1FormationRight = "p1-FBR";
    public const string P2FormationLeft = "p2-FBL";
    public const string P2FormationRight = "p2-FBR";
    public const string DurationLeft = "durationBtnLeft";
    public const string DurationRight = "durationBtnRight";

    // Tournament screen.
    public const string BracketStart = "BtnStart";
    public const string BracketExit = "BtnExit";

    // Match: the pause button, the pause overlay and the result panel.
    public const string Pause = "PauseBtn";
    public const string Resume = "ResumeBtn";
    public const string Restart = "RestartBtn";
    public const string Menu = "MenuBtn";
    public const string ContinueTournament = "ContinueTournamentBtn";

    // Settings screen.
    public const string VolumeDown = "volumeDown";
    public const string VolumeUp = "volumeUp";
    public const string VolumeSlider = "volumeSlider";
    public const string SoundSwitch = "soundSwitch";
    public const string FullscreenSwitch = "fullscreenSwitch";
    public const string DevViewSwitch = "devViewSwitch";
    public const string AdvertGapSwitch = "advertGapSwitch";

    // Online screens: the host or join choice, and the joiner's fields and buttons.
    public const string Host = "Btn-Host";
    public const string Join = "Btn-Join";
    public const string Search = "Btn-Search";
    public const string AddressField = "addressField";
    public const string CodeField = "codeField";

    // Replay list.
    public const string ConfirmDelete = "Btn-ConfirmDelete";
    public const string KeepRecording = "Btn-KeepRecording";
    public const string PreviousPage = "Btn-PreviousPage";
    public const string NextPage = "Btn-NextPage";

    // Shops: the hub's two doors, and the item shops' three cards.
    public const string ShopItem1 = "shopItem_1";
    public const string ShopItem2 = "shopItem_2";
    public const string ShopItem3 = "shopItem_3";

    /// <summary>The item shops' cards, left to right.</summary>
    public static readonly IReadOnlyList<string> ShopCards = [ShopItem1, ShopItem2, ShopItem3];
}
