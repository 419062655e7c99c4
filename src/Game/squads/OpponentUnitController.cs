namespace TableFlick.Game.Squads;

/// <summary>A CPU unit: its number, its selection circle on the CPU's turn, its ball-hit sound.</summary>
public sealed class OpponentUnitController : Component
{
    public int unitIndex;
}
