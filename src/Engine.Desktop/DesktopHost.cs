using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Desktop;

/// <summary>Runs the game in a window until it is closed or the game quits, then shuts down the same way in both cases.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Runs the game and returns where the window stood at the end and whether a final screenshot asked for is missing;
    /// throws <see cref="WindowUnavailableException"/>, after the same shutdown, when no window opens. The window opens
    /// while <paramref name="preparing"/> makes the runtime, and the runtime's first frame is stepped on that worker as
    /// soon as it is made, so the window shows it without waiting for its scene to be built; an error of either is
    /// thrown here once the window is open.
    /// </summary>
    public static DesktopRun Run(Task<Runtime> preparing, DesktopOptions options, Log log)
    {
        ArgumentNullException.ThrowIfNull(preparing);
        ArgumentNullException.ThrowIfNull(log);
        var firstFrame = preparing.ContinueWith(static prepared => StepFirstFrame(prepared.GetAwaiter().GetResult()), TaskScheduler.Default);
        try
        {
            using var platform = new DesktopPlatform(options, log, firstFrame.GetAwaiter().GetResult);
            FrameLoop.Run(preparing.Result, platform, firstFrameStepped: true);
            return new DesktopRun(platform.Placement, options.FinalScreenshot is not null && !platform.FinalScreenshotDone);
        }
        finally
        {
            // A window that did not open leaves the worker to end on its own; what it opened must still be closed.
            ((IAsyncResult)firstFrame).AsyncWaitHandle.WaitOne();
            if (preparing.IsCompletedSuccessfully)
            {
                var runtime = preparing.Result;
                runtime.Shutdown();
                runtime.Preferences.Dispose();
                log.Info("TableFlick closed.");
            }
        }
    }

    private static Runtime StepFirstFrame(Runtime runtime)
    {
        runtime.Frame(0);
        return runtime;
    }
}

/// <summary>How a run of the window ended.</summary>
public readonly record struct DesktopRun(WindowPlacement Placement, bool FinalScreenshotMissing);
