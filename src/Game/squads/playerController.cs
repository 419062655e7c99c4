namespace TableFlick.Game.Squads;

/// <summary>The flick of one human unit: drag back from the unit, release to shoot.</summary>
public sealed class playerController : Component
{
    public static bool canShoot;

    public int unitIndex;
}
