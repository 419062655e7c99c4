using nkast.Aether.Physics2D.Dynamics.Contacts;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;

namespace TableFlick.Engine.Physics;

/// <summary>
/// Contacts that began during a step, held until the step is over and then sent to both objects:
/// two solid colliders make a contact-begin, a solid collider and a trigger a trigger-enter.
/// </summary>
internal sealed class ContactEvents
{
    private readonly List<Began> _pending = new(64);

    public ContactEvents() => OnBeginContact = Collect;

    /// <summary>Hooked into the solver once; a stored delegate, so collecting allocates nothing.</summary>
    public nkast.Aether.Physics2D.Dynamics.BeginContactDelegate OnBeginContact { get; }

    public void Deliver(Runtime runtime)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var began = _pending[i];
            if (began.IsTrigger)
            {
                runtime.DeliverTriggerEnter(began.A, began.B);
            }
            else
            {
                runtime.DeliverContactBegin(began.A, began.B);
            }
        }

        _pending.Clear();
    }

    public void Clear() => _pending.Clear();

    private bool Collect(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        if (a.IsTrigger && b.IsTrigger)
        {
            return true;
        }

        var began = a.IsTrigger ? new Began(a.SceneObject, b.SceneObject, true)
            : b.IsTrigger ? new Began(b.SceneObject, a.SceneObject, true)
            : new Began(a.SceneObject, b.SceneObject, false);
        if (!AlreadyPending(began))
        {
            _pending.Add(began);
        }

        return true;
    }

    // Two colliders of one object touching the same other object make one event, not two.
    private bool AlreadyPending(Began began)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var other = _pending[i];
            if (other.IsTrigger == began.IsTrigger &&
                ((other.A == began.A && other.B == began.B) || (!began.IsTrigger && other.A == began.B && other.B == began.A)))
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Began(SceneObject A, SceneObject B, bool IsTrigger);
}
