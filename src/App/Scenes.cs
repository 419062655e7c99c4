using TableFlick.Engine.Desktop.Demo;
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
}
