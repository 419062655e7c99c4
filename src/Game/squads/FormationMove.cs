namespace TableFlick.Game.Squads;

/// <summary>
/// One glide of a squad into a formation: units are placed directly each frame, colliders off, so they pass through
/// one another and the ball. Shared by the human squads and the CPU squad.
/// </summary>
internal sealed class FormationMove
{
    private readonly SceneObject[] _team;
    private readonly Vector3[] _start;
    private readonly int _formationIndex;
    private readonly float _speed;
    private readonly int _dir;
    private float _t;

    /// <summary>Records where every unit stands now and switches its collider off.</summary>
    public FormationMove(SceneObject[] team, int formationIndex, float speed, int dir)
    {
        _team = team;
        _formationIndex = formationIndex;
        _speed = speed;
        _dir = dir;
        _start = new Vector3[team.Length];
        for (var i = 0; i < team.Length; i++)
        {
            _start[i] = team[i].Transform.Position;
            SetCollider(team[i], false);
        }
    }

    /// <summary>True once a step has reached the end of the move; that step put every unit exactly on its spot.</summary>
    public bool Arrived => _t >= 1f;

    /// <summary>Advances by one frame's scaled time and places the units.</summary>
    public void Step(float deltaTime)
    {
        _t += deltaTime * _speed;
        for (var i = 0; i < _team.Length; i++)
        {
            var spot = FormationManager.getPositionInFormation(_formationIndex, i);
            var from = _start[i];
            _team[i].Transform.Position = new Vector3(
                Interpolation.SmoothStep(from.X, spot.X * _dir, _t),
                Interpolation.SmoothStep(from.Y, spot.Y, _t),
                FormationManager.fixedZ);
        }
    }

    /// <summary>Switches the colliders back on.</summary>
    public void Finish()
    {
        for (var i = 0; i < _team.Length; i++)
        {
            SetCollider(_team[i], true);
        }
    }

    private static void SetCollider(SceneObject unit, bool enabled)
    {
        var collider = unit.GetComponent<DiscCollider>();
        if (collider is not null)
        {
            collider.Enabled = enabled;
        }
    }
}
