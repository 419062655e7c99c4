namespace TableFlick.Game.Squads;

/// <summary>Puts a team's flag on a unit.</summary>
internal static class UnitDress
{
    public static void Wear(SceneObject unit, Texture? flag)
    {
        var renderer = unit.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.Material.MainTexture = flag;
        }
    }
}
