using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Timing;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TableFlick.Engine.Physics;

/// <summary>The physics of the play plane, and 3D ray casts against every enabled collider.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly World _world = new(AetherVector2.Zero);
    private readonly List<Rigidbody> _bodies = new(32);
    private readonly List<Rigidbody> _movedInLastStep = new(32);
    private readonly List<Collider> _colliders = new(128);
    private readonly List<Rigidbody> _listened = new(4);
    private readonly WakeOnceList _raycastListeners = new();
    private readonly ContactEvents _events = new();
    private float _accumulator;
    private float _dampingStep = Clock.DefaultFixedDeltaTime;
    private float _playDepth = -0.5f;
    private long _materialEditsSeen = -1;
    private bool _shapesMoved = true;
    private bool _solverWriting;
    private bool _raycastsHitTriggers = true;
    private float? _thinnest;
    private long _lastSceneChange;
    private long _lastStepFrom = long.MaxValue;
    private bool _mayBeAwake = true;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world.ContactManager.BeginContact = _events.OnBeginContact;
    }

    /// <summary>The depth at which bodies play; colliders whose depth range covers it take part in the plane.</summary>
    public float PlayDepth
    {
        get => _playDepth;
        set
        {
            if (value == _playDepth || !float.IsFinite(value))
            {
                return;
            }

            _playDepth = value;
            for (var i = 0; i < _colliders.Count; i++)
            {
                Rebuild(_colliders[i]);
            }
        }
    }

    /// <summary>Whether ray casts find trigger volumes (they do unless switched off; layers can still hide them).</summary>
    public bool RaycastsHitTriggers
    {
        get => _raycastsHitTriggers;
        set
        {
            if (value != _raycastsHitTriggers)
            {
                _raycastsHitTriggers = value;
                NoteRaycastChange();
            }
        }
    }

    /// <summary>
    /// Rises whenever what a ray cast can find may have changed: a collider came, went, was switched, reshaped or moved
    /// (by hand or by the solver), or an object changed layer. A caller that casts the same ray again while this stands
    /// still gets the same answer, so it may keep the last one.
    /// </summary>
    public long RaycastVersion { get; private set; }

    /// <summary>
    /// Wakes <paramref name="listener"/> once, as soon as <see cref="RaycastVersion"/> rises: a component that keeps a
    /// ray cast's answer may sleep until then.
    /// </summary>
    public void WakeOnRaycastChange(Component listener) => _raycastListeners.Add(listener);

    internal void RemoveDestroyedListeners() => _raycastListeners.RemoveDestroyed();

    /// <summary>
    /// Raised after every fixed step, once its events are delivered: the moment the bodies stand where the step left them,
    /// which is when a recorder takes its picture.
    /// </summary>
    public event Action? Stepped;

    /// <summary>Colliders registered with the world (enabled or not), for diagnostics.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Casts <paramref name="ray"/> up to <paramref name="maxDistance"/> against the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var best = maxDistance;
        Collider? nearest = null;
        var nearestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            TryNearer(_colliders[i], ray, layerMask, ref best, ref nearest, ref nearestNormal);
        }

        if (nearest is null)
        {
            return false;
        }

        hit = new RaycastHit(ray.GetPoint(best), nearestNormal, best, nearest);
        return true;
    }

    /// <summary>
    /// The same cast as <see cref="Raycast(Ray, float, int, out RaycastHit)"/>, kept in <paramref name="memo"/> from one call
    /// to the next: with the same ray, nothing is cast while nothing a ray can find has changed, and when only the solver
    /// has moved bodies since, only those bodies are tested against the last answer.
    /// </summary>
    public bool Raycast(RaycastMemo memo, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        if (!memo.IsFor(this, ray, maxDistance, layerMask))
        {
            memo.Keep(this, ray, maxDistance, layerMask, RaycastVersion, Raycast(ray, maxDistance, layerMask, out hit), hit);
            return memo.HasHit;
        }

        if (memo.Version != RaycastVersion)
        {
            if (_lastSceneChange > memo.Version || HasMovedSince(memo))
            {
                memo.Keep(this, ray, maxDistance, layerMask, RaycastVersion, Raycast(ray, maxDistance, layerMask, out hit), hit);
            }
            else if (NearerMovedBody(memo, out hit))
            {
                memo.Keep(this, ray, maxDistance, layerMask, RaycastVersion, true, hit);
            }
            else
            {
                memo.Confirm(RaycastVersion);
            }
        }

        hit = memo.Hit;
        return memo.HasHit;
    }

    private static bool HasMovedSince(RaycastMemo memo) => memo.HasHit && memo.Hit.Collider.Host is { } host && host.RaycastStamp > memo.Version;

    // The last answer stands unless a body the solver moved since now lies nearer along the ray: that one is the new
    // answer. A memo kept since the last step began needs only the bodies that step moved, met in the same order as in
    // the walk over every body.
    private bool NearerMovedBody(RaycastMemo memo, out RaycastHit hit)
    {
        var ray = memo.Ray;
        var best = memo.HasHit ? memo.Hit.Distance : memo.MaxDistance;
        Collider? nearest = null;
        var nearestNormal = Vector3.Zero;
        var moved = memo.Version >= _lastStepFrom ? _movedInLastStep : _bodies;
        for (var i = 0; i < moved.Count; i++)
        {
            var rigidbody = moved[i];
            if (rigidbody.RaycastStamp <= memo.Version)
            {
                continue;
            }

            var colliders = rigidbody.OwnColliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                TryNearer(colliders[c], ray, memo.LayerMask, ref best, ref nearest, ref nearestNormal);
            }
        }

        hit = nearest is null ? default : new RaycastHit(ray.GetPoint(best), nearestNormal, best, nearest);
        return nearest is not null;
    }

    private void TryNearer(Collider collider, Ray ray, int layerMask, ref float best, ref Collider? nearest, ref Vector3 nearestNormal)
    {
        if (!collider.Enabled || (collider.IsTrigger && !RaycastsHitTriggers) || (layerMask & (1 << collider.SceneObject.Layer)) == 0)
        {
            return;
        }

        if (collider.MayBeHit(ray.Origin, ray.Direction, best) && collider.Intersect(ray.Origin, ray.Direction, out var distance, out var normal) && distance <= best)
        {
            best = distance;
            nearest = collider;
            nearestNormal = normal;
        }
    }

    /// <summary>Casts <paramref name="ray"/> with no length limit against the default ray-cast layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, Layers.DefaultRaycast, out hit);

    /// <summary>Runs the fixed steps that the frame's scaled time pays for, delivering events after each step.</summary>
    internal void Simulate(float scaledDelta)
    {
        var step = _runtime.Clock.FixedDeltaTime;
        if (step <= 0f || !(scaledDelta > 0f))
        {
            return;
        }

        _accumulator += scaledDelta;
        while (_accumulator >= step)
        {
            _accumulator -= step;
            Step(step);
        }
    }

    /// <summary>One fixed step: follow transforms set directly, solve, write the bodies back, then send the step's events.</summary>
    internal void Step(float step)
    {
        if (step != _dampingStep)
        {
            _dampingStep = step;
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping(step);
            }
        }

        FollowScene();
        // With every body asleep since the last step and nothing done that wakes one, the solver moves none: neither
        // the sweeps nor the write-back have anything to look at.
        var mayMove = _mayBeAwake;
        if (mayMove)
        {
            ChooseSweeps(step);
        }

        _world.Step(step);
        _movedInLastStep.Clear();
        _lastStepFrom = RaycastVersion;
        if (mayMove)
        {
            WriteBackAll();
        }

        _events.Deliver(_runtime);
        RaiseStepped();
    }

    private void WriteBackAll()
    {
        _solverWriting = true;
        var anyAwake = false;
        try
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                anyAwake |= WriteBack(_bodies[i]);
            }
        }
        finally
        {
            _solverWriting = false;
        }

        // Only a walk that went through may say every body sleeps: a throw leaves the step's walks on.
        _mayBeAwake = anyAwake;
    }

    // A body the solver moved is stamped, so that a kept ray cast can test just it; a body that carries other shapes
    // below it moves them too, and counts as a change of the whole scene. True while the body is awake.
    private bool WriteBack(Rigidbody rigidbody)
    {
        var before = RaycastVersion;
        if (!rigidbody.WriteTransform())
        {
            return false;
        }

        if (RaycastVersion == before)
        {
            return true;
        }

        rigidbody.RaycastStamp = RaycastVersion;
        _movedInLastStep.Add(rigidbody);
        if (rigidbody.Transform.CarriesShapes)
        {
            _lastSceneChange = RaycastVersion;
        }

        return true;
    }

    /// <summary>A body may have been woken (moved, pushed, given a speed) or a shape came or went that may wake one.</summary>
    internal void NoteBodiesMayWake() => _mayBeAwake = true;

    private void RaiseStepped()
    {
        try
        {
            Stepped?.Invoke();
        }
        catch (Exception error)
        {
            _runtime.ReportError(error, "physics step listener");
        }
    }

    /// <summary>A transform carrying a collider or a body (on it or below it) was changed, other than by the solver's own write.</summary>
    internal void NoteShapeMoved()
    {
        if (_solverWriting)
        {
            RaycastVersion++;
            _raycastListeners.WakeAll();
            return;
        }

        NoteRaycastChange();
        _shapesMoved = true;
        for (var i = 0; i < _listened.Count; i++)
        {
            if (_listened[i].MovedByHand)
            {
                _listened[i].WakeListeners();
            }
        }
    }

    /// <summary>A body gained its first component waiting on it, or lost its last.</summary>
    internal void NoteListened(Rigidbody rigidbody, bool listened)
    {
        if (!listened)
        {
            _listened.Remove(rigidbody);
        }
        else if (!_listened.Contains(rigidbody))
        {
            _listened.Add(rigidbody);
        }
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null)
        {
            return;
        }

        NoteBodiesMayWake();
        rigidbody.Attach(_world, _dampingStep);
        rigidbody.Transform.CountShapes(1);
        _bodies.Add(rigidbody);
        rigidbody.OwnColliders.Clear();
        var components = rigidbody.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsRegistered: true } collider)
            {
                rigidbody.OwnColliders.Add(collider);
            }
        }

        _thinnest = null;
        RebuildCollidersOf(rigidbody);
        UpdateMass(rigidbody);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (rigidbody.Body is null)
        {
            return;
        }

        NoteBodiesMayWake();
        _bodies.Remove(rigidbody);
        _movedInLastStep.Remove(rigidbody);
        rigidbody.OwnColliders.Clear();
        _thinnest = null;
        rigidbody.Transform.CountShapes(-1);
        rigidbody.Detach(_world);
        var components = rigidbody.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Host: not null } collider && collider.Host == rigidbody)
            {
                collider.Fixture = null;
                collider.Host = null;
                Rebuild(collider);
            }
        }
    }

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered)
        {
            return;
        }

        collider.IsRegistered = true;
        collider.Transform.CountShapes(1);
        _colliders.Add(collider);
        if (collider.SceneObject.GetComponent<Rigidbody>() is { Body: not null } rigidbody)
        {
            rigidbody.OwnColliders.Add(collider);
        }

        Rebuild(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        collider.IsRegistered = false;
        collider.Transform.CountShapes(-1);
        _colliders.Remove(collider);
        collider.SceneObject.GetComponent<Rigidbody>()?.OwnColliders.Remove(collider);
        Rebuild(collider);
    }

    /// <summary>Something that decides what a ray cast finds changed.</summary>
    internal void NoteRaycastChange()
    {
        _lastSceneChange = ++RaycastVersion;
        _raycastListeners.WakeAll();
    }

    /// <summary>Takes the collider's shape out of the plane and, if it is live, enabled and at the play depth, puts it back as it now is.</summary>
    internal void Rebuild(Collider collider)
    {
        NoteRaycastChange();
        NoteBodiesMayWake();
        var host = collider.Host;
        RemoveShape(collider);
        Remember(collider);
        if (collider.IsRegistered && collider.Enabled && collider.TryGetFootprint(PlayDepth, out var footprint))
        {
            if (footprint.IsDegenerate)
            {
                _runtime.Log.Warning($"{collider.GetType().Name} on \"{collider.SceneObject.Name}\" is too small to collide.");
            }
            else
            {
                AddShape(collider, footprint);
            }
        }

        if (host is not null && host != collider.Host)
        {
            UpdateMass(host);
        }

        // A new shape comes with the solver's default density; spread the body's mass over it again.
        if (collider.Host is { } current)
        {
            UpdateMass(current);
        }
    }

    /// <summary>Spreads the body's mass over its solid shapes so that its inertia follows their outline.</summary>
    internal void UpdateMass(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null)
        {
            return;
        }

        var components = rigidbody.SceneObject.Components;
        var area = 0f;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Fixture: not null, IsTrigger: false } collider && collider.Host == rigidbody)
            {
                area += collider.PlaneArea;
            }
        }

        var reach = MathF.Sqrt(area / MathF.PI);
        if (reach != rigidbody.Reach)
        {
            rigidbody.Reach = reach;
            _thinnest = null;
        }

        var density = area > 0f ? rigidbody.Mass / area : 0f;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Fixture: not null } collider && collider.Host == rigidbody)
            {
                collider.Fixture.Shape.Density = collider.IsTrigger ? 0f : density;
            }
        }

        NoteBodiesMayWake();
        body.ResetMassData();
        if (area <= 0f)
        {
            body.Mass = rigidbody.Mass;
        }
    }

    /// <summary>Bodies that can pass through another in one step are swept this step (continuous collision is costly).</summary>
    private void ChooseSweeps(float step)
    {
        var thinnest = _thinnest ??= Thinnest();

        // A body asleep has no speed, and its last choice was made when it slowed down.
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Body!.Awake)
            {
                _bodies[i].ChooseSweep(step, thinnest);
            }
        }
    }

    // The smallest reach of the bodies, found again only after a body came, went or changed its shapes.
    private float Thinnest()
    {
        var thinnest = float.PositiveInfinity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Reach > 0f)
            {
                thinnest = MathF.Min(thinnest, _bodies[i].Reach);
            }
        }

        return thinnest;
    }

    private static void Remember(Collider collider)
    {
        var transform = collider.Transform;
        collider.CachedStamp = transform.ChangeStamp;
        collider.CachedDepth = transform.Position.Z;
        collider.CachedScale = transform.LossyScale;
        collider.MaterialVersion = collider.Material.Version;
    }

    /// <summary>Before a step: bodies go where their transforms were put, and colliders that moved, resized or changed material follow.</summary>
    private void FollowScene()
    {
        // Bodies and colliders are looked at only when a transform that carries one was set by hand, or a material changed.
        var materialEdits = PhysicsMaterial.Edits;
        if (!_shapesMoved && materialEdits == _materialEditsSeen)
        {
            return;
        }

        _shapesMoved = false;
        _materialEditsSeen = materialEdits;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            if (rigidbody.FollowTransform())
            {
                RebuildCollidersOf(rigidbody);
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var stamp = collider.Transform.ChangeStamp;
            if (stamp != collider.CachedStamp && HasMovedItsShape(collider, stamp))
            {
                Rebuild(collider);
            }
            else if (collider.MaterialVersion != collider.Material.Version)
            {
                ApplyMaterial(collider);
            }
        }
    }

    private static bool HasMovedItsShape(Collider collider, long stamp)
    {
        collider.CachedStamp = stamp;
        if (collider.Host is null)
        {
            return true;
        }

        if (collider.Host.SolverStamp == stamp)
        {
            return false;
        }

        // A body's own moves are the solver's; only a new size or depth changes its shapes.
        var transform = collider.Transform;
        return collider.CachedScale != transform.LossyScale || collider.CachedDepth != transform.Position.Z;
    }

    private void RebuildCollidersOf(Rigidbody rigidbody)
    {
        var components = rigidbody.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsRegistered: true } collider)
            {
                Rebuild(collider);
            }
        }
    }

    private void AddShape(Collider collider, PlaneFootprint footprint)
    {
        var rigidbody = collider.SceneObject.GetComponent<Rigidbody>();
        Body body;
        if (rigidbody?.Body is { } dynamicBody)
        {
            body = dynamicBody;
            collider.Host = rigidbody;
        }
        else
        {
            body = _world.CreateBody(new AetherVector2(footprint.Center.X, footprint.Center.Y), 0f, BodyType.Static);
            body.Tag = collider;
            collider.StaticBody = body;
        }

        var position = body.Position;
        var fixture = body.CreateFixture(footprint.CreateShape(new System.Numerics.Vector2(position.X, position.Y), body.Rotation, 1f));
        fixture.Tag = collider;
        fixture.IsSensor = collider.IsTrigger;
        collider.Fixture = fixture;
        collider.PlaneArea = footprint.Area;
        ApplyMaterial(collider);
    }

    private void RemoveShape(Collider collider)
    {
        if (collider.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
        }
        else if (collider.Fixture is { } fixture && collider.Host?.Body is { } body)
        {
            body.Remove(fixture);
        }

        collider.Fixture = null;
        collider.StaticBody = null;
        collider.Host = null;
    }

    private void ApplyMaterial(Collider collider)
    {
        NoteBodiesMayWake();
        var material = collider.Material;
        collider.MaterialVersion = material.Version;
        if (collider.Fixture is { } fixture)
        {
            fixture.Friction = material.Friction;
            fixture.Restitution = material.Bounce;
        }
    }
}
