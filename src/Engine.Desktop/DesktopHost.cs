using TableFlick.Engine.Diagnostics;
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
        ArgumentNullException.ThrowIfNull(runtime);
        return Run(Task.FromResult(runtime), options, runtime.Log);
    }

    /// <summary>
    /// As <see cref="Run(Runtime, DesktopOptions)"/>, with the window opening while <paramref name="preparing"/> makes
    /// the runtime; an error of the preparation is thrown here once the window is open.
    /// </summary>
    public static DesktopRun Run(Task<Runtime> preparing, DesktopOptions options, Log log)
    {
        ArgumentNullException.ThrowIfNull(preparing);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            using var platform = new DesktopPlatform(options, log, preparing.GetAwaiter().GetResult);
            FrameLoop.Run(preparing.Result, platform);
            return new DesktopRun(platform.Placement, options.FinalScreenshot is not null && !platform.FinalScreenshotDone);
        }
        finally
        {
            // A window that did not open leaves the preparation to end on its own; what it opened must still be closed.
            ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();
            if (preparing.IsCompletedSuccessfully)
            {
                var runtime = preparing.Result;
                runtime.Shutdown();
                runtime.Preferences.Dispose();
                log.Info("TableFlick closed.");
            }
        }
    }
}

/// <summary>How a run of the window ended.</summary>
public readonly record struct DesktopRun(WindowPlacement Placement, bool FinalScreenshotMissing);
