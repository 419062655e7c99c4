namespace TableFlick.Game.Squads;

/// <summary>Prepares the human squads: finds, names and dresses the units and glides them into formation.</summary>
public sealed class PlayerAI : Component
{
    public static SceneObject[] playerTeam = [];
    public static int playerFormation;
    public static int playerFlag;
    public static SceneObject[] player2Team = [];
    public static int player2Formation;
    public static int player2Flag;

    public Texture[] availableFlags = [];
    public bool canChangeFormation;

    /// <summary>Glides <paramref name="_team"/> into formation <paramref name="_formationIndex"/>, x multiplied by <paramref name="_dir"/>.</summary>
    public IEnumerator<Wait> changeFormation(SceneObject[] _team, int _formationIndex, float _speed, int _dir)
    {
        yield break;
    }
}
