/*
 * Works the settings screen by taps and keys and checks that the setting itself, its label and the
 * running game agree afterwards. Each test opens its own menu host and reads the result from
 * Runtime.Settings or, for the advert gap, from the static AdvertSettings. The labels are checked
 * in English and Arabic, and the slider is tested in both reading directions.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Frontend;

public sealed class SettingsScreenTests
{
    [Theory]
    [InlineData("volumeUp", 0.9f)]
    [InlineData("volumeDown", 0.7f)]
    public void The_volume_buttons_step_by_a_tenth_with_a_click_and_a_pulse(string button, float expected)
    {
        using var menu = MenuHost.Open(SceneNames.Settings);
        var scale = menu.ScaleOf(button);

        menu.Tap(button);
        // Three frames in, the pulse is still growing, so the button must be larger than it was
        // before the tap.
        menu.Host.RunFrames(3);

        Assert.Equal(expected, menu.Runtime.Settings.MasterVolume, 3);
        Assert.Equal(1, menu.ClipsPlayed());
        Assert.True(menu.ScaleOf(button).X > scale.X, "no pulse");
        // Rounding has to come before the cast, which only cuts off: a product just under 70 would
        // otherwise read 69%.
        Assert.Equal($"{(int)MathF.Round(expected * 100)}%", menu.Runtime.Text("volumeValue"));
    }

    /// <summary>
    /// The volume is the distance from the left end, taken to the nearest tenth: 0.26 right of the
    /// centre is 0.76 along the track and gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(-0.25f, 0.3f)]
    [InlineData(0.26f, 0.8f)]
    [InlineData(0.5f, 1f)]
    public void A_tap_on_the_slider_sets_the_volume_where_it_lands(float alongTrack, float expected)
    {
        using var menu = MenuHost.Open(SceneNames.Settings);
        var track = menu.Named("volumeSlider").Transform.Position;
        // Slightly under the full 7 units, so that taps at the ends land 3.493 from the centre,
        // inside 3.5.
        var width = 7f * 0.998f;

        menu.Host.TapAt(track + new Vector3(alongTrack * width, 0f, 0f));

        Assert.Equal(expected, menu.Runtime.Settings.MasterVolume, 3);
    }

    /// <summary>
    /// The count now runs from the right end: -0.3 gives 0.5 + 0.3, so 0.8, and the right end
    /// itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0.8f)]
    [InlineData(0.5f, 0f)]
    public void In_Arabic_the_screen_reads_from_the_right_and_the_slider_fills_from_there(float alongTrack, float expected)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        TableFlick.Game.Match.pubR.language_option = 1;
        menu.Host.Load(SceneNames.Settings);
        var track = menu.Named("volumeSlider").Transform.Position;
        Assert.True(track.X < 0f, "the controls stay on the left in Arabic");
        Assert.True(menu.Named("volumeUp").Transform.Position.X < menu.Named("volumeDown").Transform.Position.X);

        menu.Host.TapAt(track + new Vector3(alongTrack * 7f * 0.998f, 0f, 0f));

        Assert.Equal(expected, menu.Runtime.Settings.MasterVolume, 3);
    }

    [Theory]
    [InlineData("soundSwitch")]
    [InlineData("fullscreenSwitch")]
    [InlineData("devViewSwitch")]
    public void Each_switch_flips_its_setting_and_its_label_in_both_languages(string button)
    {
        using var menu = MenuHost.Open(SceneNames.Settings);
        // Reads the setting afresh on each call. Sound is stored as Muted, so it is inverted to
        // make true mean On for all three switches.
        bool Setting() => button switch
        {
            "soundSwitch" => !menu.Runtime.Settings.Muted,
            "fullscreenSwitch" => menu.Runtime.Settings.Fullscreen,
            _ => menu.Runtime.Settings.DevView,
        };
        var before = Setting();

        menu.Tap(button);

        Assert.NotEqual(before, Setting());
        Assert.Equal(Setting() ? SettingsTexts.On : SettingsTexts.Off, menu.Runtime.Text($"{button}_eng"));
        Assert.Equal(Setting() ? SettingsTexts.OnArabic : SettingsTexts.OffArabic, menu.Runtime.Text($"{button}_arab"));
    }

    [Fact]
    public void The_advert_cap_cycles_through_its_choices_and_reaches_the_running_service()
    {
        // The advert settings are static and outlive the menu, so the finally block puts them back
        // even when a check fails.
        var before = AdvertSettings.Current;
        try
        {
            using var menu = MenuHost.Open(SceneNames.Settings);
            Assert.Equal(SettingsTexts.AdvertGap(3), menu.Runtime.Text("advertGapSwitch_eng"));

            var seen = new List<float>();
            for (var i = 0; i < 3; i++)
            {
                menu.Tap("advertGapSwitch");
                // Lets the pulse end, since a tap made during it would be lost and the cycle would
                // fall a step behind.
                menu.Host.RunSeconds(0.3);
                seen.Add(AdvertSettings.Current.FullWindowGapSeconds);
                Assert.Equal(AdvertSettings.Current, AdsManager.Instance!.settings);
            }

            // The gap starts at 3 minutes, or 180 seconds, so the third tap brings the cycle back
            // to its first choice.
            Assert.Equal([300f, 600f, 180f], seen);
            Assert.Equal(SettingsTexts.AdvertGapArabic(3), menu.Runtime.Text("advertGapSwitch_arab"));
        }
        finally
        {
            AdvertSettings.Current = before;
        }
    }

    [Fact]
    public void A_setting_changed_elsewhere_shows_on_the_screen()
    {
        using var menu = MenuHost.Open(SceneNames.Settings);

        menu.Runtime.Settings.Muted = true;
        // Nothing was tapped, so the label can only change because the screen reads the setting
        // again during a frame.
        menu.Host.RunFrame();

        Assert.Equal(SettingsTexts.Off, menu.Runtime.Text("soundSwitch_eng"));
    }

    [Fact]
    public void Back_and_Escape_return_to_the_menu_and_the_menu_leads_here()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        menu.Tap("Btn-Settings");
        menu.Host.RunSeconds(1.1);
        Assert.Equal(SceneNames.Settings, menu.Scene);

        menu.Tap("Btn-Back");
        menu.Host.RunSeconds(0.6);
        Assert.Equal(SceneNames.Menu, menu.Scene);

        menu.Tap("Btn-Settings");
        menu.Host.RunSeconds(1.1);
        // Escape needs no waiting time: the menu is expected as soon as the key press is done,
        // unlike after a tap on Back.
        menu.Host.TapKey(Key.Escape);
        Assert.Equal(SceneNames.Menu, menu.Scene);
    }
}
