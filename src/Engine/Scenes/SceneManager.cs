using TableFlick.Engine.Diagnostics;
using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Scenes;

/// <summary>Scene builders by name; loads take effect at the start of the next frame, and the first request of a frame wins.</summary>
public sealed class SceneManager(Log log)
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    public string ActiveSceneName { get; private set; } = "";

    public bool QuitRequested { get; private set; }

    /// <summary>How many loads have taken effect: a reload of the same scene counts as one more.</summary>
    public int LoadsDone { get; private set; }

    internal string? PendingLoad { get; private set; }

    /// <summary>A load was asked for and takes effect at the start of the next frame.</summary>
    public bool IsLoadPending => PendingLoad is not null;

    public void Register(string name, Action<Runtime> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            log.Error($"No scene named \"{name}\"; staying on \"{ActiveSceneName}\".");
            return;
        }

        PendingLoad ??= name;
    }

    /// <summary>Loads the active scene again.</summary>
    public void Reload() => Load(ActiveSceneName);

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    internal Action<Runtime> TakePendingLoad(out string name)
    {
        name = PendingLoad!;
        PendingLoad = null;
        ActiveSceneName = name;
        LoadsDone++;
        return _builders[name];
    }
}
