namespace TableFlick.Engine.Hosting;

/// <summary>What a backend gives the frame loop: time, input, a picture and sound.</summary>
public interface IPlatform
{
    /// <summary>The window was closed.</summary>
    bool IsCloseRequested { get; }

    /// <summary>Wall-clock seconds since the previous frame.</summary>
    double ReadFrameTime();

    /// <summary>Reports the current pointer, fingers and keys into the runtime's input state.</summary>
    void PollInput(Runtime runtime);

    /// <summary>Draws the render model and plays the frame's sounds.</summary>
    void Present(Runtime runtime);
}

/// <summary>The frame loop: poll, step, present, until the window closes or the game quits.</summary>
public static class FrameLoop
{
    public static void Run(Runtime runtime, IPlatform platform)
    {
        while (!platform.IsCloseRequested && !runtime.Scenes.QuitRequested)
        {
            var delta = platform.ReadFrameTime();
            platform.PollInput(runtime);
            runtime.Frame(delta);
            platform.Present(runtime);
        }
    }
}
