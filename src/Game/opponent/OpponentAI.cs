namespace TableFlick.Game.Opponent;

/// <summary>The CPU side: its squad, its formation moves and one shot per CPU turn.</summary>
public sealed class OpponentAI : Component
{
    public static SceneObject[] myTeam = [];
    public static bool opponentCanShoot;

    public Texture[] availableFlags = [];

    /// <summary>Glides the CPU squad into formation <paramref name="_formationIndex"/>, mirrored into the x &gt; 0 half.</summary>
    public IEnumerator<Wait> changeFormation(int _formationIndex, float _speed)
    {
        yield break;
    }
}
