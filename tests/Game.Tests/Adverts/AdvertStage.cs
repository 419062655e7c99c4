/*
 * Builds a small headless game in which advert tests can load ads, run time and tap without the
 * real screens. Start registers both scenes and loads the first, so the advert service is there
 * before a test gets the stage. Tests then drive time with Run and read the outcome from Showing,
 * IsDrawn or the counts of the button. Disposing the stage ends the host and resets the static
 * game state, so each test should hold it in a using.
 */
using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Adverts;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Adverts;

/// <summary>
/// Two small screens that carry the advert service as every screen does: a camera, and a button under the middle of
/// the picture that counts the presses reaching it. "First" is loaded at the start.
/// </summary>
internal sealed class AdvertStage : IDisposable
{
    public const string First = "First";
    public const string Second = "Second";

    private AdvertStage(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No advert service.");

    public AdvertScreen Screen => Ads.Screen ?? throw new InvalidOperationException("The advert service has no screen.");

    public FullWindowAd? Showing => Screen.Current;

    public PressCounter Button => Runtime.FindByName("Button")?.GetComponent<PressCounter>() ?? throw new InvalidOperationException("No button.");

    /// <summary>
    /// The networks always fill and load in 1, 0.5 and 1 seconds. The waits in the tests, such as
    /// 1.1 or 0.6 seconds, are chosen to end just after these, so changing a number here means
    /// checking those too.
    /// </summary>
    public static AdvertSettings Quick { get; } = TestAdverts.Unpaced(new()
    {
        First = new AdNetworkBehaviour(LoadSeconds: 1f, FillRate: 1f),
        Second = new AdNetworkBehaviour(LoadSeconds: 0.5f, FillRate: 1f),
        Third = new AdNetworkBehaviour(LoadSeconds: 1f, FillRate: 1f),
        RewardedVideoSeconds = 3f,
    });

    public static AdvertStage Start(AdvertSettings? settings = null, float cameraSize = 5f)
    {
        var chosen = settings ?? Quick;
        var host = new HeadlessHost();
        host.Register(First, runtime => Build(runtime, chosen, cameraSize));
        // The second camera shows twice the height, 10 instead of 5 by default, so an advert sized
        // in fixed world units would appear at half its size there.
        host.Register(Second, runtime => Build(runtime, chosen, cameraSize * 2f));
        host.Load(First);
        return new AdvertStage(host);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void Load(string scene) => Host.Load(scene);

    /// <summary>
    /// Seen from the camera, the world's origin lies straight behind the button, so the tap hits
    /// the button unless an advert takes it.
    /// </summary>
    public void TapButton() => Host.TapAt(Vector3.Zero);

    public void TapClose()
    {
        var (min, max) = Screen.CloseButtonArea();
        Host.TapAt((min + max) * 0.5f);
    }

    /// <summary>Where the quad named <paramref name="name"/> shows on screen: its top-left and bottom-right corners in pixels.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) OnScreen(string name)
    {
        var quad = Runtime.FindByName(name) ?? throw new InvalidOperationException($"No object named \"{name}\".");
        // The scale is read as the quad's full width and height, so half of it leads from the
        // centre to a corner: a 4 by 2 quad at the origin has the corners (-2, 1) and (2, -1).
        var half = quad.Transform.LossyScale * 0.5f;
        var centre = quad.Transform.Position;
        var a = Host.ScreenPointOf(centre + new Vector3(-half.X, half.Y, 0f));
        var b = Host.ScreenPointOf(centre + new Vector3(half.X, -half.Y, 0f));
        // Sorting each coordinate puts the smaller values first, whichever way the projection
        // turns the axes.
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Also false when there is no such object or it has no ShapeRenderer, so a misspelt name
    /// passes a check that something is hidden.
    /// </summary>
    public bool IsDrawn(string name) => Runtime.FindByName(name)?.GetComponent<ShapeRenderer>() is { IsVisible: true };

    private static void Build(Runtime runtime, AdvertSettings settings, float cameraSize)
    {
        var camera = runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = cameraSize });

        var button = runtime.CreateObject("Button");
        // Stands between the camera at z -10 and the origin, in the middle of the picture.
        button.Transform.Position = new Vector3(0f, 0f, -2f);
        button.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 0.2f) });
        button.AddComponent<PressCounter>();

        AdvertServiceObject.AddTo(runtime, settings);
    }

    /// <summary>Counts what of the input reaches the game: presses on the button, and releases and back keys seen by a per-frame step.</summary>
    internal sealed class PressCounter : Component
    {
        public int Presses { get; private set; }

        public int Releases { get; private set; }

        public int BackKeys { get; private set; }

        protected override void OnPointerPress() => Presses++;

        protected override void OnUpdate()
        {
            var input = Runtime.Input;
            // Counts releases anywhere on the screen, since the step reads the input itself; only
            // Presses depends on hitting the button.
            Releases += input.PointerReleased ? 1 : 0;
            BackKeys += input.KeyReleased(Key.Escape) ? 1 : 0;
        }
    }
}
