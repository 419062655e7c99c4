using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Input;

/// <summary>
/// Pointer events on colliders: the press whose camera ray hits a collider makes that object the pressed one;
/// it is dragged every frame while the pointer is held and released wherever the pointer goes up. When an overlay takes
/// the input while the pointer is held, the press is cancelled instead: no release, so no action it would trigger.
/// </summary>
internal sealed class PointerDispatcher(Runtime runtime)
{
    public SceneObject? Pressed { get; private set; }

    public void Dispatch()
    {
        var input = runtime.Input;
        if (input.PointerPressed && Pressed is null)
        {
            Pressed = HitUnderPointer();
            if (Pressed is not null)
            {
                Send(Pressed, static c => c.OnPointerPress(), "OnPointerPress");
            }
        }

        if (Pressed is null)
        {
            return;
        }

        if (Pressed.IsDestroyed || !Pressed.ActiveInHierarchy)
        {
            Pressed = null;
        }
        else if (input.PointerHeld)
        {
            Send(Pressed, static c => c.OnPointerDrag(), "OnPointerDrag");
        }
        else
        {
            var released = Pressed;
            Pressed = null;
            if (input.PointerReleased)
            {
                Send(released, static c => c.OnPointerRelease(), "OnPointerRelease");
            }
            else
            {
                Send(released, static c => c.OnPointerCancel(), "OnPointerCancel");
            }
        }
    }

    private SceneObject? HitUnderPointer()
    {
        var camera = runtime.MainCamera;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(runtime.Input.PointerPosition);
        return runtime.Physics.Raycast(ray, float.PositiveInfinity, Layers.DefaultRaycast, out var hit) ? hit.SceneObject : null;
    }

    private void Send(SceneObject target, Action<Component> handler, string name)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsCreated)
            {
                runtime.Invoke(components[i], handler, name);
            }
        }
    }
}
