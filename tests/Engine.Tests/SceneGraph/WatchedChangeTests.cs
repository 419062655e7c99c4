/*
 * Checks which changes raise Runtime.WatchedChanges and which leave it as it was. The constructor
 * builds one small tree and sets the watches; each theory case then reads the count, makes one
 * change and reads it again. Under the root stands a parent with three children: the piece, which
 * has a child of its own, the shown object and the unwatched one. The piece is watched for
 * transform and visibility, the shown object for visibility alone and the last one for nothing, so
 * the same kind of change can count for one sibling and not for another.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Tests.SceneGraph;

/// <summary>
/// A reader that watches objects skips its look while the runtime's count of watched changes stands: every path that
/// moves a watched transform or switches a watched object must raise it, and what no reader watches must leave it be.
/// </summary>
public sealed class WatchedChangeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _root;
    private readonly SceneObject _parent;
    private readonly SceneObject _piece;
    private readonly SceneObject _child;
    private readonly SceneObject _shown;
    private readonly SceneObject _other;
    private readonly ShapeRenderer _pieceRenderer;
    private readonly ShapeRenderer _shownRenderer;

    public WatchedChangeTests()
    {
        var runtime = _host.Runtime;
        _root = runtime.CreateObject("Root");
        _parent = runtime.CreateObject("Parent");
        _parent.Transform.SetParent(_root.Transform);
        _piece = runtime.CreateObject("Piece");
        _piece.Transform.SetParent(_parent.Transform);
        _pieceRenderer = _piece.AddComponent<ShapeRenderer>();
        _child = runtime.CreateObject("Child of the piece");
        _child.Transform.SetParent(_piece.Transform);
        _shown = runtime.CreateObject("Shown only");
        _shown.Transform.SetParent(_parent.Transform);
        _shownRenderer = _shown.AddComponent<ShapeRenderer>();
        _other = runtime.CreateObject("Unwatched");
        _other.Transform.SetParent(_parent.Transform);

        // The two watches are separate. The one on the transform makes moves count, also those of
        // the ancestors; the one on visibility makes switches count, whether of the object, an
        // ancestor or its renderer.
        _piece.Transform.Watch();
        _piece.WatchVisibility();
        _shown.WatchVisibility();
    }

    /// <summary>
    /// Each value needs an attribute and a branch in the first theory; a value without a branch
    /// changes nothing, so its case fails.
    /// </summary>
    public enum Change
    {
        PieceMoved,
        PieceTurned,
        PieceScaled,
        ParentMoved,
        RootTurned,
        PieceReparented,
        PieceSwitchedOff,
        ParentSwitchedOff,
        PieceSwitchedOnUnderAnInactiveParent,
        PieceRendererSwitchedOff,
        PieceDestroyed,
        ShownRendererSwitchedOff,
        ShownSwitchedOff,
        ShownDestroyed,
        NewlyWatched,
    }

    /// <summary>
    /// Each value needs a branch in the second theory. Without one its case passes and tests
    /// nothing, because an unchanged count is just what is expected there.
    /// </summary>
    public enum Unwatched
    {
        UnwatchedSiblingMoved,
        UnwatchedSiblingSwitchedOff,
        PieceSetWhereItStands,
        PieceRendererSwitchedOnAgain,
        ChildOfThePieceMoved,
        ShownOnlyMoved,
        OldParentMovedAfterTheMove,
        ParentMovedAfterThePieceWasDestroyed,
        WatchedAgain,
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks only for a higher count and not for a certain step, so one change may raise it more
    /// than once.
    /// </summary>
    [Theory]
    [InlineData(Change.PieceMoved)]
    [InlineData(Change.PieceTurned)]
    [InlineData(Change.PieceScaled)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.RootTurned)]
    [InlineData(Change.PieceReparented)]
    [InlineData(Change.PieceSwitchedOff)]
    [InlineData(Change.ParentSwitchedOff)]
    [InlineData(Change.PieceSwitchedOnUnderAnInactiveParent)]
    [InlineData(Change.PieceRendererSwitchedOff)]
    [InlineData(Change.PieceDestroyed)]
    [InlineData(Change.ShownRendererSwitchedOff)]
    [InlineData(Change.ShownSwitchedOff)]
    [InlineData(Change.ShownDestroyed)]
    [InlineData(Change.NewlyWatched)]
    public void A_change_to_what_is_watched_raises_the_count(Change change)
    {
        // Done before the count is read, since these two switches would raise it themselves and
        // hide a missing rise in the real change.
        if (change == Change.PieceSwitchedOnUnderAnInactiveParent)
        {
            _piece.SetActive(false);
            _parent.SetActive(false);
        }

        var before = _host.Runtime.WatchedChanges;
        switch (change)
        {
            case Change.PieceMoved:
                _piece.Transform.Position += Vector3.UnitX;
                break;
            case Change.PieceTurned:
                _piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                break;
            case Change.PieceScaled:
                _piece.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                break;
            case Change.ParentMoved:
                _parent.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                break;
            // The root is two levels above the piece, so the turn has to be passed on through the
            // parent to reach the watch.
            case Change.RootTurned:
                _root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                break;
            // The piece keeps its place in the world, yet the count must rise, as it now hangs
            // from other ancestors.
            case Change.PieceReparented:
                _piece.Transform.SetParent(_root.Transform, keepWorld: true);
                break;
            case Change.PieceSwitchedOff:
                _piece.SetActive(false);
                break;
            case Change.ParentSwitchedOff:
                _parent.SetActive(false);
                break;
            // The piece stays inactive in the hierarchy because its parent is off, but its own
            // switch has changed and that alone must count.
            case Change.PieceSwitchedOnUnderAnInactiveParent:
                _piece.SetActive(true);
                break;
            case Change.PieceRendererSwitchedOff:
                _pieceRenderer.Enabled = false;
                break;
            // The count is compared after a whole frame, so the case does not depend on whether
            // the rise comes inside Destroy or later in the frame.
            case Change.PieceDestroyed:
                _host.Runtime.Destroy(_piece);
                _host.RunFrame();
                break;
            case Change.ShownRendererSwitchedOff:
                _shownRenderer.Enabled = false;
                break;
            case Change.ShownSwitchedOff:
                _shown.SetActive(false);
                break;
            case Change.ShownDestroyed:
                _host.Runtime.Destroy(_shown);
                _host.RunFrame();
                break;
            // The start of a watch is itself a change; otherwise a reader that skips on an equal
            // count would not take its first look at the new object.
            case Change.NewlyWatched:
                _other.Transform.Watch();
                break;
        }

        Assert.True(_host.Runtime.WatchedChanges > before, $"{change} left the count at {before}");
    }

    [Theory]
    [InlineData(Unwatched.UnwatchedSiblingMoved)]
    [InlineData(Unwatched.UnwatchedSiblingSwitchedOff)]
    [InlineData(Unwatched.PieceSetWhereItStands)]
    [InlineData(Unwatched.PieceRendererSwitchedOnAgain)]
    [InlineData(Unwatched.ChildOfThePieceMoved)]
    [InlineData(Unwatched.ShownOnlyMoved)]
    [InlineData(Unwatched.OldParentMovedAfterTheMove)]
    [InlineData(Unwatched.ParentMovedAfterThePieceWasDestroyed)]
    [InlineData(Unwatched.WatchedAgain)]
    public void What_no_reader_watches_leaves_the_count_alone(Unwatched change)
    {
        // Moving or destroying the piece is a watched change in its own right, so it has to be
        // over before the count is read.
        if (change == Unwatched.OldParentMovedAfterTheMove)
        {
            _piece.Transform.SetParent(_root.Transform);
        }
        else if (change == Unwatched.ParentMovedAfterThePieceWasDestroyed)
        {
            _host.Runtime.Destroy(_piece);
        }

        // Lets the preparation settle, so that a rise it causes during a frame is already part of
        // the count read next.
        _host.RunFrame();
        var before = _host.Runtime.WatchedChanges;
        switch (change)
        {
            case Unwatched.UnwatchedSiblingMoved:
                _other.Transform.Position += Vector3.UnitY;
                break;
            case Unwatched.UnwatchedSiblingSwitchedOff:
                _other.SetActive(false);
                break;
            // Writing back the values that are already there, or switching on what is on, must not
            // count, or readers would look again for nothing.
            case Unwatched.PieceSetWhereItStands:
                _piece.Transform.Position = _piece.Transform.Position;
                _piece.Transform.LocalRotation = _piece.Transform.LocalRotation;
                _piece.SetActive(true);
                break;
            case Unwatched.PieceRendererSwitchedOnAgain:
                _pieceRenderer.Enabled = true;
                break;
            // Moves are passed down the tree and not up, so the piece stands still when its child
            // moves.
            case Unwatched.ChildOfThePieceMoved:
                _child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
                break;
            case Unwatched.ShownOnlyMoved:
                _shown.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
                break;
            // In both cases the piece no longer hangs from the parent, and the siblings left there
            // have no transform watch. The count would rise if the parent still held on to the
            // watch of a piece that was moved away or destroyed.
            case Unwatched.OldParentMovedAfterTheMove:
            case Unwatched.ParentMovedAfterThePieceWasDestroyed:
                _parent.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
                break;
            // A repeated watch adds nothing, unlike the first watch in NewlyWatched.
            case Unwatched.WatchedAgain:
                _piece.Transform.Watch();
                _piece.WatchVisibility();
                break;
        }

        Assert.Equal(before, _host.Runtime.WatchedChanges);
    }
}
