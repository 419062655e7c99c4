using System.Globalization;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Game.Adverts;

/// <summary>
/// How often our layer lets an interstitial open, as a real network's frequency cap would: none early in a run, one per
/// gap at most, none while the game is paused, none during an online match. A declined ad stays loaded for a later request.
/// </summary>
internal sealed class FullWindowPacing
{
    private AdvertSettings _settings;
    private readonly Func<double> _now;
    private readonly Func<bool> _paused;
    private readonly Log _log;
    private readonly double _runStartedAt;
    private double _lastOpenedAt = double.NegativeInfinity;

    public FullWindowPacing(AdvertSettings settings, Func<double> now, Func<bool> paused, Log log)
    {
        _settings = settings;
        _now = now;
        _paused = paused;
        _log = log;
        _runStartedAt = now();
    }

    /// <summary>The player changed the caps: they hold from now on, the run's start and the last opening stay.</summary>
    public void UseCaps(AdvertSettings settings) => _settings = settings;

    /// <summary>False, with a log line saying why, when an interstitial may not open now.</summary>
    public bool Allows()
    {
        var now = _now();

        // A window that holds this game would stall the other player's too.
        if (Remote.SessionStatus.IsLive)
        {
            return Decline("an online match is under way");
        }

        if (!_settings.FullWindowAtPause && _paused())
        {
            return Decline("the game is paused");
        }

        if (now - _runStartedAt + Clock.Tolerance < _settings.FullWindowQuietStartSeconds)
        {
            return Decline(string.Create(CultureInfo.InvariantCulture, $"none in the first {_settings.FullWindowQuietStartSeconds} s of a run"));
        }

        if (now - _lastOpenedAt + Clock.Tolerance < _settings.FullWindowGapSeconds)
        {
            return Decline(string.Create(CultureInfo.InvariantCulture, $"one every {_settings.FullWindowGapSeconds} s at most"));
        }

        return true;
    }

    /// <summary>A full-window advert of any kind went on screen: the gap counts from here.</summary>
    public void Opened() => _lastOpenedAt = _now();

    private bool Decline(string reason)
    {
        _log.Info("Interstitial declined: " + reason + ".");
        return false;
    }
}
