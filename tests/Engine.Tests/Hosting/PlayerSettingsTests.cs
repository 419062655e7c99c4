using TableFlick.Engine.Hosting;

namespace TableFlick.Engine.Tests.Hosting;

public sealed class PlayerSettingsTests
{
    [Theory]
    [InlineData(1f, 0.8f, false, 0.8f)]
    [InlineData(0f, 0.8f, false, 0f)]
    [InlineData(1f, 0.5f, true, 0f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(1f, 0f, false, 0f)]
    public void The_device_volume_is_the_listener_volume_under_the_master_volume_unless_muted(float listener, float master, bool muted, float expected)
    {
        var settings = new PlayerSettings { MasterVolume = master, Muted = muted };

        Assert.Equal(expected, settings.DeviceVolume(listener), 4);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, PlayerSettings.DefaultVolume)]
    public void A_volume_out_of_range_is_held_inside_it(float asked, float kept) =>
        Assert.Equal(kept, new PlayerSettings { MasterVolume = asked }.MasterVolume);

    [Fact]
    public void Only_a_real_change_is_announced()
    {
        var settings = new PlayerSettings();
        var changes = 0;
        settings.Changed += () => changes++;

        settings.Muted = false;
        settings.MasterVolume = PlayerSettings.DefaultVolume;
        settings.Muted = true;
        settings.Fullscreen = true;
        settings.DevView = true;
        settings.MasterVolume = 0.3f;

        Assert.Equal(4, changes);
    }
}
