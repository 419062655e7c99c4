using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;

namespace TableFlick.Game.Tests.Support;

/// <summary>
/// A headless host with every game scene registered and the match scene loaded: fixed 1/60 s frames, seeded random,
/// an in-memory store filled by the caller before the load, errors thrown.
/// </summary>
public sealed class MatchHarness : IDisposable
{
    private MatchHarness(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public GlobalGameManager Manager =>
        Tagged("GameController").GetComponent<GlobalGameManager>() ?? throw new InvalidOperationException("No match manager.");

    /// <summary>The ball, active or not.</summary>
    public SceneObject Ball => Units("ball")[0];

    public IReadOnlyList<string> LogLines => Host.LogLines;

    public IReadOnlyList<AudioRequest> Sounds => Runtime.Audio.History;

    /// <summary>
    /// Loads the match. <paramref name="mode"/> is stored under "GameMode" unless null (no key);
    /// <paramref name="prefs"/> writes further keys before the load.
    /// </summary>
    public static MatchHarness Start(int? mode = null, Action<IPreferenceStore>? prefs = null, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        try
        {
            GameScenes.Register(host.Runtime.Scenes);
            if (mode is { } stored)
            {
                host.Runtime.Preferences.SetInt(PrefKeys.GameMode, stored);
            }

            prefs?.Invoke(host.Runtime.Preferences);
            host.Load(SceneNames.Game);
            return new MatchHarness(host);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The first active object with <paramref name="tag"/>.</summary>
    public SceneObject Tagged(string tag) =>
        Runtime.FindWithTag(tag) ?? throw new InvalidOperationException($"No active object tagged \"{tag}\".");

    /// <summary>Every object with <paramref name="tag"/>, active or not, in the order of creation.</summary>
    public IReadOnlyList<SceneObject> Units(string tag) => Runtime.Tagged(tag);

    /// <summary>The first object named <paramref name="name"/>, active or not.</summary>
    public SceneObject Named(string name) => Runtime.Named(name);

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void RunFrames(int count) => Host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => Host.RunUntil(condition, maxSeconds);

    /// <summary>
    /// A flick: press on the unit, drag the pointer to unit + <paramref name="drag"/> and hold it there for a frame (the pointer
    /// marker follows one frame behind), then release there.
    /// </summary>
    public void Flick(SceneObject unit, Vector3 drag)
    {
        var start = unit.Transform.Position;
        var target = start + new Vector3(drag.X, drag.Y, 0f);
        Host.PressAt(start);
        Host.MoveTo(target);
        Host.MoveTo(target);
        Host.ReleaseAt(target);
    }

    /// <summary>Sends the ball at speed into the goal trigger tagged <paramref name="triggerTag"/> and runs until the goal counts.</summary>
    public void ScoreInto(string triggerTag)
    {
        var x = triggerTag == "opponentGoalTrigger" ? 17f : -17f;
        Ball.Transform.Position = new Vector3(x, -0.75f, -0.5f);
        Ball.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = new Vector3(MathF.Sign(x) * 20f, 0f, 0f);
        Assert.True(RunUntil(() => GlobalGameManager.goalHappened, 2), "The ball scored no goal.");
    }

    /// <summary>The clips played (started or one-shot) so far, oldest first.</summary>
    public IReadOnlyList<string> ClipsPlayed()
    {
        var names = new List<string>();
        foreach (var request in Sounds)
        {
            if (request.Kind != AudioRequestKind.Stop)
            {
                names.Add(request.Clip.Name);
            }
        }

        return names;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
