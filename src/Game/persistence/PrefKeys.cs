using System.Globalization;

namespace TableFlick.Game.Persistence;

/// <summary>Every key of the preference store. No other file spells a key.</summary>
public static class PrefKeys
{
    // Match set-up.
    public const string GameMode = "GameMode";
    public const string IsTournament = "IsTournament";
    public const string GameTime = "GameTime";
    public const string PlayerFlag = "PlayerFlag";
    public const string Player2Flag = "Player2Flag";
    public const string OpponentFlag = "OpponentFlag";
    public const string PlayerFormation = "PlayerFormation";
    public const string Player2Formation = "Player2Formation";
    public const string OpponentFormation = "OpponentFormation";

    // Progress and wallet.
    public const string PlayerMoney = "PlayerMoney";
    public const string PlayerWins = "PlayerWins";
    public const string ShopItemPrefix = "shopItem-";

    // Tournament (the misspelling is the stored key and must stay).
    public const string TorunamentLevel = "TorunamentLevel";
    public const string TorunamentMatchResult = "TorunamentMatchResult";
    public const string TournamentTeamsPrefix = "TournamentTeams";
    public const string MatchResultsLevelAPrefix = "MatchResultsLevelA";
    public const string WinnersLevelAPrefix = "WinnersLevelA";
    public const string MatchResultsLevelBPrefix = "MatchResultsLevelB";
    public const string WinnersLevelBPrefix = "WinnersLevelB";

    // Adverts.
    public const string GetReward = "GetReward";
    public const string Removeads = "Removeads";

    /// <summary>Bracket slots 0 to 7; slot 0 is the player.</summary>
    public const int TournamentSlots = 8;

    /// <summary>Quarter-finals and semi-finalists: 0 to 3.</summary>
    public const int LevelASlots = 4;

    /// <summary>Semi-finals and finalists: 0 and 1.</summary>
    public const int LevelBSlots = 2;

    // Numbered keys are cached so that screens reading them every frame build no strings.
    private static readonly string[] TournamentTeamsKeys = Numbered(TournamentTeamsPrefix, TournamentSlots);
    private static readonly string[] MatchResultsLevelAKeys = Numbered(MatchResultsLevelAPrefix, LevelASlots);
    private static readonly string[] WinnersLevelAKeys = Numbered(WinnersLevelAPrefix, LevelASlots);
    private static readonly string[] MatchResultsLevelBKeys = Numbered(MatchResultsLevelBPrefix, LevelBSlots);
    private static readonly string[] WinnersLevelBKeys = Numbered(WinnersLevelBPrefix, LevelBSlots);
    private static readonly string[] ShopItemKeys = Numbered(ShopItemPrefix, 32);

    /// <summary>"TournamentTeams" followed by slot <paramref name="k"/> in decimal.</summary>
    public static string TournamentTeams(int k) => Pick(TournamentTeamsKeys, TournamentTeamsPrefix, k);

    /// <summary>"MatchResultsLevelA" followed by quarter-final <paramref name="k"/>.</summary>
    public static string MatchResultsLevelA(int k) => Pick(MatchResultsLevelAKeys, MatchResultsLevelAPrefix, k);

    /// <summary>"WinnersLevelA" followed by semi-finalist <paramref name="k"/>.</summary>
    public static string WinnersLevelA(int k) => Pick(WinnersLevelAKeys, WinnersLevelAPrefix, k);

    /// <summary>"MatchResultsLevelB" followed by semi-final <paramref name="j"/>.</summary>
    public static string MatchResultsLevelB(int j) => Pick(MatchResultsLevelBKeys, MatchResultsLevelBPrefix, j);

    /// <summary>"WinnersLevelB" followed by finalist <paramref name="j"/>.</summary>
    public static string WinnersLevelB(int j) => Pick(WinnersLevelBKeys, WinnersLevelBPrefix, j);

    /// <summary>"shopItem-" followed by item <paramref name="i"/> in decimal.</summary>
    public static string ShopItem(int i) => Pick(ShopItemKeys, ShopItemPrefix, i);

    private static string Pick(string[] cached, string prefix, int number) =>
        number >= 0 && number < cached.Length ? cached[number] : prefix + number.ToString(CultureInfo.InvariantCulture);

    private static string[] Numbered(string prefix, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
