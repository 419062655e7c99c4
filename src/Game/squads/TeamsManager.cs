namespace TableFlick.Game.Squads;

/// <summary>Each team's profile: power rating (x) and shot-clock bonus in seconds (y).</summary>
public static class TeamsManager
{
    public static int teams = 11;

    public const int TeamCount = 21;

    private static readonly Vector2 UnknownTeam = new(3f, 3f);

    private static readonly Vector2[] Profiles =
    [
        new(7, 5), new(5, 6), new(4, 8), new(3, 6), new(9, 3), new(3, 10), new(5, 7),
        new(4, 9), new(8, 3), new(5, 6), new(3, 9), new(5, 6), new(4, 8), new(3, 6),
        new(5, 3), new(6, 5), new(5, 7), new(4, 9), new(4, 3), new(6, 4), new(3, 7),
    ];

    /// <summary>The profile of team <paramref name="_teamID"/>; (3, 3) for an index outside 0 to 20.</summary>
    public static Vector2 getTeamSettings(int _teamID) =>
        _teamID >= 0 && _teamID < Profiles.Length ? Profiles[_teamID] : UnknownTeam;
}
