/*
 * Builds and drives a match scene without a window, for tests that need the match rules but not
 * the full game content. Start registers the scenes, writes the preferences and loads the game
 * scene, which calls Build to create the objects. Tests then advance time through the Run methods,
 * shoot with ScoreInto and read results from the manager, the audio history, the preferences and
 * the log. Match state is static and outlives the host, so each fixture must be disposed before
 * the next one starts.
 */
using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Tests.Match;

/// <summary>
/// A small match scene with only what the match manager, the ball and the pause overlay need: bars, labels, text lists,
/// clips, result banners, a ball between two goal triggers and a post, bare tagged units, and the overlay's buttons.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    /// <summary>
    /// Ball, goal triggers and post share this z value; with different depths they could miss each
    /// other.
    /// </summary>
    public const float BallDepth = -0.5f;

    private MatchFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public IPreferenceStore Prefs => Runtime.Preferences;

    /// <summary>
    /// Like the other shortcuts built on Named, this searches the scene at each access, so it finds
    /// the current object after a reload and throws when there is none.
    /// </summary>
    public GlobalGameManager Manager => Component<GlobalGameManager>("GameController");

    public SceneObject Ball => Named("ball");

    public BallManager BallManager => Component<BallManager>("ball");

    public Rigidbody BallBody => Component<Rigidbody>("ball");

    public PauseManager Pause => Component<PauseManager>("PauseManager");

    /// <summary>
    /// Comes from the static instance, not from a search of the scene.
    /// </summary>
    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No advert service.");

    public IReadOnlyList<string> LogLines => Host.LogLines;

    /// <summary>
    /// Counts from the scene load, unlike the GameTime carried by audio requests.
    /// </summary>
    public double Now => Runtime.Clock.TimeSinceSceneLoad;

    /// <summary>
    /// Preferences must be in place before the load, so that the scene starts with them. The
    /// callback runs after the mode is stored and can therefore override it; a null mode leaves the
    /// key as the store has it. Pass a store to start from existing values or to watch the writes.
    /// </summary>
    public static MatchFixture Start(int? mode = null, Action<IPreferenceStore>? prefs = null, int seed = 1, IPreferenceStore? store = null)
    {
        var host = new HeadlessHost(seed, store);
        host.Register(SceneNames.Game, Build);
        // Empty scenes, so that leaving the match has a destination.
        host.Register(SceneNames.Menu, static _ => { });
        host.Register(SceneNames.Tournament, static _ => { });
        if (mode is { } stored)
        {
            host.Runtime.Preferences.SetInt(PrefKeys.GameMode, stored);
        }

        prefs?.Invoke(host.Runtime.Preferences);
        host.Load(SceneNames.Game);
        return new MatchFixture(host);
    }

    /// <summary>
    /// Returns the first object with this name. Where copies share a name, as the goal banner and
    /// its template do, the caller needs its own search.
    /// </summary>
    public SceneObject Named(string name)
    {
        foreach (var candidate in Runtime.Objects)
        {
            if (candidate.Name == name)
            {
                return candidate;
            }
        }

        throw new InvalidOperationException($"No object named \"{name}\".");
    }

    public List<SceneObject> Tagged(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var candidate in Runtime.Objects)
        {
            if (candidate.Tag == tag)
            {
                found.Add(candidate);
            }
        }

        return found;
    }

    public T Component<T>(string objectName)
        where T : Component =>
        Named(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{objectName}\".");

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void RunFrames(int frames) => Host.RunFrames(frames);

    /// <summary>
    /// Returns whether the condition was met within the limit, so callers should assert the result
    /// when it matters.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Sends the ball into the goal trigger tagged <paramref name="triggerTag"/>; returns once the goal has been counted.</summary>
    public void ScoreInto(string triggerTag)
    {
        var goalsBefore = GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals;
        // Any tag other than opponentGoalTrigger shoots to the left. The trigger box reaches from
        // 18.5 to 20.5, so a ball of radius 0.4 starting at 17 has 1.1 units to go, about 0.06 s
        // at speed 20.
        var x = triggerTag == "opponentGoalTrigger" ? 17f : -17f;
        Ball.Transform.Position = new Vector3(x, 0f, BallDepth);
        BallBody.Velocity = new Vector3(MathF.Sign(x) * 20f, 0f, 0f);
        // The total of both scores is watched because the goal may count for either side. If
        // nothing counts, as after the end of the match, the call returns after 2 s without an
        // error.
        RunUntil(() => GlobalGameManager.goalHappened || GlobalGameManager.playerGoals + GlobalGameManager.opponentGoals != goalsBefore, 2);
    }

    /// <summary>Every sound request of <paramref name="clipName"/> since the host started.</summary>
    public List<AudioRequest> Requests(string clipName)
    {
        var found = new List<AudioRequest>();
        foreach (var request in Runtime.Audio.History)
        {
            // Stop requests are left out, so the count is the number of times the sound was asked
            // to play.
            if (request.Clip.Name == clipName && request.Kind != AudioRequestKind.Stop)
            {
                found.Add(request);
            }
        }

        return found;
    }

    /// <summary>Every stored key this fixture's tests look at, with its value (null when missing).</summary>
    public Dictionary<string, int?> StoredKeys()
    {
        string[] keys =
        [
            PrefKeys.PlayerWins, PrefKeys.PlayerMoney, PrefKeys.TorunamentLevel, PrefKeys.TorunamentMatchResult,
            PrefKeys.IsTournament, PrefKeys.GameMode, PrefKeys.GameTime,
        ];
        var values = new Dictionary<string, int?>();
        foreach (var key in keys)
        {
            // Keeps a key that was never written apart from one that holds 0.
            values[key] = Prefs.HasKey(key) ? Prefs.GetInt(key) : null;
        }

        return values;
    }

    public void TapButton(string name) => Host.TapOn(name);

    public void TapKey(Key key) => Host.TapKey(key);

    public void Dispose()
    {
        // The host goes first, so no scene is left running on the static state when that is reset.
        Host.Dispose();
        GameState.Reset();
    }

    private static void Build(Runtime runtime)
    {
        var manager = new GlobalGameManager();
        var controller = runtime.CreateObject("GameController", "GameController");
        // The manager is attached before its references are filled in below, so it cannot use them
        // at the moment of attachment.
        controller.AddComponent(manager);
        controller.AddComponent<AudioSource>();

        var camera = runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 14f });

        manager.p1TimeBar = runtime.CreateObject("p1TimeBar");
        manager.p2TimeBar = runtime.CreateObject("p2TimeBar");
        // The template waits far above the camera's view; goals show copies of it. The two status
        // banners below are parked out of view in the same way.
        manager.goalPlane = Box(runtime, "goalBanner", new Vector3(0f, 60f, 5f));
        manager.startWistle = Clip("startWistle", 1f);
        manager.finishWistle = Clip("finishWistle", 1f);
        manager.goalSfx = [Clip("goal", 2f)];
        manager.goalHappenedSfx = [Clip("cheer", 3f)];
        // Four seconds is well under the shortest gap of 15 s between chants, so two never
        // overlap.
        manager.crowdChants = [Clip("chant0", 4f), Clip("chant1", 4f), Clip("chant2", 4f)];
        manager.gameStatusPlane = runtime.CreateObject("resultPanel");
        manager.continueTournamentBtn = Button(runtime, "ContinueTournamentBtn", new Vector3(6f, -8f, -2f));
        manager.statusTextureObject = Box(runtime, "statusBanner", new Vector3(0f, -40f, 5f));
        manager.statusTexture_arab = Box(runtime, "statusBannerArab", new Vector3(0f, -50f, 5f));
        manager.statusModes = Pictures("en");
        manager.statusModes_arab = Pictures("ar");
        manager.timeText = Label(runtime, "timeText");
        manager.playerGoalsText = Label(runtime, "playerGoalsText");
        manager.opponentGoalsText = Label(runtime, "opponentGoalsText");
        manager.playerOneName = Label(runtime, "playerOneName");
        manager.playerTwoName = Label(runtime, "playerTwoName");
        manager.eng_text = [runtime.CreateObject("en0"), runtime.CreateObject("en1"), runtime.CreateObject("en2")];
        manager.arab_text = [runtime.CreateObject("ar0"), runtime.CreateObject("ar1"), runtime.CreateObject("ar2")];

        runtime.CreateObject("playerAI", "playerAI");
        runtime.CreateObject("opponentAI", "opponentAI");
        string[] sides = ["Player", "Player_2", "Opponent"];
        // Five units per side, x from -12 to 12 in steps of 6, with rows at y 8, 9.5 and 11. They
        // have no colliders, so they cannot deflect the ball. The index is appended to the side's
        // name, which makes the first Player_2 unit "Player_20".
        for (var side = 0; side < sides.Length; side++)
        {
            for (var i = 0; i < 5; i++)
            {
                var unit = runtime.CreateObject(sides[side] + i, sides[side]);
                unit.Transform.Position = new Vector3(-12f + (6f * i), 8f + (side * 1.5f), 4f);
            }
        }

        var ball = runtime.CreateObject("ball", "ball");
        // The same spot to which the ball returns after a goal.
        ball.Transform.Position = new Vector3(0f, -0.81f, BallDepth);
        ball.AddComponent(new SphereCollider { Radius = 0.4f });
        ball.AddComponent(new Rigidbody { Mass = 0.5f });
        ball.AddComponent<TrailRenderer>();
        ball.AddComponent<AudioSource>();
        ball.AddComponent(new BallManager { ballHitPost = Clip("ballHitPost", 1f) });

        Trigger(runtime, "opponentGoalTrigger", 19.5f);
        Trigger(runtime, "playerGoalTrigger", -19.5f);
        var post = runtime.CreateObject("post", "gatePost");
        // Well above the y = 0 line along which ScoreInto shoots, so the post does not block those
        // shots.
        post.Transform.Position = new Vector3(8f, 6f, BallDepth);
        post.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f) });

        var pausePlane = runtime.CreateObject("pausePlane");
        // The buttons stand 8 units apart and are 3 wide, so a tap on one cannot reach its
        // neighbour.
        Button(runtime, "PauseBtn", new Vector3(-14f, 11f, -2f));
        Button(runtime, "ResumeBtn", new Vector3(-6f, 11f, -2f));
        Button(runtime, "RestartBtn", new Vector3(2f, 11f, -2f));
        Button(runtime, "MenuBtn", new Vector3(10f, 11f, -2f));
        runtime.CreateObject("PauseManager").AddComponent(new PauseManager { pausePlane = pausePlane });

        runtime.CreateObject("AdsManager").AddComponent<AdsManager>();
    }

    /// <summary>
    /// At 1000 samples per second the array length sets the duration, so 2 s is 2000 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, new short[(int)(seconds * 1000)]);

    private static Texture[] Pictures(string language)
    {
        // One picture for each result index from 0 to 4. The name joins language and index, as in
        // "en4", so tests can tell which one is shown.
        var pictures = new Texture[5];
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i] = new Texture($"{language}{i}", 1, 1, new byte[4]);
        }

        return pictures;
    }

    private static TextLabel Label(Runtime runtime, string name) => runtime.CreateObject(name).AddComponent<TextLabel>();

    private static SceneObject Box(Runtime runtime, string name, Vector3 position)
    {
        var box = runtime.CreateObject(name);
        box.Transform.Position = position;
        box.AddComponent<ShapeRenderer>();
        return box;
    }

    private static SceneObject Button(Runtime runtime, string name, Vector3 position)
    {
        var button = Box(runtime, name, position);
        // The collider gives taps something to hit.
        button.AddComponent(new BoxCollider { Size = new Vector3(3f, 1.5f, 0.5f) });
        return button;
    }

    private static void Trigger(Runtime runtime, string tag, float x)
    {
        // The tag doubles as the object's name, so tests can look it up by either.
        var trigger = runtime.CreateObject(tag, tag);
        trigger.Layer = Layers.IgnoreRaycast;
        trigger.Transform.Position = new Vector3(x, 0f, BallDepth);
        trigger.AddComponent(new BoxCollider { Size = new Vector3(2f, 8f, 3f), IsTrigger = true });
    }
}
