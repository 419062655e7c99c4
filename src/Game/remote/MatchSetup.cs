using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Remote;

/// <summary>
/// The set-up keys a match reads. A match against a peer takes them from the session instead of this machine's store, so
/// a peer's team and formation never write to it.
/// </summary>
public static class MatchSetup
{
    private static readonly Dictionary<string, int> Given = new(StringComparer.Ordinal);

    /// <summary>Set by an online session: the match pays side 1's win to this machine's store as a win against the CPU.</summary>
    public static bool PaysSideOneWin { get; private set; }

    /// <summary>True while a session supplies the set-up.</summary>
    public static bool IsGiven => Given.Count > 0;

    /// <summary>
    /// The session's set-up: mode 1 (two humans), each side's team and formation, the match-length choice.
    /// <paramref name="paysSideOneWin"/> is true on a host whose own player plays side 1.
    /// </summary>
    public static void Give(SideChoice sideOne, SideChoice sideTwo, int gameTime, bool paysSideOneWin)
    {
        Given.Clear();
        Given[PrefKeys.GameMode] = 1;
        Given[PrefKeys.PlayerFlag] = sideOne.Team;
        Given[PrefKeys.PlayerFormation] = sideOne.Formation;
        Given[PrefKeys.Player2Flag] = sideTwo.Team;
        Given[PrefKeys.Player2Formation] = sideTwo.Formation;
        Given[PrefKeys.GameTime] = gameTime;
        PaysSideOneWin = paysSideOneWin;
    }

    /// <summary>Back to the store's set-up (the session ended).</summary>
    public static void Clear()
    {
        Given.Clear();
        PaysSideOneWin = false;
    }

    public static int GetInt(IPreferenceStore prefs, string key) => Given.TryGetValue(key, out var value) ? value : prefs.GetInt(key);

    public static bool HasKey(IPreferenceStore prefs, string key) => Given.ContainsKey(key) || prefs.HasKey(key);
}

/// <summary>One side's team (0 to 20) and formation (0 to 4).</summary>
public readonly record struct SideChoice(int Team, int Formation)
{
    public const int Teams = TeamsManager.TeamCount;
    public const int Formations = FormationManager.FormationCount;

    public bool IsValid => Team is >= 0 and < Teams && Formation is >= 0 and < Formations;
}
