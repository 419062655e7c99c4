namespace TableFlick.Game.Squads;

/// <summary>Puts a team's flag on a unit, falling back to the first flag when the stored team has none.</summary>
internal static class UnitDress
{
    /// <summary>The flag of <paramref name="team"/>, or of team 0 (with a log line) when the list has no such entry.</summary>
    public static Texture? FlagOf(Texture[] flags, int team, Runtime runtime)
    {
        if (team >= 0 && team < flags.Length)
        {
            return flags[team];
        }

        runtime.Log.Warning($"No flag for team {team}; wearing flag 0.");
        return flags.Length > 0 ? flags[0] : null;
    }

    public static void Wear(SceneObject unit, Texture? flag)
    {
        var renderer = unit.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.Material.MainTexture = flag;
        }
    }
}
