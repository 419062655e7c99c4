using System.Globalization;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Squads;

/// <summary>The flick of one human unit: press it, drag back from the way it should go, release to shoot.</summary>
public sealed class playerController : Component
{
    private const float ArrowDepth = -1.5f;
    private const float LineDepth = -0.5f;
    private const float RayLinesSeconds = 0.2f;

    // Pointer travel on the pitch after which a press shows its aim (about two pixels): a finger at rest still jitters.
    private const float AimShowsAfter = 0.08f;

    public int unitIndex;

    /// <summary>This unit's own marker (an object with a renderer), shown while its side may play.</summary>
    public SceneObject? selectionCircle;

    public SceneObject? helperBegin;
    public SceneObject? helperEnd;

    /// <summary>The aim arrow: a flat picture turned about z, whose art points along its local −x.</summary>
    public SceneObject? arrowPlane;

    /// <summary>The power circle: a flat picture centred on the unit, scaled with the drag.</summary>
    public SceneObject? shootCircle;

    public SceneObject? gameController;
    public float currentDistance;
    public float safeDistance;
    public float pwr;
    public Vector3 shootDirectionVector;
    public static bool canShoot;
    public float shootTime;
    public int timeAllowedToShoot = 10000;
    public RaycastHit hitInfo;
    public Ray ray;

    private Rigidbody? _body;
    private MarkerRenderer _circle;
    private MarkerRenderer _arrow;
    private MarkerRenderer _power;
    private GlobalGameManager? _match;

    // The "Ray hits" line is written when the ray starts hitting another object, not on every drag frame.
    private SceneObject? _lastLoggedHit;

    private long _pressFrame = -1;
    private Vector3? _aimStart;
    private bool _pointerMoved;

    // The turn in which the press under way began.
    private int _pressTurn = -1;

    // Where the pointer of this aim stands: the pointer marker for this machine's player, the peer's point for a remote side.
    private Vector3 _aimPoint;

    protected override void OnCreate()
    {
        helperBegin = Runtime.FindWithTag(Tags.MouseHelperBegin);
        helperEnd = Runtime.FindWithTag(Tags.MouseHelperEnd);
        arrowPlane = Runtime.FindWithTag(Tags.HelperArrow);
        gameController = Runtime.FindWithTag(Tags.GameController);
        shootCircle = Runtime.FindWithTag(Tags.ShootCircle);
        currentDistance = 0f;
        pwr = 0.1f;
        shootDirectionVector = Vector3.Zero;
        canShoot = true;
        shootTime = timeAllowedToShoot;
        _body = SceneObject.GetComponent<Rigidbody>();
        _match = gameController?.GetComponent<GlobalGameManager>();
        _match?.wakeOnMatchChange(this);
        ShowAim(false);
    }

    protected override void OnDestroyed() => _match?.stopWakingOnMatchChange(this);

    // The circle changes only with the turn: between changes the match manager lets this step sleep.
    protected override void OnUpdate()
    {
        Markers.Show(_circle.Of(selectionCircle), !GlobalGameManager.goalHappened && IsSideToMove());
        if (_match is not null)
        {
            Sleep();
        }
    }

    // A press starts a new aim: a tap released before any drag frame is a cancelled aim, not the last aim again.
    protected override void OnPointerPress()
    {
        if (IsPlayedElsewhere())
        {
            return;
        }

        _pressFrame = Runtime.Clock.FrameCount;

        // The pointer marker lags the press by a frame, so the aim starts where the first drag frame finds it.
        startAim();
    }

    protected override void OnPointerDrag()
    {
        // The pointer marker catches up with the pointer after the press; in the press frame it still stands where the
        // pointer was before (for a finger, where the last touch ended), so that frame has nothing to measure.
        if (Runtime.Clock.FrameCount == _pressFrame || helperBegin is null || IsPlayedElsewhere())
        {
            return;
        }

        aimAt(helperBegin.Transform.Position);
    }

    // An advert that took the input mid-aim: the aim is dropped, no shot.
    protected override void OnPointerCancel()
    {
        if (!IsPlayedElsewhere())
        {
            ShowAim(false);
        }
    }

    protected override void OnPointerRelease()
    {
        if (!IsPlayedElsewhere())
        {
            release();
        }
    }

    /// <summary>A peer pressed this unit at <paramref name="at"/>: a new aim, as a local press starts one.</summary>
    internal void PeerPress(Vector3 at)
    {
        startAim();
        _aimStart = at;
    }

    /// <summary>A peer's pointer, on the pitch, while it holds this unit.</summary>
    internal void PeerDrag(Vector3 pointer) => aimAt(pointer);

    /// <summary>A peer let go of this unit.</summary>
    internal void PeerRelease() => release();

    /// <summary>The turn this aim began in is over (a goal, the final whistle, the turn handed on): its release shoots nothing.</summary>
    internal bool AimIsStale => IsAimStale();

    /// <summary>Another press took over before this aim's release: the aim is dropped, no shot.</summary>
    internal void PeerCancel() => ShowAim(false);

    private void startAim()
    {
        _pressTurn = GlobalGameManager.turnsOpened;
        currentDistance = 0f;
        _aimStart = null;
        _pointerMoved = false;
    }

    private void aimAt(Vector3 pointer)
    {
        if (IsAimStale())
        {
            ShowAim(false);
            return;
        }

        if (_aimStart is not { } start)
        {
            _aimStart = pointer;
        }
        else
        {
            _pointerMoved |= Vector3.Distance(pointer, start) > AimShowsAfter;
        }

        if (!canShoot || !IsSideToMove())
        {
            return;
        }

        _aimPoint = pointer;
        var unit = Transform.Position;
        var measured = FlickMath.Measure(unit, pointer, GlobalGameManager.maxDistance);
        currentDistance = measured.CurrentDistance;
        safeDistance = measured.SafeDistance;
        pwr = measured.Power;
        manageArrowTransform();

        // With the pointer on the unit there is no direction: the shot line and its ray keep the last frame's.
        var direction = measured.Direction;
        if (direction != Vector3.Zero && helperEnd is not null)
        {
            var end = FlickMath.LineEnd(unit, direction, currentDistance);
            helperEnd.Transform.Position = new Vector3(end.X, end.Y, LineDepth);
        }

        Runtime.Debug.Line(unit, pointer, Color.Red);
        Runtime.Debug.Line(unit, arrowPlane?.Transform.Position ?? unit, Color.Blue);
        Runtime.Debug.Line(unit, (2f * unit) - pointer, Color.Yellow);
        if (direction != Vector3.Zero)
        {
            castRay();
        }

        shootDirectionVector = direction;
    }

    private void release()
    {
        // A turn that ended while the press was held took the aim with it, as an advert that takes the input does.
        if (IsAimStale())
        {
            ShowAim(false);
            return;
        }

        var tag = SceneObject.Tag;
        if ((GlobalGameManager.playersTurn && tag == Tags.Player2) || (GlobalGameManager.opponentsTurn && tag == Tags.Player))
        {
            ShowAim(false);
            return;
        }

        Runtime.Log.Info("currentDistance: " + currentDistance.ToString(CultureInfo.InvariantCulture));
        if (FlickMath.IsCancelled(currentDistance))
        {
            ShowAim(false);
            return;
        }

        if (!canShoot)
        {
            return;
        }

        canShoot = false;
        shootTime = (float)Runtime.Clock.GameTime;
        ShowAim(false);
        var team = MatchSetup.GetInt(Runtime.Preferences, PrefKeys.PlayerFlag);
        var force = FlickMath.Impulse(shootDirectionVector, pwr, TeamsManager.getTeamSettings(team).X);
        Runtime.Log.Info("shoot power: " + force.Length().ToString(CultureInfo.InvariantCulture));
        _body?.AddImpulse(force);
        StartPostShot();
    }

    /// <summary>Places, turns and scales the aim arrow and the power circle for the current drag.</summary>
    public void manageArrowTransform()
    {
        // A press held still is no aim yet: arrow and circle wait for the pointer to move.
        ShowAim(_pointerMoved);
        var unit = Transform.Position;
        var pointer = _aimPoint;
        var drag = pointer - unit;
        if (arrowPlane is not null)
        {
            var spot = FlickMath.ArrowSpot(unit, pointer, currentDistance, GlobalGameManager.maxDistance);
            arrowPlane.Transform.Position = new Vector3(spot.X, spot.Y, ArrowDepth);

            // Measured against the unit's rest axes: a disc spun by a knock shoots along the drag all the same.
            var rest = _body?.RestRotation ?? Transform.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rest);
            var right = Vector3.Transform(Vector3.UnitX, rest);
            arrowPlane.Transform.EulerAngles = new Vector3(0f, 0f, FlickMath.ArrowTurn(drag, forward, right));
        }

        if (shootCircle is not null)
        {
            shootCircle.Transform.Position = unit + new Vector3(0f, 0f, 0.05f);
        }

        var k = FlickMath.AimGrowth(safeDistance);
        if (arrowPlane is not null)
        {
            arrowPlane.Transform.LocalScale = new Vector3(1f + k, 1f + k, 0.001f);
        }

        if (shootCircle is not null)
        {
            shootCircle.Transform.LocalScale = new Vector3(1f + (3f * k), 1f + (3f * k), 0.001f);
        }

        var tint = AimLook.Tint(safeDistance, GlobalGameManager.maxDistance, Runtime.Clock.RealTime);
        AimLook.Apply(_arrow.Of(arrowPlane), tint);
        AimLook.Apply(_power.Of(shootCircle), tint);
    }

    /// <summary>The diagnostic ray along the coming shot, up to the drag length.</summary>
    public void castRay()
    {
        var origin = Transform.Position;
        var end = helperEnd?.Transform.Position ?? origin;
        ray = new Ray(origin, end - origin);
        if (!Runtime.Physics.Raycast(ray, currentDistance, Layers.DefaultRaycast, out hitInfo))
        {
            _lastLoggedHit = null;
            return;
        }

        var reflection = VectorMath.Reflect(hitInfo.Point - ray.Origin, hitInfo.Normal);
        var hitObject = hitInfo.SceneObject;
        var hitObjectPosition = hitObject.Transform.Position;
        Runtime.Debug.Line(ray.Origin, hitInfo.Point, Color.Cyan);
        Runtime.Debug.Line(hitInfo.Point, hitInfo.Point + reflection, Color.Gray, RayLinesSeconds);
        Runtime.Debug.Line(hitObjectPosition, hitObjectPosition - reflection, Color.White, RayLinesSeconds);
        Runtime.Debug.Line(hitObjectPosition, hitObjectPosition - (3f * hitInfo.Normal), Color.Red, RayLinesSeconds);
        if (hitObject != _lastLoggedHit)
        {
            _lastLoggedHit = hitObject;
            Runtime.Log.Info("Ray hits: " + hitObject.Name + " At " + Runtime.Clock.GameTime.ToString(CultureInfo.InvariantCulture) +
                             " And Reflection is: " + reflection.ToString());
        }
    }

    /// <summary>The code of the side that shot, as the post-shot routine expects it; null when the mode has none.</summary>
    internal static string? ShooterCode(int mode, string tag) => mode switch
    {
        0 => Tags.Player,
        1 => tag,
        _ => null,
    };

    private bool IsPlayedElsewhere() => RemoteSides.ByTag(SceneObject.Tag) is not null;

    private bool IsAimStale() =>
        _pressTurn != GlobalGameManager.turnsOpened || GlobalGameManager.goalHappened || GlobalGameManager.gameIsFinished;

    private bool IsSideToMove()
    {
        var tag = SceneObject.Tag;
        return (GlobalGameManager.playersTurn && tag == Tags.Player) || (GlobalGameManager.opponentsTurn && tag == Tags.Player2);
    }

    private void StartPostShot()
    {
        var code = ShooterCode(GlobalGameManager.gameMode, SceneObject.Tag);
        if (code is null)
        {
            return;
        }

        var manager = gameController?.GetComponent<GlobalGameManager>();
        if (manager is null)
        {
            Runtime.Log.Warning("No match manager on \"GameController\"; the shot hands over no turn.");
            return;
        }

        StartRoutine(manager.managePostShoot(code));
    }

    private void ShowAim(bool shown)
    {
        Markers.Show(_arrow.Of(arrowPlane), shown);
        Markers.Show(_power.Of(shootCircle), shown);
    }
}
