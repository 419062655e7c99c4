using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Opponent;

/// <summary>The CPU side: its squad, its formation moves and one shot per CPU turn.</summary>
public sealed class OpponentAI : Component
{
    // A candidate shooter stands more than this far behind the ball, on the CPU's side.
    private const float BehindBall = 1.5f;
    private const float StraightAngle = 10f;
    private const float StraightDy = 0.5f;
    private const float NearBall = 5f;

    public Texture[] availableFlags = [];
    public static SceneObject[] myTeam = [];
    public SceneObject? target;
    public Vector3 directionToTarget;
    public float shootPower = 40f;
    public static bool opponentCanShoot;
    public bool isReadyToShoot;
    public SceneObject? gameController;
    public SceneObject? PlayerBasketCenter;
    public int opponentFormation;
    public bool canChangeFormation;
    public SceneObject? bestShooter;

    private readonly List<SceneObject> _candidates = new(5);
    private readonly List<float> _distances = new(5);

    // Each shot stops the last shot's aim trace before it starts its own, so at most one keeps drawing.
    private Routine? _trace;
    private GlobalGameManager? _match;

    protected override void OnCreate()
    {
        gameController = Runtime.FindWithTag(Tags.GameController);
        _match = gameController?.GetComponent<GlobalGameManager>();
        _match?.wakeOnMatchChange(this);
        target = Runtime.FindWithTag(Tags.Ball);
        PlayerBasketCenter = Runtime.FindWithTag(Tags.PlayerBasketCenter);
        isReadyToShoot = false;
        opponentCanShoot = true;
        canChangeFormation = true;
        var prefs = Runtime.Preferences;
        opponentFormation = prefs.GetInt(PrefKeys.OpponentFormation);
        myTeam = Runtime.FindAllWithTag(Tags.Opponent);
        var flag = TeamFlags.Of(availableFlags, prefs.GetInt(PrefKeys.OpponentFlag), Runtime.Log);
        for (var i = 0; i < myTeam.Length; i++)
        {
            var unit = myTeam[i];
            unit.Name = "Opponent-Player-" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var controller = unit.GetComponent<OpponentUnitController>();
            if (controller is not null)
            {
                controller.unitIndex = i + 1;
            }

            UnitDress.Wear(unit, flag);
        }
    }

    protected override void OnStart()
    {
        StartRoutine(changeFormation(opponentFormation, 1f));
        canChangeFormation = false;
    }

    // Nothing to do until the turn changes: the match manager lets this step sleep until then.
    protected override void OnUpdate()
    {
        if (GlobalGameManager.opponentsTurn && opponentCanShoot)
        {
            opponentCanShoot = false;
            StartRoutine(shoot());
        }
        else if (_match is not null)
        {
            Sleep();
        }
    }

    protected override void OnDestroyed() => _match?.stopWakingOnMatchChange(this);

    /// <summary>Glides the CPU squad into formation <paramref name="_formationIndex"/>, mirrored into the x &gt; 0 half.</summary>
    public IEnumerator<Wait> changeFormation(int _formationIndex, float _speed)
    {
        var move = new FormationMove(myTeam, _formationIndex, _speed, -1);
        do
        {
            move.Step(Runtime.Clock.DeltaTime);
            yield return Wait.NextFrame;
        }
        while (!move.Arrived);

        canChangeFormation = true;
        move.Finish();
    }

    /// <summary>The CPU's turn: wait a second, pick a unit, aim at or beside the ball, flick it, hand the turn over.</summary>
    public IEnumerator<Wait> shoot()
    {
        yield return Wait.ForSeconds(1f);

        // Once begun, a shot is made whatever happened to the turn during the wait; but after the final whistle nothing
        // moves on the pitch, under the result panel.
        if (GlobalGameManager.gameIsFinished)
        {
            Runtime.Log.Info("The CPU's shot is not made: the match ended while it waited.");
            yield break;
        }

        if (target is null || myTeam.Length == 0)
        {
            Runtime.Log.Warning("The CPU has no ball or no units to shoot with.");
            StartPostShot();
            yield break;
        }

        var ball = target.Transform.Position;
        var shooter = ChooseShooter(ball, out var nearest);
        bestShooter = shooter;
        var coefficient = nearest is >= 0f and <= NearBall ? Runtime.Random.Range(1f, 2.5f) : Runtime.Random.Range(2f, 4f);
        Runtime.Log.Info("distanceCoef: " + coefficient.ToString(CultureInfo.InvariantCulture));

        var from = shooter.Transform.Position;
        var goal = PlayerBasketCenter?.Transform.Position ?? from;
        var angle = VectorMath.Angle(goal - from, ball - from);
        Runtime.Log.Info("straightAngleDifferential: " + angle.ToString(CultureInfo.InvariantCulture));
        var dy = from.Y - ball.Y;
        Runtime.Log.Info("Y differential for shooter is: " + dy.ToString(CultureInfo.InvariantCulture));

        directionToTarget = AimPoint(from, ball, angle, shooter.Transform.LocalScale.Z) - from;
        var team = Runtime.Preferences.GetInt(PrefKeys.Player2Flag);
        var force = VectorMath.NormalizedOrZero(directionToTarget) * shootPower * ((TeamsManager.getTeamSettings(team).X / 50f) + 1f);
        shooter.GetComponent<Rigidbody>()?.AddImpulse(force);
        Runtime.Log.Info(shooter.Name + " shot the ball with a power of " + force.Length().ToString(CultureInfo.InvariantCulture));

        _trace?.Stop();
        _trace = StartRoutine(visualDebug());
        StartPostShot();
    }

    /// <summary>Development lines of the last shot's geometry, redrawn each frame until the next shot or <see cref="isReadyToShoot"/>.</summary>
    public IEnumerator<Wait> visualDebug()
    {
        while (!isReadyToShoot && bestShooter is not null && target is not null)
        {
            // Outside the development view nobody sees the lines; the trace waits for the view to open.
            if (!Runtime.Debug.Shown)
            {
                yield return Wait.For(Runtime.Debug.Opened);
                continue;
            }

            var shooter = bestShooter.Transform;
            var from = shooter.Position;
            var ball = target.Transform.Position;
            var goal = PlayerBasketCenter?.Transform.Position ?? ball;
            var ballHalf = new Vector3(0f, target.Transform.LocalScale.Z * 0.5f, 0f);
            var unitHalf = new Vector3(0f, shooter.LocalScale.Z * 0.5f, 0f);
            var debug = Runtime.Debug;
            debug.Line(from, ball, Color.Green);
            debug.Line(ball, (2f * ball) - from, Color.Gray);
            debug.Line(from, ball + ballHalf, Color.Red);
            debug.Line(from, ball - ballHalf, Color.Red);
            debug.Line(from, ball + unitHalf, Color.Yellow);
            debug.Line(from, ball - unitHalf, Color.Yellow);
            debug.Line(from, goal, Color.Cyan);
            debug.Line(ball, goal, Color.Green);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Where a shooter at <paramref name="from"/> aims: the ball's centre for a straight shot, else beside the ball on the
    /// side away from the shooter, further the wider the shooter stands.
    /// </summary>
    internal static Vector3 AimPoint(Vector3 from, Vector3 ball, float angle, float unitScale)
    {
        var dy = from.Y - ball.Y;
        if (angle <= StraightAngle || MathF.Abs(dy) <= StraightDy)
        {
            return ball;
        }

        var offset = new Vector3(0f, SideOffset(MathF.Abs(dy), unitScale), 0f);
        return dy > 0f ? ball - offset : ball + offset;
    }

    /// <summary>How far beside the ball to aim for a shooter <paramref name="absDy"/> across from it.</summary>
    internal static float SideOffset(float absDy, float unitScale) => absDy switch
    {
        <= 1f => unitScale / 2.5f,
        <= 2f => unitScale * 0.5f,
        <= 3f => unitScale / 1.6f,
        _ => unitScale / 1.25f,
    };

    /// <summary>The nearest unit standing behind the ball (ties to the later one); a random unit when none does.</summary>
    private SceneObject ChooseShooter(Vector3 ball, out float nearest)
    {
        _candidates.Clear();
        _distances.Clear();
        for (var i = 0; i < myTeam.Length; i++)
        {
            var position = myTeam[i].Transform.Position;
            if (position.X > ball.X + BehindBall)
            {
                _candidates.Add(myTeam[i]);
                _distances.Add(Vector3.Distance(position, ball));
            }
        }

        nearest = 1000f;
        if (_candidates.Count == 0)
        {
            return myTeam[Runtime.Random.Range(0, myTeam.Length)];
        }

        var chosen = 0;
        for (var j = 0; j < _distances.Count; j++)
        {
            if (_distances[j] <= nearest)
            {
                nearest = _distances[j];
                chosen = j;
            }
        }

        return _candidates[chosen];
    }

    private void StartPostShot()
    {
        var manager = gameController?.GetComponent<GlobalGameManager>();
        if (manager is null)
        {
            Runtime.Log.Warning("No match manager on \"GameController\"; the CPU's shot hands over no turn.");
            return;
        }

        StartRoutine(manager.managePostShoot(Tags.Opponent));
    }
}
