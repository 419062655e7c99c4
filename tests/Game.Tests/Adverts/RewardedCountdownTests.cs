/*
 * Checks the label that counts a rewarded video down and its hand-over to the close button, and
 * that an interstitial leaves the label off. Both tests wait two seconds for the ads to load
 * before showing one.
 */
using TableFlick.Engine.Rendering;

namespace TableFlick.Game.Tests.Adverts;

/// <summary>A rewarded video counts down its seconds where its close button will appear, and the count gives way to the button.</summary>
public sealed class RewardedCountdownTests
{
    [Fact]
    public void The_count_falls_each_second_then_the_close_button_takes_its_place()
    {
        using var stage = AdvertStage.Start(AdvertStage.Quick);
        stage.Run(2);
        stage.Ads.ShowRewardBasedVideo();
        var countdown = stage.Runtime.FindByName("AdCountdown")!.GetComponent<TextLabel>()!;

        var seen = new List<string>();
        // Reads the label 0.1 s after each whole second, at 0.1, 1.1 and 2.1 s, clear of the
        // moment the text changes. The final check falls at 3.1 s.
        for (var second = 0; second < 3; second++)
        {
            stage.Run(0.1);
            Assert.True(countdown.Enabled);
            Assert.False(stage.Screen.IsCloseButtonShown);
            seen.Add(countdown.Text);
            stage.Run(0.9);
        }

        stage.Run(0.1);
        Assert.Equal(["3", "2", "1"], seen);
        Assert.False(countdown.Enabled);
        Assert.True(stage.Screen.IsCloseButtonShown);
    }

    [Fact]
    public void An_interstitial_shows_no_count()
    {
        using var stage = AdvertStage.Start(AdvertStage.Quick);
        stage.Run(2);
        stage.Ads.ShowInterstitail();
        stage.Run(0.1);

        Assert.NotNull(stage.Showing);
        Assert.False(stage.Runtime.FindByName("AdCountdown")!.GetComponent<TextLabel>()!.Enabled);
    }
}
