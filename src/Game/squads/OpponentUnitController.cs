using TableFlick.Game.Match;

namespace TableFlick.Game.Squads;

/// <summary>A CPU unit: its number, its selection circle on the CPU's turn, its ball-hit sound.</summary>
public sealed class OpponentUnitController : Component
{
    public int unitIndex;
    public bool canShowSelectionCircle;

    /// <summary>An object whose renderer is switched on while the CPU is to move.</summary>
    public SceneObject? selectionCircle;

    public AudioClip? unitsBallHit;

    private AudioSource? _source;
    private MarkerRenderer _circle;
    private GlobalGameManager? _match;

    protected override void OnCreate()
    {
        canShowSelectionCircle = true;
        _source = SceneObject.GetComponent<AudioSource>();
        _match = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        _match?.wakeOnMatchChange(this);
    }

    protected override void OnDestroyed() => _match?.stopWakingOnMatchChange(this);

    // The circle changes only with the turn: between changes the match manager lets this step sleep.
    protected override void OnUpdate()
    {
        Markers.Show(_circle.Of(selectionCircle), GlobalGameManager.opponentsTurn && canShowSelectionCircle && !GlobalGameManager.goalHappened);
        if (_match is not null)
        {
            Sleep();
        }
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.Tag == Tags.Ball)
        {
            PlaySfx(unitsBallHit);
        }
    }

    public void PlaySfx(AudioClip? _clip) => _source?.PlayUnlessPlaying(_clip);
}
