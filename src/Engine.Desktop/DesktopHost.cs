using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Desktop;

/// <summary>Runs the game in a window until it is closed or the game quits, then shuts down the same way in both cases.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Runs the game and returns where the window stood at the end and whether a final screenshot asked for is missing;
    /// throws <see cref="WindowUnavailableException"/>, after the same shutdown, when no window opens.
    /// </summary>
    public static DesktopRun Run(Runtime runtime, DesktopOptions options)
    {
        try
        {
            using var platform = new DesktopPlatform(options, runtime);
            FrameLoop.Run(runtime, platform);
            return new DesktopRun(platform.Placement, options.FinalScreenshot is not null && !platform.FinalScreenshotDone);
        }
        finally
        {
            runtime.Shutdown();
            runtime.Preferences.Dispose();
            runtime.Log.Info("TableFlick closed.");
        }
    }
}

/// <summary>How a run of the window ended.</summary>
public readonly record struct DesktopRun(WindowPlacement Placement, bool FinalScreenshotMissing);
