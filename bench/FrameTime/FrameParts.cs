/*
 * Splits the cost of a frame into parts by timing four ways of filling the same window, one after
 * another, for each chosen screen. Run captures a screen's draw list once, then in each pass times
 * a clear and swap, EarlierReplay, ReplayLoop and the engine's own frame. The replays repeat the
 * captured list unchanged while the engine's frames go on running the game. Results go to the
 * console through Line, with percentiles from Stats.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TableFlick.Benchmarks.Table;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Rendering;
using TableFlick.Game.Persistence;
using RayColor = Raylib_cs.Color;

namespace TableFlick.FrameTime;

/// <summary>
/// Where a drawn frame's time goes, each screen's frames taken in turn in one window: a bare clear and swap (what
/// the machine charges for showing any frame), the screen's draw list replayed the way the backend once drew it
/// (into a picture texture, then copied into the window, every draw reading its texture and blended) and the way it
/// draws now, and the engine's own frame; with the collections that fell in the engine's frames.
///   frame-parts [--frames N] [--screens Menu-ux,Game-ux]
/// </summary>
internal static class FrameParts
{
    public static int Run(string[] args)
    {
        var frames = WindowTable.Option(args, "--frames") is { } count ? int.Parse(count, CultureInfo.InvariantCulture) : 300;
        var screens = WindowTable.Option(args, "--screens")?.Split(',') ?? [SceneNames.Menu, SceneNames.Config, SceneNames.Game, SceneNames.Shop];
        var runtime = ScreenFrames.NewGame();
        // The platform comes first because both replays need its open window to create GPU
        // resources. Usings are released in reverse, so the replays free theirs before the window
        // closes. VSync is off, since waiting for the display would hide the differences between
        // the parts.
        using (var platform = new DesktopPlatform(new DesktopOptions { VSync = false, Audio = false, Title = "TableFlick frame parts" }, runtime))
        using (var replay = new ReplayLoop())
        using (var before = new EarlierReplay())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames of each, in turn; llvmpipe threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}"));
            foreach (var screen in screens)
            {
                var captured = ScreenFrames.Capture(screen, runtime, platform);
                var swap = new double[frames];
                var earlier = new double[frames];
                var now = new double[frames];
                var engine = new double[frames];
                var collections = 0;
                // Taking the four in turn within each pass lets a slow spell of the machine fall
                // on all of them alike.
                for (var i = 0; i < frames; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    ReplayLoop.ClearAndSwap(captured.Background);
                    swap[i] = Stats.Milliseconds(start);
                    start = Stopwatch.GetTimestamp();
                    before.Frame(captured);
                    earlier[i] = Stats.Milliseconds(start);
                    start = Stopwatch.GetTimestamp();
                    replay.Frame(captured);
                    now[i] = Stats.Milliseconds(start);
                    // Read just around the engine's frame, so collections that fall in the other
                    // three parts are left out of the count.
                    var gen0 = GC.CollectionCount(0);
                    start = Stopwatch.GetTimestamp();
                    ScreenFrames.Engine(runtime, platform);
                    engine[i] = Stats.Milliseconds(start);
                    collections += GC.CollectionCount(0) - gen0;
                }

                Console.WriteLine($"{screen} ({captured.Draws.Count} meshes); collections in the engine's frames: {collections}");
                Line("clear and swap", swap);
                Line("replay, drawn as before", earlier);
                Line("replay, drawn as now", now);
                Line("engine frame", engine);
                // Divides the medians of the two series, unlike Stats.Paired, which takes the
                // median of per-round ratios: 6 ms against 8 ms prints 0.750. Below 1 means the
                // present way is faster.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  replay now / before: median {Stats.Median(now) / Stats.Median(earlier):F3}, p99 {Stats.Percentile(now, 0.99) / Stats.Percentile(earlier, 0.99):F3}"));
            }
        }

        runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// Needs at least one time, because Max throws on an empty array. With 300 frames the p99 is
    /// the 297th fastest, so three frames may be slower.
    /// </summary>
    private static void Line(string name, double[] times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-26} median {Stats.Median(times),6:F2} ms  p90 {Stats.Percentile(times, 0.9),6:F2}  p99 {Stats.Percentile(times, 0.99),6:F2}  max {times.Max(),6:F2}"));

    /// <summary>The draw list as the backend drew it before: into a 1280x720 texture, then blended into the window.</summary>
    private sealed class EarlierReplay : IDisposable
    {
        /// <summary>
        /// A fixed 1280x720 picture whatever the window's size; Frame scales it to fit at the end.
        /// </summary>
        private readonly RenderTexture2D _picture = Raylib.LoadRenderTexture(1280, 720);
        private readonly LitShader _shader = new();
        private Raylib_cs.Material _material = Raylib.LoadMaterialDefault();

        public unsafe void Frame(CapturedFrame frame)
        {
            var draws = frame.Draws;
            Raylib.BeginTextureMode(_picture);
            Raylib.ClearBackground(frame.Background);
            Raylib.BeginMode3D(frame.Camera);
            // Culling is global GL state, so it is switched off for the meshes and must be
            // restored before anything else draws.
            Rlgl.DisableBackfaceCulling();
            for (var i = 0; i < draws.Count; i++)
            {
                var draw = draws[i];
                // Maps is a pointer, so these writes change the one material that each draw
                // reuses; everything that varies between draws has to be set again here.
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
                _material.Shader = _shader.Textured(draw.Unlit);
                Raylib.DrawMesh(draw.Mesh, _material, draw.Transform);
            }

            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RayColor.Black);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1280, 720);
            // The source height is negative because a render texture is stored bottom row first; a
            // positive height would show the picture upside down.
            Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, 1280, -720), new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, RayColor.White);
            Raylib.EndDrawing();
        }

        public unsafe void Dispose()
        {
            // The material only borrows the last draw's texture and one of the shaders held by
            // _shader, so both references are cleared before _shader is disposed of.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            _material.Shader = default;
            _shader.Dispose();
            Raylib.UnloadRenderTexture(_picture);
        }
    }
}
