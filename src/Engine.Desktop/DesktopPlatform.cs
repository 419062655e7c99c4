using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TableFlick.Engine.Desktop.Audio;
using TableFlick.Engine.Desktop.Input;
using TableFlick.Engine.Desktop.Rendering;
using TableFlick.Engine.Desktop.Text;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop;

/// <summary>
/// The desktop backend: a resizable window showing the game's fixed-size picture letterboxed, input polling,
/// drawing, sound, screenshots and the development view.
/// </summary>
public sealed class DesktopPlatform : IPlatform, IDisposable
{
    private readonly DesktopOptions _options;
    private readonly Log _log;
    private readonly FontSet _fonts;
    private readonly bool _ownsFonts;
    private readonly TextRasterizer _rasterizer;
    private readonly SceneRenderer _renderer;
    private readonly AudioPlayer? _audio;
    private readonly RawInput? _raw;
    private readonly Keyboard _keyboard;
    private readonly InputPoller _input;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly LoadLeftovers _leftovers;
    private RenderTexture2D _picture;
    private int _pictureWidth;
    private int _pictureHeight;
    private readonly PlayerSettings _settings;
    private double _lastFrameAt;
    private double _windowOpenedAt;
    private bool _fullscreen;
    private PointerCursor _cursor;
    private WindowPlacement? _windowed;

    public DesktopPlatform(DesktopOptions options, Runtime runtime)
        : this(options, runtime.Log, () => runtime)
    {
    }

    /// <summary>
    /// Opens the window, then asks for the runtime: whatever the program still prepares when it asks for the window
    /// goes on beside the window opening, the longest step of a start. If the runtime throws, the window closes again.
    /// </summary>
    public DesktopPlatform(DesktopOptions options, Log log, Func<Runtime> runtime)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(runtime);
        _options = options;
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        // Opened beside the window, which takes longer.
        _audio = options.Audio ? new AudioPlayer(_log) : null;
        Runtime ready;
        try
        {
            OpenWindow(options);
            _windowOpenedAt = _clock.Elapsed.TotalSeconds;
            // The window takes its place before it waits for the runtime, not after the start scene's first frame.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(160, 90);
            Raylib.SetTargetFPS(options.VSync ? DisplayRate() : 0);
            if (options.Placement is { } placement)
            {
                RestorePosition(placement);
            }

            ready = ReadyRuntime(runtime);
        }
        catch
        {
            _audio?.Dispose();
            throw;
        }

        _settings = ready.Settings;
        SyncFullscreen();

        _ownsFonts = options.Fonts is null;
        _fonts = options.Fonts ?? new FontSet(null, _log);
        _rasterizer = new TextRasterizer(_fonts);
        _renderer = new SceneRenderer(new CachedRasterizer(_rasterizer, options.Cache), _log);
        _leftovers = new LoadLeftovers(options.Cache);
        _raw = RawInput.Open(_log);
        _keyboard = new Keyboard(_raw);
        _input = new InputPoller(_raw);
        EnsurePicture(ready.Screen);

        // A desktop display's sleep is the desktop's business: Runtime.Display.SleepTimeout is not applied here.
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
    }

    public bool IsCloseRequested =>
        Raylib.WindowShouldClose() || _options.CloseRequested.IsCancellationRequested ||
        (_options.StopAfterFrames > 0 && FramesPresented >= _options.StopAfterFrames);

    /// <summary>Textures uploaded to the graphics card now, label pictures among them.</summary>
    internal int UploadedTextures => _renderer.UploadedTextures;

    internal int CachedLabels => _renderer.CachedLabels;

    /// <summary>False when a final screenshot was asked for and has not been written.</summary>
    public bool FinalScreenshotDone { get; private set; }

    public long FramesPresented { get; private set; }

    public bool DevView => _settings.DevView;

    /// <summary>The window's last windowed place and size, and whether it is full screen now.</summary>
    public WindowPlacement Placement => _fullscreen && _windowed is { } windowed ? windowed with { Fullscreen = true } : ReadPlacement();

    internal SceneRenderer Renderer => _renderer;

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _pictureWidth, _pictureHeight);

    public double ReadFrameTime()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = now - _lastFrameAt;
        _lastFrameAt = now;
        return delta;
    }

    public void PollInput(Runtime runtime)
    {
        // Raw keys come whatever window has the keyboard: only the game window's are taken.
        var focused = Raylib.IsWindowFocused();
        _raw?.Read(focused ? _keyboard.Frames : null);
        _keyboard.Read(focused);
        HandleWindowKeys(runtime);
        SyncFullscreen();
        _input.Poll(runtime.Input, Letterbox, _keyboard.Frames);
    }

    /// <summary>
    /// Draws the frame. A window of the picture's size is drawn into straight away; any other size gets the picture
    /// drawn into its texture first and then scaled into the letterbox, which costs a second full-window pass.
    /// </summary>
    public void Present(Runtime runtime)
    {
        EnsurePicture(runtime.Screen);
        var straight = Raylib.GetRenderWidth() == _pictureWidth && Raylib.GetRenderHeight() == _pictureHeight;
        if (straight)
        {
            Raylib.BeginDrawing();
            _renderer.Draw(runtime, _settings.DevView);
        }
        else
        {
            Raylib.BeginTextureMode(PictureTexture());
            _renderer.Draw(runtime, _settings.DevView);
            Raylib.EndTextureMode();
        }

        _audio?.Play(runtime.Audio, _settings);
        ShowCursor(runtime.Display.Cursor);
        FramesPresented++;
        WriteScreenshots(runtime, straight);
        if (!straight)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RayColor.Black);
            ShowPicture();
        }

        if (_settings.DevView)
        {
            DrawDevText(runtime);
        }

        ScreenshotKey.HideFromRaylib();
        Raylib.EndDrawing();
        if (FramesPresented == 1)
        {
            LogFirstFrame();
            // Nobody sees the icon a frame later; the first picture does not wait for it.
            if (_options.Icon?.Invoke() is { } icon)
            {
                SetIcon(icon);
            }
        }

        _leftovers.AfterFrame(runtime.Scenes.LoadsDone, FramesPresented);
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _raw?.Dispose();
        _renderer.Dispose();
        _rasterizer.Dispose();
        if (_ownsFonts)
        {
            _fonts.Dispose();
        }

        ReleasePictureTexture();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// How long the program took to show something, and how long the open window waited for it: whatever of the first
    /// scene's build and first step was not done yet when the window opened, then its drawing.
    /// </summary>
    private void LogFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var sinceWindow = _clock.Elapsed.TotalSeconds - _windowOpenedAt;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {sinceStart.TotalMilliseconds:F0} ms after start, {sinceWindow * 1000:F1} ms after the window opened."));
    }

    private void OpenWindow(DesktopOptions options)
    {
        using (DisplayProbe.Connect(_log))
        {
            Raylib.InitWindow(Math.Max(1, options.WindowWidth), Math.Max(1, options.WindowHeight), options.Title);
            if (!Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException("No window could be opened: the display refused an OpenGL window.");
            }
        }
    }

    private static Runtime ReadyRuntime(Func<Runtime> runtime)
    {
        try
        {
            return runtime();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    private static int DisplayRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    private static void DrawDevText(Runtime runtime)
    {
        // On a dark plate: the corner is where the game draws too (a banner, say), and the figures must stay readable.
        Raylib.DrawRectangle(4, 4, 210, 50, new RayColor(0, 0, 0, 170));
        Raylib.DrawFPS(8, 8);
        Raylib.DrawText(runtime.Scenes.ActiveSceneName, 8, 30, 20, RayColor.RayWhite);
    }

    private void HandleWindowKeys(Runtime runtime)
    {
        var keys = _keyboard.Frames;
        var alt = keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt);
        if (keys.WentDown(Key.F11) || (alt && keys.WentDown(Key.Enter)))
        {
            _settings.Fullscreen = !_settings.Fullscreen;
        }

        if (keys.WentDown(Key.F3))
        {
            _settings.DevView = !_settings.DevView;
        }

        // An M typed into a text box is a letter of it.
        if (keys.WentDown(Key.M) && !runtime.Input.TextEntry)
        {
            _settings.Muted = !_settings.Muted;
            runtime.Log.Info(_settings.Muted ? "Sound muted." : "Sound on.");
        }
    }

    /// <summary>The screenshots this frame asks for, read from wherever the picture was just drawn.</summary>
    private void WriteScreenshots(Runtime runtime, bool fromWindow)
    {
        if (_options.StopAfterFrames > 0 && FramesPresented >= _options.StopAfterFrames && _options.FinalScreenshot is not null)
        {
            FinalScreenshotDone = Screenshots.Write(fromWindow, _picture, _options.FinalScreenshot, _log);
        }

        if (_options.PictureWanted?.Invoke(runtime) is { } wanted)
        {
            Screenshots.Write(fromWindow, _picture, wanted, _log);
        }

        if (_keyboard.Frames.WentDown(Key.F12))
        {
            Screenshots.Write(fromWindow, _picture, Screenshots.NextName(_options.ScreenshotFolder), _log);
        }
    }

    // Copied, not blended: the picture's alpha is what see-through art left in it, and blending it onto the black
    // behind would darken every see-through spot that the screenshots show as drawn.
    private void ShowPicture()
    {
        var box = Letterbox;
        var source = new Rectangle(0, 0, _pictureWidth, -_pictureHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_picture.Texture, source, new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, RayColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static unsafe void SetIcon(EngineTexture icon)
    {
        fixed (byte* pixels = icon.ReadPixels())
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private static WindowPlacement ReadPlacement()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), MonitorName(Raylib.GetCurrentMonitor()), false);
    }

    // Back where it stood, only on the same display and only where its corner is still on that display.
    private static void RestorePosition(WindowPlacement placement)
    {
        for (var monitor = 0; monitor < Raylib.GetMonitorCount(); monitor++)
        {
            if (MonitorName(monitor) != placement.Monitor)
            {
                continue;
            }

            var origin = Raylib.GetMonitorPosition(monitor);
            var inside = placement.X >= origin.X && placement.Y >= origin.Y
                         && placement.X < origin.X + Raylib.GetMonitorWidth(monitor) && placement.Y < origin.Y + Raylib.GetMonitorHeight(monitor);
            if (inside)
            {
                Raylib.SetWindowPosition(placement.X, placement.Y);
            }

            return;
        }
    }

    private static unsafe string MonitorName(int monitor) => new string(Raylib.GetMonitorName(monitor));

    // The window's place is asked of the display only when it is needed (each ask is a round trip to the X server and
    // a look through the monitors): just before it goes full screen, and when the run ends.
    private void SyncFullscreen()
    {
        if (_settings.Fullscreen != _fullscreen)
        {
            if (!_fullscreen)
            {
                _windowed = ReadPlacement();
            }

            Raylib.ToggleBorderlessWindowed();
            _fullscreen = _settings.Fullscreen;
        }
    }

    private void ShowCursor(PointerCursor cursor)
    {
        if (cursor != _cursor)
        {
            Raylib.SetMouseCursor(cursor switch
            {
                PointerCursor.Hand => MouseCursor.PointingHand,
                PointerCursor.Text => MouseCursor.IBeam,
                _ => MouseCursor.Default,
            });
            _cursor = cursor;
        }
    }

    private void EnsurePicture(ScreenInfo screen)
    {
        if (screen.Width == _pictureWidth && screen.Height == _pictureHeight)
        {
            return;
        }

        ReleasePictureTexture();
        _pictureWidth = screen.Width;
        _pictureHeight = screen.Height;
    }

    /// <summary>The texture the picture is drawn into when the window is not its size, made the first time it is needed.</summary>
    private RenderTexture2D PictureTexture()
    {
        if (_picture.Id == 0)
        {
            _picture = Raylib.LoadRenderTexture(_pictureWidth, _pictureHeight);
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        }

        return _picture;
    }

    private void ReleasePictureTexture()
    {
        if (_picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_picture);
            _picture = default;
        }
    }
}
