using System.Runtime.InteropServices;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// The C library's heap, which Skia, HarfBuzz, fontconfig, SQLite and the GL driver allocate from. glibc keeps what
/// they free for reuse: each thread's arena keeps its freed pages, and a large block freed once raises the size above
/// which blocks are mapped on their own, so later large blocks (pictures painted, textures copied) stay in the heap
/// after they are freed. Fixed thresholds hand large blocks back to the system as they are freed, and a trim after
/// a scene load gives back the free pages left inside the arenas.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThresholdOption = -1;
    private const int MmapThresholdOption = -3;
    private const int ArenaMaxOption = -8;

    // Blocks from this size up are mapped on their own and unmapped when freed: a few a second in a match (a label's
    // picture), while the software rasteriser's 64 KB blocks of every frame stay below it.
    private const int MappedFrom = 128 * 1024;

    // The free top of a heap is handed back once it is this large. At 128 KB the start was a few per cent slower: the
    // pages handed back while the pictures are painted are faulted in again for the next picture.
    private const int TrimFrom = 512 * 1024;

    // Threads started from here on share two arenas (the runtime's own threads have theirs already).
    private const int Arenas = 2;

    /// <summary>Called first thing, before the threads of the start are begun.</summary>
    public static void Configure()
    {
        Call(static () =>
        {
            _ = Mallopt(ArenaMaxOption, Arenas);
            _ = Mallopt(MmapThresholdOption, MappedFrom);
            _ = Mallopt(TrimThresholdOption, TrimFrom);
        });
    }

    /// <summary>Hands the free pages of every arena back to the system.</summary>
    public static void Trim() => Call(static () => _ = MallocTrim(0));

    /// <summary>
    /// What the heap holds now, across every arena: a leak grows the bytes in use, fragmentation the free bytes the
    /// arenas keep. Zero where the C library is not glibc (or older than 2.33).
    /// </summary>
    public static HeapUsage Usage()
    {
        var usage = default(HeapUsage);
        Call(() =>
        {
            var info = MallInfo2();
            usage = new HeapUsage((long)(info.InUse + info.MappedBytes), (long)info.Free);
        });
        return usage;
    }

    private static void Call(Action glibc)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            glibc();
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library, without glibc's arenas and thresholds: nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    // glibc's struct mallinfo2, field for field.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct MallocInfo
    {
        public readonly nuint Arena;
        public readonly nuint FreeChunks;
        public readonly nuint FastChunks;
        public readonly nuint MappedChunks;
        public readonly nuint MappedBytes;
        public readonly nuint MaxTotal;
        public readonly nuint FastFree;
        public readonly nuint InUse;
        public readonly nuint Free;
        public readonly nuint TopFree;
    }
}

/// <summary>The C heap's bytes handed out (blocks mapped on their own among them) and the free bytes its arenas keep.</summary>
public readonly record struct HeapUsage(long InUseBytes, long FreeBytes);
