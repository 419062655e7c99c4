using System.Diagnostics;
using System.Globalization;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Desktop.Demo;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.FrameTime;

// Frame time of the demo scene through the engine and the desktop backend, against a bare raylib loop drawing the same
// primitives, frame by frame in turn in one window (vsync off). Run under Xvfb for the software-rendering figure:
//   xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run -c Release --project bench/FrameTime -- [--frames 600]
// The benchmark table's window figures: `table [--dry] [--app PUBLISHED_GAME] [--only FIGURE] --out FILE`, where FIGURE
// is one of DrawnFrames, Session, ColdStart, FirstScenesInTheGame, ResidentMemory (the last three need --app).
// Where a drawn frame's time goes, screen by screen: `frame-parts [--frames N] [--screens Menu-ux,Game-ux]`.
switch (args.FirstOrDefault())
{
    case "table":
        return WindowTable.Run(args);
    case "frame-parts":
        return FrameParts.Run(args);
    case "bare-window":
        return WindowTable.BareWindow(int.Parse(args[1], CultureInfo.InvariantCulture));
}

var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
const int WarmUp = 120;

var log = new Log();
var runtime = new Runtime(new InMemoryPreferenceStore(), new RandomSource(1), log);
DemoScene.Register(runtime.Scenes);
runtime.Scenes.Load(DemoScene.Name);
using var platform = new DesktopPlatform(new DesktopOptions { VSync = false, Audio = false, Title = "TableFlick frame time" }, runtime);
using var fonts = new FontSet(null, log);
using var rasterizer = new TextRasterizer(fonts);
using var bare = new BareLoop(rasterizer);

var engineTimes = new double[frames];
var bareTimes = new double[frames];
long allocated = 0;
for (var i = -WarmUp; i < frames; i++)
{
    var start = Stopwatch.GetTimestamp();
    var before = GC.GetAllocatedBytesForCurrentThread();
    platform.PollInput(runtime);
    runtime.Frame(platform.ReadFrameTime());
    platform.Present(runtime);
    var engine = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (i >= 0)
    {
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    start = Stopwatch.GetTimestamp();
    bare.Frame();
    var baseline = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (i >= 0)
    {
        engineTimes[i] = engine;
        bareTimes[i] = baseline;
    }
}

runtime.Shutdown();
var (engineMedian, engineP99) = Summary(engineTimes);
var (bareMedian, bareP99) = Summary(bareTimes);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames} each (after {WarmUp} warm-up), 1280x720, vsync off"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine + backend: median {engineMedian:F3} ms, p99 {engineP99:F3} ms, {allocated / (double)frames:F1} bytes allocated a frame"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib loop: median {bareMedian:F3} ms, p99 {bareP99:F3} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: median {engineMedian / bareMedian:F2}x, p99 {engineP99 / bareP99:F2}x"));

return 0;

static (double Median, double P99) Summary(double[] times)
{
    var sorted = (double[])times.Clone();
    Array.Sort(sorted);
    return (sorted[sorted.Length / 2], sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1]);
}
