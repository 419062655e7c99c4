using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;

namespace TableFlick.Game.Tests.Support;

public static class RuntimeLookups
{
    /// <summary>The length of the body's momentum (mass × speed): right after a flick, the impulse it was given.</summary>
    public static float Momentum(this SceneObject unit)
    {
        var body = unit.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"\"{unit.Name}\" has no rigid body.");
        return body.Velocity.Length() * body.Mass;
    }

    /// <summary>The first object named <paramref name="name"/>, active or not.</summary>
    public static SceneObject Named(this Runtime runtime, string name)
    {
        foreach (var candidate in runtime.Objects)
        {
            if (candidate.Name == name)
            {
                return candidate;
            }
        }

        throw new InvalidOperationException($"No object named \"{name}\".");
    }

    /// <summary>Every object with <paramref name="tag"/>, active or not, in the order of creation.</summary>
    public static List<SceneObject> Tagged(this Runtime runtime, string tag)
    {
        var found = new List<SceneObject>();
        foreach (var candidate in runtime.Objects)
        {
            if (candidate.Tag == tag)
            {
                found.Add(candidate);
            }
        }

        return found;
    }

    /// <summary>The one component of kind <typeparamref name="T"/> on an active object.</summary>
    public static T Only<T>(this Runtime runtime)
        where T : class =>
        runtime.FindAllWith<T>() is [var only] ? only : throw new InvalidOperationException($"Expected one {typeof(T).Name}.");

    /// <summary>The text of the label on the object named <paramref name="name"/>.</summary>
    public static string? Text(this Runtime runtime, string name) => runtime.Named(name).GetComponent<TextLabel>()!.Text;

    /// <summary>The main texture of the renderer on the object named <paramref name="name"/> (a unit's or a slot's flag).</summary>
    public static Texture? MainTexture(this Runtime runtime, string name) =>
        runtime.Named(name).GetComponent<Renderer>()!.Material.MainTexture;
}
