/*
 * Follows the banner from the request to the picture on screen: when it goes up, how it survives a
 * change of scene, where it sits and what it shows. The tests give orders through the advert
 * service, let the stage's time run, and then look at the drawn quad named AdBanner and at the
 * banner the screen reports. Waits of 1.1 seconds outlast the first network's load time of one
 * second.
 */
using TableFlick.Engine.Rendering;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;

namespace TableFlick.Game.Tests.Adverts;

public sealed class BannerTests : IDisposable
{
    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_banner_asked_for_before_it_loaded_goes_up_once_loaded_and_stays_across_screens()
    {
        using var stage = AdvertStage.Start();

        stage.Ads.showBanner();
        Assert.False(stage.IsDrawn("AdBanner"));
        stage.Run(1.1);
        Assert.True(stage.IsDrawn("AdBanner"));
        stage.Load(AdvertStage.Second);

        Assert.True(stage.IsDrawn("AdBanner"));
        // The banner shown after the change of scene must be the same object, not one requested
        // anew.
        Assert.Same(stage.Ads.bannerView, stage.Screen.ShownBanner);
        Assert.False(stage.IsDrawn("AdRectBanner"));
    }

    // The screen rests while nothing is up; each change of a banner must reach it in the frame it is made.
    [Fact]
    public void A_banner_hidden_shown_again_or_taken_off_for_good_changes_the_screen_in_the_same_frame()
    {
        using var stage = AdvertStage.Start();
        stage.Ads.showBanner();
        stage.Run(1.1);
        Assert.True(stage.IsDrawn("AdBanner"));

        stage.Ads.hideBanner();
        stage.Host.RunFrame();
        Assert.False(stage.IsDrawn("AdBanner"));
        // A second with nothing up gives the screen time to come to rest, so the next showBanner
        // has to wake it.
        stage.Run(1);

        stage.Ads.showBanner();
        stage.Host.RunFrame();
        Assert.True(stage.IsDrawn("AdBanner"));

        // Unlike hiding, destroying must also clear ShownBanner.
        stage.Ads.bannerView!.Destroy();
        stage.Host.RunFrame();
        Assert.False(stage.IsDrawn("AdBanner"));
        Assert.Null(stage.Screen.ShownBanner);
    }

    [Theory]
    [InlineData(AdvertStage.First)]
    [InlineData(AdvertStage.Second)]
    public void The_banner_is_a_slim_strip_in_the_top_left_corner_whatever_the_camera(string scene)
    {
        using var stage = AdvertStage.Start();
        stage.Ads.showBanner();
        // The cameras of the two scenes differ in size by a factor of two, yet the same pixel
        // limits apply to both.
        stage.Load(scene);
        stage.Run(1.1);

        var (topLeft, bottomRight) = stage.OnScreen("AdBanner");
        var screen = stage.Runtime.Screen;

        Assert.Equal(0f, topLeft.X, 0.5f);
        Assert.Equal(0f, topLeft.Y, 0.5f);
        // On a screen 1000 pixels wide the strip must end between 100 and 200.5; the half pixel
        // allows for rounding.
        Assert.InRange(bottomRight.X, 0.1f * screen.Width, 0.2f * screen.Width + 0.5f);
        Assert.InRange(bottomRight.Y, 0.03f * screen.Height, 0.06f * screen.Height);
    }

    [Fact]
    public void The_house_adverts_follow_the_language_option()
    {
        using var stage = AdvertStage.Start();
        stage.Ads.showBanner();
        stage.Run(1.1);
        // Fetched once and read again after the switch, so the new language has to reach the
        // material already in use, without the banner being asked for again.
        var picture = stage.Runtime.FindByName("AdBanner")!.GetComponent<ShapeRenderer>()!.Material;
        Assert.DoesNotContain("arab", picture.MainTexture!.Name, StringComparison.Ordinal);

        pubR.language_option = 1;
        stage.Run(0.05);

        Assert.Contains("arab", picture.MainTexture!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void The_second_placement_falls_back_to_the_first_network_banner_when_it_fails()
    {
        // A fill rate of 0 makes each load of the second network fail, after half a second.
        var failing = AdvertStage.Quick with { Second = new AdNetworkBehaviour(0.5f, 0f) };
        using var stage = AdvertStage.Start(failing);
        // Lets the first network's banner load, so there is something to fall back to when the
        // second one fails.
        stage.Run(1.1);

        stage.Ads.showSecondaryOrPrimaryBanner();
        stage.Run(0.6);

        Assert.Same(stage.Ads.bannerView, stage.Screen.ShownBanner);
    }
}
