using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;

namespace TableFlick.Game.Tests.Support;

public static class RuntimeLookups
{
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
}
