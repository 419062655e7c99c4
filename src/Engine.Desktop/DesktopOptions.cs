using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Desktop;

/// <summary>How the desktop backend opens its window and what it does besides drawing.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "TableFlick";

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Where the window stood last time: its position is restored when that display is still there.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>The window's icon, asked for once the first frame is shown (so it can be drawn meanwhile).</summary>
    public Func<Texture?>? Icon { get; init; }

    /// <summary>Waits for the display between frames; off for frame-time measurements.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The typefaces labels are drawn with; the installed fonts when not given. The caller keeps and disposes them.</summary>
    public Text.FontSet? Fonts { get; init; }

    /// <summary>Where label pictures are kept between launches; every label is rasterised when not given.</summary>
    public ContentCache? Cache { get; init; }

    /// <summary>Where F12 writes screenshots.</summary>
    public string ScreenshotFolder { get; init; } = ".";

    /// <summary>Ends the program after this many frames (0: run until closed).</summary>
    public int StopAfterFrames { get; init; }

    /// <summary>Written after the last frame when <see cref="StopAfterFrames"/> is set.</summary>
    public string? FinalScreenshot { get; init; }

    /// <summary>Closes the window at the next frame, as its close button does (the program's signals use it).</summary>
    public CancellationToken CloseRequested { get; init; }

    /// <summary>Asked after each frame is drawn: a file to write that frame's picture to, or null (a scripted tour of the screens).</summary>
    public Func<Runtime, string?>? PictureWanted { get; init; }

    /// <summary>Plays sound; off for measurements and tools.</summary>
    public bool Audio { get; init; } = true;
}
