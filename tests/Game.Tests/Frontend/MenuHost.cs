using System.Numerics;
using TableFlick.Engine.Audio;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Input;
using TableFlick.Engine.Scenes;
using TableFlick.Engine.Storage;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Scenes;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>A headless host with every game scene registered and one menu screen loaded, in English.</summary>
public sealed class MenuHost : IDisposable
{
    private static readonly string[] LeadsTo = [SceneNames.Tournament, SceneNames.Shop];

    private MenuHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public IPreferenceStore Prefs => Runtime.Preferences;

    public string Scene => Runtime.Scenes.ActiveSceneName;

    public static MenuHost Open(string scene, Action<IPreferenceStore>? prefs = null, IPreferenceStore? store = null)
    {
        var host = new HeadlessHost(preferences: store);
        try
        {
            GameScenes.Register(host.Runtime.Scenes);
            // Screens the menus lead to but these tests do not look into: a blank stand-in until they are registered.
            foreach (var target in LeadsTo)
            {
                if (!host.Runtime.Scenes.IsRegistered(target))
                {
                    host.Register(target, static _ => { });
                }
            }

            prefs?.Invoke(host.Runtime.Preferences);
            host.Load(scene);
            return new MenuHost(host);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public T Controller<T>()
        where T : class => Runtime.Only<T>();

    /// <summary>The first object named <paramref name="name"/>, active or not.</summary>
    public SceneObject Named(string name) => Runtime.Named(name);

    /// <summary>Press on the named object in one frame, release there in the next (the tap frame).</summary>
    public void Tap(string name) => Host.TapOn(name);

    public Vector3 ScaleOf(string name) => Named(name).Transform.LocalScale;

    /// <summary>Tab until <paramref name="focus"/> stands on the named button; a button Tab never reaches fails the test.</summary>
    internal void TabTo(MenuFocus focus, string name)
    {
        for (var taps = 0; focus.Focused?.Name != name; taps++)
        {
            Assert.True(taps < 64, $"Tab never reached {name}");
            Host.TapKey(Key.Tab);
        }
    }

    /// <summary>The clips started or one-shot so far.</summary>
    public int ClipsPlayed()
    {
        var count = 0;
        foreach (var request in Runtime.Audio.History)
        {
            count += request.Kind == AudioRequestKind.Stop ? 0 : 1;
        }

        return count;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
