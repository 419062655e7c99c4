using TableFlick.Engine.Desktop.Demo;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Scenes;

namespace TableFlick.App;

/// <summary>Every scene the program can show, and the one it starts on.</summary>
public static class Scenes
{
    public const string FirstScreen = "Menu-ux";

    public static void RegisterAll(SceneManager scenes)
    {
        DemoScene.Register(scenes);
        GameScenes.Register(scenes);
    }

    public static string StartScene(SceneManager scenes) => scenes.IsRegistered(FirstScreen) ? FirstScreen : DemoScene.Name;
}
