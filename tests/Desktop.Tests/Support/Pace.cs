namespace TableFlick.Desktop.Tests.Support;

/// <summary>
/// The only wall-clock pauses of the desktop tests. Real input has to stay down across a frame (raylib keeps only each
/// button's state per frame), and a loop that waits for a signal breathes between two looks. Nothing else waits on time.
/// </summary>
public static class Pace
{
    /// <summary>How long a real key or button stays down, or how long the pointer rests between drag steps.</summary>
    public static void Hold(int milliseconds) => Sleep(milliseconds);

    /// <summary>The pause between two looks at something a loop waits for (a log line, a window, a picture).</summary>
    public static void BetweenPolls(int milliseconds) => Sleep(milliseconds);

#pragma warning disable RS0030 // The one sanctioned use, named above.
    private static void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030
}
