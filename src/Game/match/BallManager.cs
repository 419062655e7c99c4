namespace TableFlick.Game.Match;

/// <summary>The ball: two-level friction, held on the pitch plane, a sound on the posts, and goal detection.</summary>
public sealed class BallManager : Component
{
    /// <summary>Below this speed the ball brakes hard so it comes to rest quickly.</summary>
    private const float SlowSpeed = 0.5f;

    private const float SlowDrag = 2f;
    private const float RollingDrag = 0.9f;
    private const float PlaneDepth = -0.5f;

    public SceneObject? gameController;
    public AudioClip? ballHitPost;

    private Rigidbody? _body;
    private AudioSource? _audio;

    protected override void OnCreate()
    {
        gameController = Runtime.FindWithTag(Tags.GameController);
        _body = SceneObject.GetComponent<Rigidbody>();
        _body?.WakeWithBody(this);
        _audio = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnDestroyed() => _body?.StopWakingWithBody(this);

    protected override void OnUpdate() => manageBallFriction();

    // A ball at rest has its slow drag and stands on the plane: nothing to do until its body wakes.
    protected override void OnLateUpdate()
    {
        var position = Transform.Position;
        if (position.Z != PlaneDepth)
        {
            Transform.Position = new Vector3(position.X, position.Y, PlaneDepth);
        }

        if (_body is { IsAwake: false })
        {
            Sleep();
        }
    }

    /// <summary>Drag 2.0 below speed 0.5, else 0.9.</summary>
    public void manageBallFriction()
    {
        if (_body is null)
        {
            return;
        }

        _body.Drag = _body.Velocity.Length() < SlowSpeed ? SlowDrag : RollingDrag;
    }

    /// <summary>Makes <paramref name="_clip"/> the source's clip; starts it only when nothing is playing.</summary>
    public void playSfx(AudioClip? _clip) => _audio?.PlayUnlessPlaying(_clip);

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.Tag == Tags.GatePost)
        {
            playSfx(ballHitPost);
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        var scorer = other.Tag switch
        {
            Tags.OpponentGoalTrigger => Tags.Player,
            Tags.PlayerGoalTrigger => Tags.Opponent,
            _ => null,
        };
        var manager = gameController?.GetComponent<GlobalGameManager>();
        if (scorer is not null && manager is not null)
        {
            StartRoutine(manager.managePostGoal(scorer));
        }
    }
}
