namespace TableFlick.Game.Match;

/// <summary>A goal's moment on screen: the scorer's new score pops and the picture flashes in the scorer's colour.</summary>
public sealed class GoalFeedback : Component
{
    public const float PopSeconds = 0.9f;
    public const float FlashSeconds = 1f;

    private const float PopGrowth = 0.9f;
    private const float FlashStrength = 0.5f;

    // The flash holds its strength at first, then fades over this last part.
    private const float FlashFadeSeconds = 0.7f;

    public Transform? playerGoalsText;
    public Transform? opponentGoalsText;

    /// <summary>A see-through sheet over the pitch; its colour is set for each flash.</summary>
    public Renderer? flash;

    public Color sideOneColour = Color.White;
    public Color sideTwoColour = Color.White;

    private int _seenPlayerGoals;
    private int _seenOpponentGoals;
    private float _popLeft;
    private float _flashLeft;
    private Transform? _popping;
    private Color _flashColour;
    private GlobalGameManager? _match;

    protected override void OnCreate()
    {
        _seenPlayerGoals = GlobalGameManager.playerGoals;
        _seenOpponentGoals = GlobalGameManager.opponentGoals;
        flash?.Enabled = false;
        _match = Runtime.FindWithTag(Tags.GameController)?.GetComponent<GlobalGameManager>();
        _match?.wakeOnMatchChange(this);
    }

    protected override void OnDestroyed() => _match?.stopWakingOnMatchChange(this);

    // After the match manager's step, which counts goals and writes the score labels.
    protected override void OnLateUpdate()
    {
        if (GlobalGameManager.playerGoals > _seenPlayerGoals)
        {
            celebrate(playerGoalsText, sideOneColour);
        }
        else if (GlobalGameManager.opponentGoals > _seenOpponentGoals)
        {
            celebrate(opponentGoalsText, sideTwoColour);
        }

        _seenPlayerGoals = GlobalGameManager.playerGoals;
        _seenOpponentGoals = GlobalGameManager.opponentGoals;

        var delta = Runtime.Clock.DeltaTime;
        if (_popLeft > 0f)
        {
            _popLeft = Math.Max(0f, _popLeft - delta);
            // Up and back down again: the score swells to its largest halfway through.
            _popping?.LocalScale = Vector3.One * (1f + (PopGrowth * MathF.Sin(MathF.PI * _popLeft / PopSeconds)));
        }

        if (_flashLeft > 0f && flash is not null)
        {
            _flashLeft = Math.Max(0f, _flashLeft - delta);
            flash.Material.Color = _flashColour.WithAlpha(FlashStrength * Math.Min(1f, _flashLeft / FlashFadeSeconds));
            flash.Enabled = _flashLeft > 0f;
        }

        // Still until the next goal, which the match manager wakes this step for.
        if (_match is not null && _popLeft <= 0f && (_flashLeft <= 0f || flash is null))
        {
            Sleep();
        }
    }

    private void celebrate(Transform? score, Color colour)
    {
        _popping?.LocalScale = Vector3.One;
        _popping = score;
        _popLeft = PopSeconds;
        _flashColour = colour;
        _flashLeft = FlashSeconds;
        flash?.Enabled = true;
    }
}
