namespace TableFlick.Game.Squads;

/// <summary>Keeps the pointer marker under the mouse or finger, on the units' plane.</summary>
public sealed class mouseFollow : Component
{
    // Depth of the screen-to-world conversion: the camera stands 10 in front of the pitch.
    private const float PointerDepth = 10f;

    public float zOffset = -0.5f;
    public Vector3 tmpPosition;

    private Camera? _camera;
    private long _view;
    private Vector2 _pointer;
    private float _z;

    protected override void OnStart()
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, zOffset);
    }

    protected override void OnUpdate()
    {
        // Awake while the pointer moves; once a frame finds it still, nothing moves the marker until the pointer or the
        // view does.
        if (!follow())
        {
            Runtime.WakeOnPointer(this);
            Runtime.WakeOnViewChange(this);
            Sleep();
        }
    }

    /// <summary>Puts the marker under the pointer; false when it already stood there.</summary>
    private bool follow()
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var pointer = Runtime.Input.PointerPosition;
        var view = camera.ViewVersion;

        // The marker stays where it is while neither the pointer nor the camera's view moved.
        if (camera == _camera && view == _view && pointer == _pointer && zOffset == _z)
        {
            return false;
        }

        _camera = camera;
        _view = view;
        _pointer = pointer;
        _z = zOffset;
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, PointerDepth));
        tmpPosition = world;
        Transform.Position = new Vector3(world.X, world.Y, zOffset);
        return true;
    }
}
