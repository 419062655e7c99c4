using TableFlick.Engine.Desktop.Demo;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Scenes;

namespace TableFlick.App;

/// <summary>Every scene the program can show.</summary>
public static class Scenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        DemoScene.Register(scenes);
        GameScenes.Register(scenes);
    }

    /// <summary>Whether <paramref name="name"/> is one of them, asked before the game's runtime is made.</summary>
    public static bool Exist(string name, Log log)
    {
        var scenes = new SceneManager(log);
        RegisterAll(scenes);
        return scenes.IsRegistered(name);
    }
}
