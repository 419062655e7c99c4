using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Audio;

/// <summary>The frame's sound requests, which the backend plays, and the global listener volume.</summary>
public sealed class AudioSystem(Clock clock)
{
    private readonly List<AudioRequest> _pending = new(32);
    private readonly List<AudioRequest> _history = [];
    private float _listenerVolume = 1f;

    /// <summary>Global volume, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Requests made since the backend last took them.</summary>
    public IReadOnlyList<AudioRequest> Pending => _pending;

    /// <summary>Keeps every request in <see cref="History"/> (for tests and tools).</summary>
    public bool RecordHistory { get; set; }

    public IReadOnlyList<AudioRequest> History => _history;

    internal void Submit(AudioSource source, AudioClip clip, float volume, AudioRequestKind kind)
    {
        var request = new AudioRequest(source, clip, volume, kind, clock.FrameCount, clock.GameTime);
        _pending.Add(request);
        if (RecordHistory)
        {
            _history.Add(request);
        }
    }

    /// <summary>Called by the engine at the start of each frame; the backend plays what is pending after the frame.</summary>
    internal void ClearPending() => _pending.Clear();
}

/// <summary>One sound request: which source, which clip, at what volume, and when (frame and scaled game time).</summary>
public readonly record struct AudioRequest(AudioSource Source, AudioClip Clip, float Volume, AudioRequestKind Kind, long Frame, double GameTime);

public enum AudioRequestKind
{
    Play,
    OneShot,
    Stop,
}
