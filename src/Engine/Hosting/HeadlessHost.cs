using System.Numerics;
using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Hosting;

/// <summary>
/// Runs the real frame loop with no window and no sound device: a fixed frame time, a seeded random source,
/// an in-memory preference store unless given one, a captured log, and input helpers that read like a player's actions.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private Vector2 _pointer;
    private bool _pointerDown;

    public HeadlessHost(int seed = 1, IPreferenceStore? preferences = null, double frameTime = 1.0 / 60.0)
    {
        FrameTime = frameTime;
        var log = new Log();
        log.AddSink(_log);
        Runtime = new Runtime(preferences ?? new InMemoryPreferenceStore(), new RandomSource(seed), log) { StrictErrors = true };
        Runtime.Audio.RecordHistory = true;
    }

    public Runtime Runtime { get; }

    public double FrameTime { get; }

    public IReadOnlyList<string> LogLines => _log.Lines;

    public void Register(string sceneName, Action<Runtime> build) => Runtime.Scenes.Register(sceneName, build);

    /// <summary>Loads <paramref name="sceneName"/> and runs the frame in which it is built.</summary>
    public void Load(string sceneName)
    {
        Runtime.Scenes.Load(sceneName);
        RunFrame();
    }

    public void RunFrame()
    {
        Runtime.Input.SetPointer(_pointer, _pointerDown);
        Runtime.Frame(FrameTime);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (game time too, at time scale 1).</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling((seconds / FrameTime) - 1e-9));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>The screen point (pixels) under which the main camera shows <paramref name="world"/>.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Runtime.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public SceneObject Find(string name) =>
        Runtime.FindByName(name) ?? throw new InvalidOperationException($"No active object named \"{name}\".");

    /// <summary>Puts the pointer down at a screen point and runs a frame.</summary>
    public void PressAt(Vector2 screen)
    {
        _pointer = screen;
        _pointerDown = true;
        RunFrame();
    }

    public void PressAt(Vector3 world) => PressAt(ScreenPointOf(world));

    public void PressOn(string objectName) => PressAt(Find(objectName).Transform.Position);

    /// <summary>Moves the pointer (held or not) to a screen point and runs a frame.</summary>
    public void MoveTo(Vector2 screen)
    {
        _pointer = screen;
        RunFrame();
    }

    public void MoveTo(Vector3 world) => MoveTo(ScreenPointOf(world));

    /// <summary>Lifts the pointer where it is and runs a frame.</summary>
    public void Release()
    {
        _pointerDown = false;
        RunFrame();
    }

    public void ReleaseAt(Vector2 screen)
    {
        _pointer = screen;
        Release();
    }

    public void ReleaseAt(Vector3 world) => ReleaseAt(ScreenPointOf(world));

    /// <summary>A click: down and up at one point, one frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        PressAt(screen);
        Release();
    }

    public void TapAt(Vector3 world) => TapAt(ScreenPointOf(world));

    public void TapOn(string objectName) => TapAt(Find(objectName).Transform.Position);

    /// <summary>Presses and holds <paramref name="key"/> for one frame.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.SetKey(key, true);
        RunFrame();
    }

    public void ReleaseKey(Key key)
    {
        Runtime.Input.SetKey(key, false);
        RunFrame();
    }

    /// <summary>Presses <paramref name="key"/> in one frame and releases it in the next.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Preferences.Dispose();
    }
}
