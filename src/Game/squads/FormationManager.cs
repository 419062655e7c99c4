namespace TableFlick.Game.Squads;

/// <summary>Where each unit of a squad stands in each formation, written for side 1 (side 2 negates x).</summary>
public static class FormationManager
{
    /// <summary>Formations 0 to 4.</summary>
    public const int FormationCount = 5;

    public static int formations = FormationCount;
    public static float fixedZ = -0.5f;
    public static float yFixer = -0.75f;

    // (x, y offset from yFixer) per formation row and unit column.
    private static readonly Vector2[,] Spots =
    {
        { new(-15f, 0f), new(-10f, 5f), new(-10f, -5f), new(-4.5f, 2f), new(-4.5f, -2f) },
        { new(-14f, 0f), new(-9.5f, 0f), new(-7f, 3.5f), new(-7f, -3.5f), new(-3f, 0f) },
        { new(-15f, 0f), new(-11f, 3.5f), new(-11f, -3.5f), new(-6f, 0f), new(-3f, 0f) },
        { new(-14f, 0f), new(-11f, 5.5f), new(-11f, 2f), new(-11f, -2f), new(-11f, -5.5f) },
        { new(-15f, 0f), new(-12.5f, 2.5f), new(-9f, 4.5f), new(-5f, 5.5f), new(-1.5f, 5.5f) },
    };

    /// <summary>The spot of unit <paramref name="_UnitIndex"/> in formation <paramref name="_formationIndex"/>; the zero vector when either is outside 0 to 4.</summary>
    public static Vector3 getPositionInFormation(int _formationIndex, int _UnitIndex)
    {
        if (_formationIndex is < 0 or >= FormationCount || _UnitIndex is < 0 or > 4)
        {
            return Vector3.Zero;
        }

        var spot = Spots[_formationIndex, _UnitIndex];
        return new Vector3(spot.X, yFixer + spot.Y, fixedZ);
    }
}
