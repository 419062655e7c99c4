namespace TableFlick.Engine.Hosting;

/// <summary>
/// What the player chose for the whole program (sound, window, development view). The backend applies it every frame;
/// whoever keeps it between runs listens to <see cref="Changed"/>.
/// </summary>
public sealed class PlayerSettings
{
    public const float DefaultVolume = 0.8f;

    private float _masterVolume = DefaultVolume;
    private bool _muted;
    private bool _fullscreen;
    private bool _devView;

    /// <summary>Raised after any value changed; setting a value it already has raises nothing.</summary>
    public event Action? Changed;

    /// <summary>0 (silent) to 1 (full), on top of the listener volume the game sets.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => Set(ref _masterVolume, Math.Clamp(float.IsFinite(value) ? value : DefaultVolume, 0f, 1f));
    }

    public bool Muted
    {
        get => _muted;
        set => Set(ref _muted, value);
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set => Set(ref _fullscreen, value);
    }

    public bool DevView
    {
        get => _devView;
        set => Set(ref _devView, value);
    }

    /// <summary>The device volume for a frame in which the game asks for <paramref name="listenerVolume"/>.</summary>
    public float DeviceVolume(float listenerVolume) => _muted ? 0f : Math.Clamp(listenerVolume, 0f, 1f) * _masterVolume;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed?.Invoke();
    }
}
