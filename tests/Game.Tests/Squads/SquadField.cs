/*
 * Builds a small scene in code for tests of the squads and the pointer, with no match manager
 * running. Start sets the static turn flags, applies the caller's preferences, loads the scene
 * through Build and runs 1.2 seconds before handing the field over. Tests then reach objects
 * through lookups by tag or name, steer the pointer with Drag and Flick, and read results from the
 * log. The flags outlive the host, so a field has to be disposed before the next test relies on
 * them.
 */
using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Squads;

/// <summary>
/// A bare pitch for the squads alone: camera, pointer and aiming markers, the squads with their managers, a ball and side 1's
/// goal marker, but no match manager (the turn flags are set by the test). Units stand where the test puts them once the
/// start-of-match glide is over.
/// </summary>
public sealed class SquadField : IDisposable
{
    public const string SceneName = "squad-field";

    private SquadField(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public static readonly AudioClip BallHit = new("ball-hit", 1000, new short[500]);

    /// <summary>
    /// Created once and shared by the fields, so tests can check a unit's texture by reference.
    /// </summary>
    public static Texture[] Flags { get; } = MakeFlags();

    public SceneObject Ball => Runtime.FindWithTag("ball")!;

    public SceneObject Arrow => Runtime.FindWithTag("helperArrow")!;

    public SceneObject Circle => Runtime.FindWithTag("shootCircle")!;

    public SceneObject LineEnd => Runtime.FindWithTag("mouseHelperEnd")!;

    public PlayerAI Squads => Runtime.FindWithTag("playerAI")!.GetComponent<PlayerAI>()!;

    /// <summary>
    /// Exists only on a field started with cpu: true; otherwise the lookup finds nothing and
    /// reading this property throws.
    /// </summary>
    public OpponentAI Cpu => Runtime.FindWithTag("opponentAI")!.GetComponent<OpponentAI>()!;

    /// <summary>Builds the field with side 1 to move and runs until the start-of-match glide is over.</summary>
    public static SquadField Start(int mode = 0, Action<IPreferenceStore>? prefs = null, bool cpu = false, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        // With no match manager to set them, these static fields would keep the values of an
        // earlier test. They are written before the load so that the scene's set-up already sees
        // the mode and the side to move.
        GlobalGameManager.gameMode = mode;
        GlobalGameManager.playersTurn = true;
        GlobalGameManager.opponentsTurn = false;
        GlobalGameManager.goalHappened = false;
        GlobalGameManager.gameIsFinished = false;
        // Has to come before the load: the squads take their flag and formation from the store
        // during set-up.
        prefs?.Invoke(host.Runtime.Preferences);
        host.Register(SceneName, runtime => Build(runtime, cpu));
        host.Load(SceneName);
        var field = new SquadField(host);
        field.Host.RunSeconds(1.2);
        return field;
    }

    /// <summary>
    /// Takes the name in use after set-up: side 1's disc built as "Player-1" is found as
    /// "PlayerUnit-1", while side 2 keeps "Player_2-1" unless the mode is 1.
    /// </summary>
    public SceneObject Unit(string name) => Runtime.FindByName(name) ?? throw new InvalidOperationException($"No unit \"{name}\".");

    public static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>Presses the unit, holds the pointer at unit + <paramref name="drag"/> for two frames (the marker follows one frame late).</summary>
    public void Drag(SceneObject unit, Vector3 drag)
    {
        // Read once before the press, so both moves aim at the same point even if the unit shifts
        // meanwhile. The pointer is still held on return, and the caller decides when to release
        // it.
        var start = unit.Transform.Position;
        Host.PressAt(start);
        Host.MoveTo(start + drag);
        Host.MoveTo(start + drag);
    }

    public void Flick(SceneObject unit, Vector3 drag)
    {
        Drag(unit, drag);
        Host.Release();
    }

    /// <summary>The number after <paramref name="prefix"/> in the last log line that starts with it.</summary>
    public float LastLogged(string prefix)
    {
        var lines = Host.LogLines;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                // Everything after the prefix must be the number: with prefix "x: ", the line "x:
                // 2.5" gives 2.5, while "x: 2.5 m" throws. The invariant culture keeps the decimal
                // point independent of the machine.
                return float.Parse(lines[i][prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException($"No log line \"{prefix}\".");
    }

    /// <summary>
    /// Counts over the whole log, including lines written during Start, so a test interested in one
    /// action should compare the counts before and after it.
    /// </summary>
    public int LogCount(string prefix)
    {
        var count = 0;
        foreach (var line in Host.LogLines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }

    private static void Build(Runtime runtime, bool cpu)
    {
        var camera = runtime.CreateObject("Main Camera", "MainCamera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 14.25f });
        runtime.CreateObject("GameController", "GameController");
        // Only this marker gets a follower; the other three are bare quads that stay at the origin
        // until something else moves them.
        Marker(runtime, "mouseHelperBegin").AddComponent<mouseFollow>();
        Marker(runtime, "mouseHelperEnd");
        Marker(runtime, "helperArrow");
        Marker(runtime, "shootCircle");
        runtime.CreateObject("playerAI", "playerAI").AddComponent(new PlayerAI { availableFlags = Flags });
        var ball = runtime.CreateObject("Ball", "ball");
        // Beyond the CPU row at y = 7 and far from the human rows, so the ball is clear of the
        // discs where they are built.
        ball.Transform.Position = new Vector3(0f, 9f, -0.5f);
        ball.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent(new Rigidbody { Mass = 0.5f });
        var goal = runtime.CreateObject("PlayerBasketCenter", "PlayerBasketCenter");
        goal.Transform.Position = new Vector3(-18f, -0.75f, -0.5f);
        for (var i = 0; i < 5; i++)
        {
            HumanUnit(runtime, "Player", i);
        }

        for (var i = 0; i < 5; i++)
        {
            HumanUnit(runtime, "Player_2", i);
        }

        // Without the CPU there is neither an OpponentAI nor an "Opponent" disc, so a test of the
        // human squads has no third team on the pitch.
        if (!cpu)
        {
            return;
        }

        runtime.CreateObject("opponentAI", "opponentAI").AddComponent(new OpponentAI { availableFlags = Flags });
        for (var i = 0; i < 5; i++)
        {
            var unit = Disc(runtime, "Opponent", i);
            unit.AddComponent(new OpponentUnitController { selectionCircle = Ring(runtime, unit), unitsBallHit = BallHit });
        }
    }

    private static void HumanUnit(Runtime runtime, string tag, int index)
    {
        var unit = Disc(runtime, tag, index);
        unit.AddComponent(new playerController { selectionCircle = Ring(runtime, unit) });
        unit.AddComponent(new playerColliderManager { unitsBallHit = BallHit });
    }

    // Units start off their spots, one row per squad, so the glide has somewhere to go.
    private static SceneObject Disc(Runtime runtime, string tag, int index)
    {
        var row = tag switch { "Player" => -9f, "Player_2" => -6f, _ => 7f };
        var unit = runtime.CreateObject($"{tag}-{index + 1}", tag);
        // Spreads a row over x = -4, -2, 0, 2, 4. Index 3 of "Player" becomes "Player-4" at (2,
        // -9), since names count from 1.
        unit.Transform.Position = new Vector3((2f * index) - 4f, row, -0.5f);
        // Turns the cylinder's axis from y to z, so the round face looks at the camera and the 0.4
        // is its thickness in depth.
        unit.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        unit.Transform.LocalScale = new Vector3(1.5f, 0.4f, 1.5f);
        unit.AddComponent<DiscCollider>();
        unit.AddComponent(new Rigidbody { Mass = 1f });
        unit.AddComponent(new ShapeRenderer { Shape = Shape.Cylinder });
        unit.AddComponent<AudioSource>();
        return unit;
    }

    private static SceneObject Ring(Runtime runtime, SceneObject unit)
    {
        var ring = runtime.CreateObject(unit.Name + "-selection");
        // As a child the ring travels with its disc. Its name is fixed here, so it still carries
        // the built name after the squad renames the disc.
        ring.Transform.SetParent(unit.Transform);
        ring.AddComponent(new ShapeRenderer { Shape = Shape.Ring });
        return ring;
    }

    private static SceneObject Marker(Runtime runtime, string tag)
    {
        var marker = runtime.CreateObject(tag, tag);
        marker.Transform.Position = new Vector3(0f, 0f, -0.5f);
        marker.AddComponent(new ShapeRenderer { Shape = Shape.Quad });
        return marker;
    }

    private static Texture[] MakeFlags()
    {
        // Valid indexes run from 0 to 20; a stored flag of 99 is therefore outside the list.
        var flags = new Texture[21];
        for (var i = 0; i < flags.Length; i++)
        {
            flags[i] = new Texture($"flag-{i}", 1, 1, new byte[4]);
        }

        return flags;
    }
}
