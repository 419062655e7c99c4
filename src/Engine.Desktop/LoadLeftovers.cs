using SkiaSharp;
using TableFlick.Engine.Desktop.Rendering;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// What a scene load leaves behind, handed back once its first frames are drawn: building a scene and painting its
/// pictures and labels makes megabytes of garbage in one go, and the collector keeps the memory it took for them, as
/// the C heap keeps its freed pages. Once the scene's pictures are uploaded, a compacting collection and a trim give
/// that memory back (about 3 ms, once per load); a steady frame allocates nothing, so it stays given back. Skia's
/// glyph and resource caches and the driver's shader compiler are let go first: the scene's labels are pictures by
/// then, and the programs are compiled; Skia's only when something was painted or rasterised since the last load, as a
/// launch that reads every picture from disk never loads Skia at all.
/// </summary>
internal sealed class LoadLeftovers(Action release)
{
    // The first frame of a scene shapes its labels and uploads its pictures; the next ones draw what it made.
    internal const int FramesAfterLoad = 2;

    private int _loadSeen;
    private long _releaseAtFrame = -1;

    public LoadLeftovers(ContentCache? cache)
        : this(ReleaseWith(cache))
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

    private static Action ReleaseWith(ContentCache? cache)
    {
        var missesSeen = 0;
        return () =>
        {
            if (cache is null || cache.Misses != missesSeen)
            {
                SKGraphics.PurgeAllCaches();
                missesSeen = cache?.Misses ?? 0;
            }

            Release();
        };
    }

    private static void Release()
    {
        ShaderCompiler.Release();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
