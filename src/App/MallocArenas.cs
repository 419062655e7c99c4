using System.Runtime.InteropServices;

namespace TableFlick.App;

/// <summary>
/// glibc gives every thread that allocates a heap of its own (an arena) and seldom hands an arena's freed pages back:
/// the thread that paints the pictures at start, the runtime's background compiler and the GL driver's threads would
/// each keep a few megabytes. Two arenas serve a game that draws on one thread (about 6–10 MB less in a match).
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMaxOption = -8;
    private const int Arenas = 2;

    /// <summary>Called first thing: threads started later share the arenas.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(ArenaMaxOption, Arenas);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library, without glibc's arenas: nothing to limit.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int option, int value);
}
