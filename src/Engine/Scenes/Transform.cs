using System.Numerics;
using TableFlick.Engine.Mathematics;

namespace TableFlick.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private long _changed;
    private int _shapesBelow;
    private int _ownShapes;
    private int _watchedBelow;
    private int _viewsBelow;
    private bool _watched;
    private long _matrixStamp = -1;
    private Matrix4x4 _localToWorld;
    private long _inverseStamp = -1;
    private Matrix4x4 _worldToLocal;
    private long _rotationStamp = -1;
    private Quaternion _rotation;

    // Kept here as well as on the object: every touch needs it, and the object's fields are on another cache line.
    private readonly Hosting.Runtime _runtime;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _runtime = owner.Runtime;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                Touch();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => SetLocalRotation(Mathematics.Rotation.FromEuler(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Touch();
            }
        }
    }

    /// <summary>
    /// Rises whenever this transform or one of its ancestors changes (each change takes a new, larger stamp),
    /// so a cached world pose, or anything read from it, can be checked without recomputing it.
    /// </summary>
    public long ChangeStamp
    {
        get
        {
            var stamp = _changed;
            for (var ancestor = Parent; ancestor is not null; ancestor = ancestor.Parent)
            {
                stamp = Math.Max(stamp, ancestor._changed);
            }

            return stamp;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // The parent's matrix is kept while the child moves, so a moving child's position needs no matrix of its own.
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            var stamp = ChangeStamp;
            if (stamp != _rotationStamp)
            {
                _rotation = Quaternion.Concatenate(_localRotation, Parent.Rotation);
                _rotationStamp = stamp;
            }

            return _rotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>Scale of the object in the world, ignoring any shear of rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.ParentsScale();

    // The walk up is kept out of the property, so that a root's case, the common one, inlines at every caller.
    private Vector3 ParentsScale() => Parent is null ? LocalScale : LocalScale * Parent.ParentsScale();

    /// <summary>The world rotation applied to (0, 0, 1).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world rotation applied to (1, 0, 0).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world rotation applied to (0, 1, 0).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Kept until this transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var stamp = ChangeStamp;
            if (stamp != _matrixStamp)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _matrixStamp = stamp;
            }

            return _localToWorld;
        }
    }

    /// <summary>Kept like <see cref="LocalToWorld"/>: every world position set on a child goes through its parent's.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var stamp = ChangeStamp;
            if (stamp != _inverseStamp)
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseStamp = stamp;
            }

            return _worldToLocal;
        }
    }

    /// <summary>Attaches this transform to <paramref name="parent"/>; with <paramref name="keepWorld"/> it stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException($"\"{SceneObject.Name}\" cannot be its own ancestor.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        Parent?._children.Remove(this);
        Parent?.CountBelow(-_shapesBelow, -_watchedBelow, -_viewsBelow);
        Parent = parent;
        parent?.CountBelow(_shapesBelow, _watchedBelow, _viewsBelow);
        Touch();
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }

        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The physics' write of a moved body: the world position if <paramref name="moved"/>, the world rotation if
    /// <paramref name="turned"/>, as the two setters would leave them, counted as one change.
    /// </summary>
    internal void SetSolvedPose(bool moved, Vector3 position, bool turned, Quaternion rotation)
    {
        if (Parent is not null)
        {
            if (moved)
            {
                Position = position;
            }

            if (turned)
            {
                Rotation = rotation;
            }

            return;
        }

        var changed = false;
        if (moved && _localPosition != position)
        {
            _localPosition = position;
            changed = true;
        }

        if (turned)
        {
            rotation = Quaternion.Normalize(rotation);
            if (_localRotation != rotation)
            {
                _localRotation = rotation;
                changed = true;
            }
        }

        if (changed)
        {
            Touch();
        }
    }

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Watched from now on: a change of this transform or of an ancestor raises <see cref="Hosting.Runtime.WatchedChanges"/>.
    /// Watching raises it too, so that a reader's next look takes the transform in.
    /// </summary>
    public void Watch()
    {
        if (_watched)
        {
            return;
        }

        _watched = true;
        CountBelow(0, 1, 0);
        SceneObject.Runtime.NoteWatchedChange();
    }

    // A destroyed child leaves its parent, and what it watched is no longer watched.
    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        child.CountBelow(0, -child._watchedBelow, -child._viewsBelow);
    }

    /// <summary>A camera on this transform came or went: a change here or above moves a view, which the runtime announces.</summary>
    internal void CountView(int change) => CountBelow(0, 0, change);

    /// <summary>Whether a collider or a body stands below this transform, not only on it: its moves carry them along.</summary>
    internal bool CarriesShapes => _shapesBelow != _ownShapes;

    /// <summary>A collider or a body on this transform came or went: its moves, and those above it, are the physics' business.</summary>
    internal void CountShapes(int change)
    {
        _ownShapes += change;
        CountBelow(change, 0, 0);
    }

    // Counted on this transform and every ancestor: a move here carries what stands at or below it.
    private void CountBelow(int shapes, int watched, int views)
    {
        for (var transform = this; transform is not null; transform = transform.Parent)
        {
            transform._shapesBelow += shapes;
            transform._watchedBelow += watched;
            transform._viewsBelow += views;
        }
    }

    // Setting what is already there is no change: game code that writes a pose every frame leaves the caches alone.
    private void SetLocalRotation(Quaternion rotation)
    {
        if (_localRotation != rotation)
        {
            _localRotation = rotation;
            Touch();
        }
    }

    private void Touch()
    {
        var runtime = _runtime;
        _changed = runtime.NextChangeStamp();
        if (_shapesBelow > 0)
        {
            runtime.Physics.NoteShapeMoved();
        }

        if (_watchedBelow > 0)
        {
            runtime.NoteWatchedChange();
        }

        if (_viewsBelow > 0)
        {
            runtime.NoteViewChange();
        }
    }
}
