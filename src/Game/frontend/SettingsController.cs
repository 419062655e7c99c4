using System.Globalization;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The settings screen: master volume, sound on or off, full screen and the development view. A change takes at the tap;
/// whoever keeps the settings between runs hears of it through the engine's settings.
/// </summary>
public sealed class SettingsController : MenuScreen
{
    private const float ActionDelay = 0.5f;
    private const float VolumeStep = 0.1f;

    /// <summary>The slider's track; a tap on it sets the volume from where it landed.</summary>
    public SceneObject? volumeSlider;

    /// <summary>The filled part of the track, scaled along x from its left end.</summary>
    public SceneObject? volumeFill;

    public TextLabel? volumeValue;

    /// <summary>The slider fills from the right, as the screen reads in Arabic.</summary>
    public bool sliderFromRight;

    /// <summary>The English and Arabic value label of each switch.</summary>
    public TextLabel?[] soundValue = new TextLabel?[2];

    public TextLabel?[] fullscreenValue = new TextLabel?[2];

    public TextLabel?[] devViewValue = new TextLabel?[2];

    public TextLabel?[] advertGapValue = new TextLabel?[2];

    /// <summary>The choices of the full-window advert cap, in minutes between two; the first is the game's default.</summary>
    public static readonly int[] AdvertGapMinutes = [3, 5, 10];

    private static readonly string[] GapTexts = [.. AdvertGapMinutes.Select(SettingsTexts.AdvertGap)];
    private static readonly string[] GapTextsArabic = [.. AdvertGapMinutes.Select(SettingsTexts.AdvertGapArabic)];

    private static readonly string[] Percentages = BuildPercentages();

    private int _shownPercent = -1;
    private int _shownSwitches = -1;
    private float _shownGap = -1f;

    public SettingsController()
        : base(9f)
    {
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        ShowValues();
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Menu);
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        var settings = Runtime.Settings;
        switch (tapped.Name)
        {
            case ButtonNames.VolumeDown:
                settings.MasterVolume = Stepped(settings.MasterVolume - VolumeStep);
                break;
            case ButtonNames.VolumeUp:
                settings.MasterVolume = Stepped(settings.MasterVolume + VolumeStep);
                break;
            case ButtonNames.VolumeSlider:
                settings.MasterVolume = SliderValue(tapped);
                break;
            case ButtonNames.SoundSwitch:
                settings.Muted = !settings.Muted;
                break;
            case ButtonNames.FullscreenSwitch:
                settings.Fullscreen = !settings.Fullscreen;
                break;
            case ButtonNames.DevViewSwitch:
                settings.DevView = !settings.DevView;
                break;
            case ButtonNames.AdvertGapSwitch:
                NextAdvertGap();
                break;
            case ButtonNames.Back:
                playSfx(tapSfx);
                pulse(tapped);
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Menu);
                yield break;
            default:
                yield break;
        }

        playSfx(tapSfx);
        pulse(tapped);
        ShowValues();
    }

    /// <summary>Where the current cap stands among the choices; a cap set by hand in the file counts as the first.</summary>
    private static int GapChoice()
    {
        var minutes = AdvertSettings.Current.FullWindowGapSeconds / 60f;
        var at = Array.FindIndex(AdvertGapMinutes, choice => MathF.Abs(choice - minutes) < 0.01f);
        return Math.Max(0, at);
    }

    private static void NextAdvertGap()
    {
        var next = AdvertGapMinutes[(GapChoice() + 1) % AdvertGapMinutes.Length];
        AdvertSettings.Current = AdvertSettings.Current with { FullWindowGapSeconds = next * 60f };
        AdsManager.Instance?.useSettings(AdvertSettings.Current);
    }

    private static float Stepped(float volume) => MathF.Round(Math.Clamp(volume, 0f, 1f) / VolumeStep) * VolumeStep;

    private static string[] BuildPercentages()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Create(CultureInfo.InvariantCulture, $"{i}%");
        }

        return texts;
    }

    private static void Show(TextLabel?[] labels, bool on)
    {
        if (labels.Length > 0 && labels[0] is { } english)
        {
            english.Text = on ? SettingsTexts.On : SettingsTexts.Off;
        }

        if (labels.Length > 1 && labels[1] is { } arabic)
        {
            arabic.Text = on ? SettingsTexts.OnArabic : SettingsTexts.OffArabic;
        }
    }

    /// <summary>Where on the track the tap landed, a keyboard tap (no point on the track) steps up instead.</summary>
    private float SliderValue(SceneObject track)
    {
        var settings = Runtime.Settings;
        var box = track.GetComponent<BoxCollider>();
        if (box is null || hitInfo.Collider != box)
        {
            return Stepped(settings.MasterVolume + VolumeStep);
        }

        var width = box.Size.X * track.Transform.LossyScale.X;
        var left = track.Transform.Position.X - (width / 2f);
        var along = (hitInfo.Point.X - left) / width;
        return Stepped(sliderFromRight ? 1f - along : along);
    }

    /// <summary>Labels and the slider follow the settings, which the M, F11 and F3 keys change from anywhere too.</summary>
    private void ShowValues()
    {
        var settings = Runtime.Settings;
        var percent = (int)MathF.Round(settings.MasterVolume * 100f);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            if (volumeValue is not null)
            {
                volumeValue.Text = Percentages[percent];
            }

            if (volumeFill is not null)
            {
                var scale = volumeFill.Transform.LocalScale;
                volumeFill.Transform.LocalScale = scale with { X = MathF.Max(0.001f, settings.MasterVolume) };
                var anchored = (settings.MasterVolume - 1f) / 2f;
                volumeFill.Transform.LocalPosition = volumeFill.Transform.LocalPosition with { X = sliderFromRight ? -anchored : anchored };
            }
        }

        var switches = (settings.Muted ? 1 : 0) | (settings.Fullscreen ? 2 : 0) | (settings.DevView ? 4 : 0);
        if (switches != _shownSwitches)
        {
            _shownSwitches = switches;
            Show(soundValue, !settings.Muted);
            Show(fullscreenValue, settings.Fullscreen);
            Show(devViewValue, settings.DevView);
        }

        var gap = AdvertSettings.Current.FullWindowGapSeconds;
        if (gap != _shownGap)
        {
            _shownGap = gap;
            var choice = GapChoice();
            if (advertGapValue.Length > 1 && advertGapValue[0] is { } english && advertGapValue[1] is { } arabic)
            {
                english.Text = GapTexts[choice];
                arabic.Text = GapTextsArabic[choice];
            }
        }
    }
}
