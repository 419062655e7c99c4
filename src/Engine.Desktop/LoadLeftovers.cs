using SkiaSharp;
using TableFlick.Engine.Desktop.Rendering;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// What a scene load leaves behind, handed back once its first frames are drawn: building a scene and painting its
/// pictures and labels makes megabytes of garbage in one go, and the collector keeps the memory it took for them, as
/// the C heap keeps its freed pages. Once the scene's pictures are uploaded, a compacting collection and a trim give
/// that memory back (about 3 ms, once per load); a steady frame allocates nothing, so it stays given back. Skia's
/// glyph and resource caches and the driver's shader compiler are let go first: the scene's labels are pictures by
/// then, and the programs are compiled.
/// </summary>
internal sealed class LoadLeftovers(Action release)
{
    // The first frame of a scene shapes its labels and uploads its pictures; the next ones draw what it made.
    internal const int FramesAfterLoad = 2;

    private int _loadSeen;
    private long _releaseAtFrame = -1;

    public LoadLeftovers()
        : this(Release)
    {
    }

    /// <summary>Called after each drawn frame with the scene manager's count of loads.</summary>
    public void AfterFrame(int loadsDone, long framesPresented)
    {
        if (loadsDone != _loadSeen)
        {
            _loadSeen = loadsDone;
            _releaseAtFrame = framesPresented + FramesAfterLoad;
        }

        if (framesPresented == _releaseAtFrame)
        {
            release();
        }
    }

    private static void Release()
    {
        SKGraphics.PurgeAllCaches();
        ShaderCompiler.Release();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
