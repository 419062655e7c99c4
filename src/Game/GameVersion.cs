using System.Reflection;

namespace TableFlick.Game;

/// <summary>The game's version, as the build stamped it on this assembly.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
