using Raylib_cs;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Rendering;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using RayColor = Raylib_cs.Color;

namespace TableFlick.FrameTime;

/// <summary>One screen's draw list as the engine drew it: what a bare replay draws.</summary>
internal sealed record CapturedFrame(List<CapturedDraw> Draws, Camera3D Camera, RayColor Background);

/// <summary>The game's screens in a window, frame by frame, as the window figures drive them.</summary>
internal static class ScreenFrames
{
    /// <summary>The game with no adverts, on its main menu.</summary>
    public static Runtime NewGame()
    {
        AdvertSettings.Current = AdvertSettings.Off;
        var runtime = new Runtime(new InMemoryPreferenceStore(), new RandomSource(1), new Log());
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.Load(SceneNames.Menu);
        return runtime;
    }

    /// <summary>One whole frame of the game: input, the frame, drawing, presenting.</summary>
    public static void Engine(Runtime runtime, DesktopPlatform platform)
    {
        platform.PollInput(runtime);
        runtime.Frame(platform.ReadFrameTime());
        platform.Present(runtime);
    }

    /// <summary>Loads <paramref name="screen"/>, lets it settle for a second of frames, and captures the next frame's draw list.</summary>
    public static CapturedFrame Capture(string screen, Runtime runtime, DesktopPlatform platform)
    {
        runtime.Scenes.Load(screen);
        for (var i = 0; i < 60; i++)
        {
            Engine(runtime, platform);
        }

        var draws = new List<CapturedDraw>();
        platform.Renderer.Capture = draws;
        Engine(runtime, platform);
        platform.Renderer.Capture = null;
        var background = runtime.MainCamera is { } main ? DrawingFrame.ToRay(main.Background) : RayColor.Black;
        return new CapturedFrame(draws, platform.Renderer.LastCamera, background);
    }
}
