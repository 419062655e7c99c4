/*
 * Prepares the network side before the start scene loads. Prepare builds the OnlineSessions object
 * for offline launches too and publishes it through SessionStatus, so a later online screen finds
 * it there. It then acts on the requested role: hosting and joining go through those sessions,
 * while serving opens its own HostSession and HostLink. The returned scene name is only a
 * proposal, since Launcher puts a scene named on the command line ahead of it.
 */
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Storage;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;
using TableFlick.Online.Links;
using TableFlick.Online.Protocol;
using TableFlick.Online.Transport;

namespace TableFlick.App;

/// <summary>Gives the online screens their network side, and carries out --host, --join and --serve.</summary>
public static class OnlineStart
{
    /// <summary>Sets up online play; returns the scene to start on for an online role, else null.</summary>
    public static string? Prepare(AppSettings settings, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(runtime);
        var net = new NetSettings();
        if (settings.NetSimulation is { } simulated)
        {
            net = net with { MinLatencyMs = simulated.MinMs, MaxLatencyMs = simulated.MaxMs, LossPercent = simulated.LossPercent };
            runtime.Log.Info($"Network simulation: every datagram of a match, either way, waits {simulated.MinMs}-{simulated.MaxMs} ms; {simulated.LossPercent}% are lost.");
        }

        var sessions = new OnlineSessions(net)
        {
            HostPort = settings.OnlinePort ?? NetSettings.DefaultPort,
            HostCode = settings.Code is null ? null : MatchCode.Normalize(settings.Code),
        };
        SessionStatus.Sessions = sessions;
        var prefs = runtime.Preferences;
        switch (settings.Online)
        {
            case OnlineRole.Host:
                // The stored game time is forced into 0 to 2, so a stored 5 hosts with 2 and a
                // stored -1 with 0.
                sessions.Host(runtime, OwnSide(prefs), Math.Clamp(prefs.GetInt(PrefKeys.GameTime), 0, 2));
                if (settings.AutoPlay)
                {
                    Keep(runtime, "autoPlayer", new HostAutoPlayer());
                }

                return SceneNames.OnlineHost;
            case OnlineRole.Join:
                // Join needs both an address and a code; nothing here checks for null, so they
                // must be set before this role is chosen.
                sessions.Join(runtime, settings.JoinAddress!, settings.Code!, OwnSide(prefs));
                if (settings.AutoPlay)
                {
                    Keep(runtime, "autoPlayer", new JoinAutoPlayer());
                }

                return SceneNames.OnlineJoin;
            case OnlineRole.Serve:
                var session = new HostSession(sessions.HostCode ?? MatchCode.New(), [1, 2], net, runtime.Log, () => runtime.Clock.RealTime);
                var link = HostLink.Open(runtime, new HostLink { Session = session, GameTime = Math.Clamp(prefs.GetInt(PrefKeys.GameTime), 0, 2), QuitAtEnd = true }, sessions.HostPort);
                // Only the console shows the code: it is what lets a player in.
                Console.WriteLine($"TableFlick: serving a match on port {link.Session.Port}, match code {link.Session.Code}.");
                return SceneNames.OnlineHost;
            default:
                // Null lets Launcher go on to a requested replay or the first scene.
                return null;
        }
    }

    // Read only for an online role: offline, the store is left to open while the window does.
    private static SideChoice OwnSide(IPreferenceStore prefs)
    {
        // A stored pair that fails IsValid is replaced whole; a good flag is not kept beside a bad
        // formation.
        var own = new SideChoice(prefs.GetInt(PrefKeys.PlayerFlag), prefs.GetInt(PrefKeys.PlayerFormation));
        return own.IsValid ? own : new SideChoice(11, 0);
    }

    /// <summary>
    /// The holder is made before Launcher loads the start scene, so it must be marked to outlive
    /// that load or the auto player would go with it.
    /// </summary>
    private static void Keep(Runtime runtime, string name, Engine.Scenes.Component component)
    {
        var holder = runtime.CreateObject(name);
        holder.KeepAcrossLoads();
        holder.AddComponent(component);
    }
}
