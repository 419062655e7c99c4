/*
 * Lays out the settings screen and wires its controls to a SettingsController. Build makes the
 * volume row by hand, since it has a slider, two step buttons and a number, and gets the four
 * on/off rows from Switch. The value labels start empty or at "Off", and no stored setting is read
 * here, so the real values have to come from the controller. Horizontal positions go through the
 * reading side, 1 or −1, which mirrors the screen for Arabic.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Scenes;

/// <summary>The settings screen: a row per setting, its name on the left and its control on the right, and the way back.</summary>
internal static class SettingsScene
{
    public const string Name = SceneNames.Settings;

    private const float NameX = -6.5f;
    private const float ControlX = 5f;
    private const float SwitchWidth = 6f;
    /// <summary>
    /// Rows stand 2.2 apart, so a height of 1.9 leaves a gap of 0.3 between neighbouring buttons.
    /// </summary>
    private const float RowHeight = 1.9f;
    private const float TrackWidth = 7f;
    private const float CaptionSize = 1f;

    private static readonly Color NameColor = Color.FromHex(0xCFE8D4);

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        var art = kit.Art;
        kit.Stage();
        var controller = new SettingsController { tapSfx = GameContent.Shared.Sounds.Clicks[0] };
        kit.Make("SettingsController").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 7.4f, SettingsTexts.Settings, SettingsTexts.SettingsArabic, 2.2f, Color.FromHex(0xFFD23F));

        // In Arabic the rows read from the right: names on the right, controls on the left.
        var side = MenuKit.ReadingSide;
        var nameX = side * NameX;
        var controlX = side * ControlX;

        const float volumeY = 4.4f;
        kit.Captions(null, nameX, volumeY, SettingsTexts.Volume, SettingsTexts.VolumeArabic, CaptionSize, NameColor);
        // Half the track plus 1.6 puts the button just past the track's end: at −0.1 when reading
        // from the left, at 0.1 in Arabic, so "−" comes first in reading order either way.
        kit.Caption(kit.Button(ButtonNames.VolumeDown, controlX - (side * ((TrackWidth / 2f) + 1.6f)), volumeY, 2f, RowHeight, art.QuietButton), "−", 1.3f);
        // The track object is unscaled and carries the press area, as high as a full row, while
        // the visible track below is only 0.5 high.
        var track = kit.Make(ButtonNames.VolumeSlider, MenuFocus.ButtonTag).At(controlX, volumeY, MenuKit.ButtonDepth).Box(new Vector3(TrackWidth, RowHeight, 0.2f));
        kit.Make("volumeTrack").Under(track).At(0f, 0f, 0.01f).Sized(TrackWidth, 0.5f, 1f).Picture(null, color: Color.FromHex(0x0B2A14));
        // The holder carries the track's size so that the fill's own width is a fraction of it: 1
        // covers the track, 0.25 would be 1.75 units.
        var holder = kit.Make("volumeFillHolder").Under(track).At(0f, 0f, -0.01f).Sized(TrackWidth, 0.5f, 1f);
        var fill = kit.Make("volumeFill").Under(holder).At(0f, 0f, 0f).Picture(null, color: Color.FromHex(0xFFD23F));
        kit.Caption(kit.Button(ButtonNames.VolumeUp, controlX + (side * ((TrackWidth / 2f) + 1.6f)), volumeY, 2f, RowHeight, art.QuietButton), "+", 1.3f);
        var value = kit.Make("volumeValue").At(controlX + (side * ((TrackWidth / 2f) + 4.6f)), volumeY, MenuKit.ButtonDepth).Label("", CaptionSize);

        controller.volumeSlider = track;
        controller.volumeFill = fill;
        // The row is mirrored in Arabic, so the slider has to be told that its low end is then on
        // the right.
        controller.sliderFromRight = side < 0f;
        controller.volumeValue = value.Object.GetComponent<TextLabel>();
        controller.soundValue = Switch(kit, nameX, controlX, ButtonNames.SoundSwitch, 2.2f, SettingsTexts.Sound, SettingsTexts.SoundArabic);
        controller.fullscreenValue = Switch(kit, nameX, controlX, ButtonNames.FullscreenSwitch, 0f, SettingsTexts.FullScreen, SettingsTexts.FullScreenArabic);
        controller.devViewValue = Switch(kit, nameX, controlX, ButtonNames.DevViewSwitch, -2.2f, SettingsTexts.DevView, SettingsTexts.DevViewArabic);
        // This button is 8 wide instead of 6, which also gives its value text more room.
        controller.advertGapValue = Switch(kit, nameX, controlX, ButtonNames.AdvertGapSwitch, -4.4f, SettingsTexts.Adverts, SettingsTexts.AdvertsArabic, SwitchWidth + 2f);

        kit.Captions(null, 0f, -6.5f, SettingsTexts.Keys, SettingsTexts.KeysArabic, 0.6f, NameColor);
        kit.Button(ButtonNames.Back, 0f, -8.6f, 6f, 1.8f, art.QuietButton, SettingsTexts.Back, SettingsTexts.BackArabic, 1f);

        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    /// <summary>A row with an on/off button; returns its English and its Arabic value labels.</summary>
    private static TextLabel?[] Switch(MenuKit kit, float nameX, float controlX, string name, float y, string english, string arabic, float width = SwitchWidth)
    {
        kit.Captions(null, nameX, y, english, arabic, CaptionSize, NameColor);
        var button = kit.Button(name, controlX, y, width, RowHeight, kit.Art.Button);
        var englishValue = kit.EnglishText(kit.Make($"{name}_eng").Under(button).At(0f, 0f, -0.05f).Label(SettingsTexts.Off, CaptionSize));
        var arabicValue = kit.ArabicText(kit.Make($"{name}_arab").Under(button).At(0f, 0f, -0.05f).Label(SettingsTexts.OffArabic, CaptionSize));
        // The order is English, then Arabic; whoever fills the labels must keep to it.
        TextLabel?[] values = [englishValue.Object.GetComponent<TextLabel>(), arabicValue.Object.GetComponent<TextLabel>()];
        foreach (var value in values)
        {
            // Keeps 0.4 free at each side of the button: a width of 6 allows text up to 5.2 wide.
            value!.MaxWidth = width - 0.8f;
        }

        return values;
    }
}
