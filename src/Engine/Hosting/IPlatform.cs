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
    /// <summary>The longest frame time the game is told of: a machine that slept or a clock that jumped counts as one second.</summary>
    public const double MaxFrameTime = 1.0;

    /// <param name="firstFrameStepped">
    /// The runtime's first frame was stepped already, before the platform was ready (on another thread, beside the
    /// window opening): it is shown first, and the loop goes on from the next frame.
    /// </param>
    public static void Run(Runtime runtime, IPlatform platform, bool firstFrameStepped = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(platform);
        if (firstFrameStepped && !platform.IsCloseRequested && !runtime.Scenes.QuitRequested)
        {
            platform.Present(runtime);
        }

        while (!platform.IsCloseRequested && !runtime.Scenes.QuitRequested)
        {
            var delta = Clamp(platform.ReadFrameTime());
            platform.PollInput(runtime);
            runtime.Frame(delta);
            platform.Present(runtime);
        }
    }

    /// <summary>A wall clock can stand still, run back or jump; the game's clocks only ever move on, by at most a second.</summary>
    public static double Clamp(double frameTime) =>
        double.IsNaN(frameTime) || frameTime <= 0 ? 0 : Math.Min(frameTime, MaxFrameTime);
}
