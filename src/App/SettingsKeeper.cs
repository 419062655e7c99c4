using TableFlick.Engine.Desktop;
using TableFlick.Engine.Hosting;
using TableFlick.Game.Adverts;

namespace TableFlick.App;

/// <summary>
/// Puts the file's settings, with the command line's on top for this run, into the running game, and writes back only
/// what the player changes: a value the command line set stays out of the file unless the player changes it too.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly SettingsFile _file;
    private readonly PlayerSettings _live;
    private StoredSettings _stored;
    private StoredSettings _applied;

    /// <param name="advertsForThisRun">Changes the file's advert settings for this run only, as the command line's options do (the screen tour's).</param>
    public SettingsKeeper(SettingsFile file, StoredSettings stored, AppSettings overrides, PlayerSettings live, Func<AdvertSettings, AdvertSettings>? advertsForThisRun = null)
    {
        _file = file;
        _stored = stored;
        _live = live;
        live.MasterVolume = overrides.Volume ?? stored.MasterVolume;
        live.Muted = overrides.Muted ?? stored.Muted;
        live.Fullscreen = overrides.Fullscreen ?? stored.Fullscreen;
        live.DevView = overrides.DevView ?? stored.DevView;
        AdvertSettings.Current = advertsForThisRun is null ? stored.Adverts : advertsForThisRun(stored.Adverts);
        _applied = Snapshot();
        live.Changed += OnChanged;
        AdvertSettings.CurrentChanged += OnChanged;
    }

    public StoredSettings Stored => _stored;

    /// <summary>The window's place at the end of the run, written when the player moved or resized it.</summary>
    public void WindowClosed(WindowPlacement? moved)
    {
        _live.Changed -= OnChanged;
        AdvertSettings.CurrentChanged -= OnChanged;
        if (moved is not null && moved with { Fullscreen = false } != _stored.Window)
        {
            _stored = _stored with { Window = moved with { Fullscreen = false } };
            _file.Write(_stored);
        }
    }

    private StoredSettings Snapshot() => new()
    {
        MasterVolume = _live.MasterVolume,
        Muted = _live.Muted,
        Fullscreen = _live.Fullscreen,
        DevView = _live.DevView,
        Adverts = AdvertSettings.Current,
    };

    private void OnChanged()
    {
        var now = Snapshot();
        var changed = _stored;
        if (now.MasterVolume != _applied.MasterVolume)
        {
            changed = changed with { MasterVolume = now.MasterVolume };
        }

        if (now.Muted != _applied.Muted)
        {
            changed = changed with { Muted = now.Muted };
        }

        if (now.Fullscreen != _applied.Fullscreen)
        {
            changed = changed with { Fullscreen = now.Fullscreen };
        }

        if (now.DevView != _applied.DevView)
        {
            changed = changed with { DevView = now.DevView };
        }

        if (now.Adverts != _applied.Adverts)
        {
            changed = changed with { Adverts = now.Adverts };
        }

        _applied = now;
        if (changed != _stored)
        {
            _stored = changed;
            _file.Write(_stored);
        }
    }
}
