/*
 * Checks who gets the input while a full-window advert is up: the advert and its close button, or
 * the screen and match behind it. Three tests use AdvertStage, whose button counts the presses,
 * releases and back keys that reach it; the other two run a real match through MatchHarness. The
 * tests put an advert up, send taps, keys or time through the host, then read the counters or the
 * match state. The advert settings are static, so they are set before the stage or match starts.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Adverts;

public sealed class FullWindowInputTests : IDisposable
{

    // The match tests ask for interstitials early in the run and at a pause; the pacing has its own tests.
    public FullWindowInputTests() => AdvertSettings.Current = TestAdverts.Unpaced(new AdvertSettings());

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs between tests and keeps the static
    /// match state from reaching the next one.
    /// </summary>
    public void Dispose() => GameState.Reset();

    [Fact]
    public void The_advert_takes_every_tap_and_key_until_its_close_button_closes_it()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);
        stage.Ads.ShowInterstitail();

        stage.TapButton();
        stage.Host.TapKey(Key.P);
        Assert.Equal(0, stage.Button.Presses);
        Assert.Equal(0, stage.Button.Releases);

        // This tap ends with a release after the advert has gone down, and that release must not
        // count on the button behind it.
        stage.TapClose();
        Assert.Null(stage.Showing);
        Assert.Equal(0, stage.Button.Releases);

        stage.TapButton();
        Assert.Equal(1, stage.Button.Presses);
    }

    [Fact]
    public void The_back_key_closes_the_advert_and_its_release_reaches_nothing_behind()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);
        stage.Ads.ShowInterstitail();

        stage.Host.TapKey(Key.Escape);

        Assert.Null(stage.Showing);
        Assert.Equal(0, stage.Button.BackKeys);
        Assert.Equal(AdState.Loading, stage.Ads.interstitial!.State);
    }

    [Fact]
    public void A_press_beside_the_close_button_keeps_the_advert_up()
    {
        using var stage = AdvertStage.Start();
        stage.Run(1.1);
        stage.Ads.ShowInterstitail();
        var (min, _) = stage.Screen.CloseButtonArea();

        // Four units left of the area's smaller corner is just outside the button but still on the
        // advert.
        stage.Host.TapAt(min - new Vector2(4f, 0f));

        Assert.NotNull(stage.Showing);
        Assert.True(stage.IsDrawn("AdCloseButton"));
    }

    [Fact]
    public void Where_adverts_may_open_at_a_pause_a_paused_match_shows_one_at_pausing_and_is_resumed_only_after_it_is_closed()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Host.RunSeconds(2);
        var pause = match.Named("PauseManager").GetComponent<PauseManager>()!;

        match.Host.TapOn("PauseBtn");
        Assert.Equal(0f, match.Runtime.Clock.TimeScale);
        var ads = AdsManager.Instance!;
        Assert.NotNull(ads.Screen!.Current);

        // The resume button lies under the advert here, so the page has to stay at PAUSE.
        match.Host.TapOn("ResumeBtn");
        Assert.Equal(PauseManager.Page.PAUSE, pause.currentPage);

        var (min, max) = ads.Screen.CloseButtonArea();
        match.Host.TapAt((min + max) * 0.5f);
        Assert.Null(ads.Screen.Current);
        // The match is still paused, so the reload that follows closing has to finish without
        // match time moving.
        match.Host.RunSeconds(2);
        Assert.True(ads.interstitial!.IsLoaded);

        match.Host.TapOn("ResumeBtn");
        Assert.Equal(PauseManager.Page.PLAY, pause.currentPage);
        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_match_stands_still_behind_a_full_window_advert_and_goes_on_once_it_is_closed()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Host.RunSeconds(2);
        var manager = match.Manager;
        var ads = AdsManager.Instance!;
        ads.ShowInterstitail();
        Assert.NotNull(ads.Screen!.Current);
        var clockText = manager.remainingTime;
        var shotClock = manager.p1TimeBarCurrentScale;

        match.Host.RunSeconds(5);
        Assert.Equal(clockText, manager.remainingTime);
        Assert.Equal(shotClock, manager.p1TimeBarCurrentScale);

        var (min, max) = ads.Screen.CloseButtonArea();
        match.Host.TapAt((min + max) * 0.5f);
        match.Host.RunSeconds(1);
        // The bar shrinks as the shot clock runs, so a smaller scale proves that time moves again.
        Assert.True(manager.p1TimeBarCurrentScale < shotClock);
    }
}
