using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Engine.Scenes;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TableFlick.Engine.Physics;

/// <summary>
/// A body moved by the physics in the x–y plane; its z is its transform's. Its spin is a turn about the world z axis
/// composed on top of the object's own rotation. A body whose transform is set directly goes where it is put.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private float _angularVelocity;
    private float? _rejectedMass;
    private float _dampingStep;
    private Transform _transform = null!;
    private List<Component> _wakeWithBody = new(1);
    private bool _awakeAtLastWrite;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                // Builders may set this before the body is attached to an object; the warning waits for the world.
                _rejectedMass = value;
                if (Body is not null)
                {
                    ReportRejectedMass();
                }

                return;
            }

            _mass = value;
            if (Body is not null)
            {
                Runtime.Physics.UpdateMass(this);
            }
        }
    }

    /// <summary>Linear damping per second: each step the velocity is multiplied by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            // Set again to what it is (a ball's friction, every frame), it leaves the solver alone.
            var drag = value >= 0f && float.IsFinite(value) ? value : 0f;
            if (drag == _drag)
            {
                return;
            }

            _drag = drag;
            if (Body is not null)
            {
                Body.LinearDamping = SolverDamping(_drag, _dampingStep);
            }
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value >= 0f && float.IsFinite(value) ? value : 0f;
            if (Body is not null)
            {
                Body.AngularDamping = SolverDamping(_angularDrag, _dampingStep);
            }
        }
    }

    /// <summary>World velocity; z is always 0.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is null)
            {
                return _velocity;
            }

            var velocity = Body.LinearVelocity;
            return new Vector3(velocity.X, velocity.Y, 0f);
        }
        set
        {
            _velocity = Finite(new Vector3(value.X, value.Y, 0f));
            if (Body is not null)
            {
                Runtime.Physics.NoteBodiesMayWake();
                Body.LinearVelocity = new AetherVector2(_velocity.X, _velocity.Y);
                Body.Awake = true;
                WakeListeners();
            }
        }
    }

    /// <summary>Angular velocity in radians per second; only z turns the body.</summary>
    public Vector3 AngularVelocity
    {
        get => new(0f, 0f, Body?.AngularVelocity ?? _angularVelocity);
        set
        {
            _angularVelocity = float.IsFinite(value.Z) ? value.Z : 0f;
            if (Body is not null)
            {
                Runtime.Physics.NoteBodiesMayWake();
                Body.AngularVelocity = _angularVelocity;
                Body.Awake = true;
                WakeListeners();
            }
        }
    }

    /// <summary>In the solver and awake: moving, or not yet settled long enough to sleep.</summary>
    public bool IsAwake => Body?.Awake ?? false;

    /// <summary>The object's rotation without the spin the physics gave it: how it stood when it was put in place.</summary>
    public Quaternion RestRotation => Body is null ? Transform.Rotation : BaseRotation;

    /// <summary>The body in the plane solver, while the object is active.</summary>
    internal Body? Body { get; private set; }

    /// <summary>The object's rotation with no spin; the body's angle turns it about world z.</summary>
    internal Quaternion BaseRotation { get; private set; }

    private Vector3 WrittenPosition { get; set; }

    private Quaternion WrittenRotation { get; set; }

    private float WrittenAngle { get; set; }

    private long WrittenStamp { get; set; }

    /// <summary>Radius of a disc of the body's solid area: how thin it is to a body passing through it.</summary>
    internal float Reach { get; set; }

    /// <summary>Swept against other moving bodies in the coming step; the solver always sweeps against walls.</summary>
    internal bool IsContinuous => Body?.IsBullet ?? false;

    /// <summary>The transform's change stamp right after the solver last moved it.</summary>
    internal long SolverStamp { get; private set; }

    /// <summary>The world's ray-cast version when the solver last moved this body.</summary>
    internal long RaycastStamp { get; set; }

    /// <summary>The registered colliders on this body's own object, which its moves carry (ray casts test them after a move).</summary>
    internal List<Collider> OwnColliders { get; } = new(2);

    /// <summary>An instant change of momentum: the velocity changes by <paramref name="impulse"/> ÷ <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        impulse = Finite(new Vector3(impulse.X, impulse.Y, 0f));
        if (Body is null)
        {
            _velocity += impulse / _mass;
            return;
        }

        Runtime.Physics.NoteBodiesMayWake();
        Body.ApplyLinearImpulse(new AetherVector2(impulse.X, impulse.Y));
        WakeListeners();
    }

    /// <summary>
    /// Wakes <paramref name="listener"/> whenever this body may wake or its object may have moved: at once when the body
    /// is given a speed or a push, is put in the world, or its transform (or a parent) is set by hand; after the step,
    /// when the solver woke it. A component with nothing to do while the body rests may sleep in between.
    /// </summary>
    public void WakeWithBody(Component listener)
    {
        if (_wakeWithBody.Contains(listener))
        {
            return;
        }

        _wakeWithBody.Add(listener);
        Runtime.Physics.NoteListened(this, listened: true);
    }

    public void StopWakingWithBody(Component listener)
    {
        if (_wakeWithBody.Remove(listener) && _wakeWithBody.Count == 0)
        {
            Runtime.Physics.NoteListened(this, listened: false);
        }
    }

    /// <summary>In the world, and its transform (or a parent) set by hand since the body was last put into it or read from it.</summary>
    internal bool MovedByHand => Body is not null && Transform.ChangeStamp != WrittenStamp;

    internal void Attach(World world, float step)
    {
        _transform = Transform;
        ReportRejectedMass();
        var position = Transform.Position;
        var body = world.CreateBody(new AetherVector2(position.X, position.Y), 0f, BodyType.Dynamic);
        body.Tag = this;
        body.LinearVelocity = new AetherVector2(_velocity.X, _velocity.Y);
        body.AngularVelocity = _angularVelocity;
        Body = body;
        ApplyDamping(step);
        BaseRotation = Transform.Rotation;
        RememberWritten();
        _awakeAtLastWrite = true;
        WakeListeners();
    }

    /// <summary>
    /// Sweeps the body in the coming step only while the step can carry it past the centre of the thinnest body:
    /// slower, it meets that body at worst half-way in and is pushed back out the side it came from.
    /// </summary>
    internal void ChooseSweep(float step, float thinnestReach)
    {
        var velocity = Body!.LinearVelocity;
        var sweep = velocity.LengthSquared() * step * step > thinnestReach * thinnestReach;
        if (Body.IsBullet != sweep)
        {
            Body.IsBullet = sweep;
        }
    }

    /// <summary>Sets the solver's damping for steps of <paramref name="step"/> seconds.</summary>
    internal void ApplyDamping(float step)
    {
        _dampingStep = step;
        Body!.LinearDamping = SolverDamping(_drag, step);
        Body.AngularDamping = SolverDamping(_angularDrag, step);
    }

    internal void Detach(World world)
    {
        if (Body is null)
        {
            return;
        }

        var velocity = Body.LinearVelocity;
        _velocity = new Vector3(velocity.X, velocity.Y, 0f);
        _angularVelocity = Body.AngularVelocity;
        world.Remove(Body);
        Body = null;
    }

    /// <summary>Moves the body to where its transform was put since the last step; true when its shapes need rebuilding.</summary>
    internal bool FollowTransform()
    {
        var body = Body!;
        if (_transform.ChangeStamp == WrittenStamp)
        {
            return false;
        }

        var position = _transform.Position;
        var rotation = _transform.Rotation;
        var moved = position.X != WrittenPosition.X || position.Y != WrittenPosition.Y;
        var turned = rotation != WrittenRotation;
        if (!moved && !turned)
        {
            RememberWritten();
            return false;
        }

        var angle = body.Rotation;
        var rebased = false;
        if (turned)
        {
            // A turn about world z keeps the base; any other turn becomes the new base.
            var delta = rotation * Quaternion.Conjugate(WrittenRotation);
            if (MathF.Abs(delta.X) < 1e-5f && MathF.Abs(delta.Y) < 1e-5f)
            {
                angle += 2f * MathF.Atan2(delta.Z, delta.W);
            }
            else
            {
                BaseRotation = rotation;
                angle = 0f;
                rebased = true;
            }
        }

        body.SetTransform(new AetherVector2(position.X, position.Y), angle);
        body.Awake = true;
        Runtime.Physics.NoteBodiesMayWake();
        RememberWritten();
        return rebased;
    }

    /// <summary>Puts the step's result into the transform, keeping its z; false (and nothing written) for a body asleep.</summary>
    internal bool WriteTransform()
    {
        var body = Body!;
        if (!body.Awake)
        {
            _awakeAtLastWrite = false;
            return false;
        }

        // Woken in this step by the solver (a contact, a neighbour): those waiting on the body hear of it now.
        if (!_awakeAtLastWrite)
        {
            _awakeAtLastWrite = true;
            WakeListeners();
        }

        var position = body.Position;
        var angle = body.Rotation;
        var moved = position.X != WrittenPosition.X || position.Y != WrittenPosition.Y;
        var turned = angle != WrittenAngle;

        // Awake but still: the transform stands where the body does, as last written.
        if (!moved && !turned)
        {
            return true;
        }

        var rotation = Quaternion.Identity;
        if (turned)
        {
            body.GetTransform(out var pose);
            rotation = Quaternion.Concatenate(BaseRotation, SpinAboutZ(pose.q.R, pose.q.i));
        }

        _transform.SetSolvedPose(moved, new Vector3(position.X, position.Y, WrittenPosition.Z), turned, rotation);
        RememberWritten();
        SolverStamp = WrittenStamp;
        return true;
    }

    /// <summary>
    /// The turn about z whose cosine and sine the solver already holds: (1 + cos, sin) points along the half angle, so
    /// no sine or cosine is taken again for every moving body at every step.
    /// </summary>
    internal static Quaternion SpinAboutZ(float cos, float sin)
    {
        var w = 1f + cos;
        var length = MathF.Sqrt((w * w) + (sin * sin));
        return length < 1e-6f ? new Quaternion(0f, 0f, 1f, 0f) : new Quaternion(0f, 0f, sin / length, w / length);
    }

    protected internal override void OnCreate() => SetRegistered(SceneObject.ActiveInHierarchy);

    protected internal override void OnActivationChanged(bool active) => SetRegistered(active);

    protected internal override void OnDestroyed() => SetRegistered(false);

    protected internal override Component CloneForCopy()
    {
        var copy = (Rigidbody)base.CloneForCopy();
        copy._velocity = Velocity;
        copy._angularVelocity = AngularVelocity.Z;
        copy.Body = null;
        copy._wakeWithBody = new(1);
        return copy;
    }

    // The solver scales velocity by 1 − step × damping; this damping makes that 1 / (1 + step × drag).
    private static float SolverDamping(float drag, float step) => drag / (1f + (drag * step));

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector3.Zero;

    private void ReportRejectedMass()
    {
        if (_rejectedMass is { } rejected)
        {
            _rejectedMass = null;
            Runtime.Log.Warning($"Rigidbody on \"{SceneObject.Name}\": mass {rejected} is not positive; keeping {_mass}.");
        }
    }

    internal void WakeListeners()
    {
        for (var i = 0; i < _wakeWithBody.Count; i++)
        {
            _wakeWithBody[i].Wake();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RememberWritten()
    {
        WrittenPosition = _transform.Position;
        WrittenRotation = _transform.Rotation;
        WrittenAngle = Body!.Rotation;
        WrittenStamp = _transform.ChangeStamp;
    }

    private void SetRegistered(bool registered)
    {
        if (registered)
        {
            Runtime.Physics.Register(this);
        }
        else
        {
            Runtime.Physics.Unregister(this);
        }
    }
}
