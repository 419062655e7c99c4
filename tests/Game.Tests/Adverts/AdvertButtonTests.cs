/*
 * Taps the buttons and banners of the house adverts and checks which screen is open afterwards.
 * The tests reach the advert layer through the static AdsManager.Instance, which a MenuHost or
 * MatchHarness has to bring up first, and aim their taps at the middle of the areas that the layer
 * reports. On the main menu an advert leads to its own screen, while during a match or a pending
 * change of screen its button only closes it.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Game.Adverts;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Frontend;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Adverts;

/// <summary>The buttons drawn on the house adverts act: on a menu at rest they lead where they invite, elsewhere they close.</summary>
public sealed class AdvertButtonTests : IDisposable
{

    /// <summary>
    /// Settings and game state are static, so they are set before a test opens its host, and
    /// Dispose resets the game state for the next test.
    /// </summary>
    public AdvertButtonTests() => AdvertSettings.Current = TestAdverts.Unpaced(AdvertStage.Quick);

    public void Dispose() => GameState.Reset();

    public static TheoryData<HouseAdvert, string> Invitations => new()
    {
        { HouseAdvert.Shop, SceneNames.Shop },
        { HouseAdvert.Teams, SceneNames.ShopTeam },
        { HouseAdvert.Tournament, SceneNames.Config },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void On_the_main_menu_the_action_button_closes_the_advert_and_opens_its_screen(HouseAdvert advert, string scene)
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = ShowFullWindow(menu.Host, advert);

        menu.Host.TapAt(Middle(screen.ActionButtonArea()));
        // The tap closes the advert, and one more frame lets the change of scene take effect.
        menu.Host.RunFrame();

        Assert.Null(screen.Current);
        Assert.Equal(scene, menu.Scene);
        // The two-player button leads to the Config screen too, so the scene name alone does not
        // prove that a tournament was chosen; the two preferences do.
        if (advert == HouseAdvert.Tournament)
        {
            Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.IsTournament));
            Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.GameMode));
        }
    }

    [Fact]
    public void While_a_menu_button_is_about_to_change_the_screen_the_action_button_only_closes_the_advert()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = AdsManager.Instance!.Screen!;
        // Waits for the load up front, so that ShowInterstitail can put the advert up at once,
        // before the menu button's delayed change of screen happens.
        Assert.True(menu.Host.RunUntil(() => AdsManager.Instance.interstitial!.IsLoaded, 5));
        menu.Host.TapOn("gameMode_2");
        AdsManager.Instance.ShowInterstitail();
        Assert.NotNull(screen.Current);

        menu.Host.TapAt(Middle(screen.ActionButtonArea()));
        Assert.Null(screen.Current);

        // Whichever advert it was, the two-player button's own way is taken.
        Assert.True(menu.Host.RunUntil(() => menu.Scene != SceneNames.Menu, 2));
        Assert.Equal(SceneNames.Config, menu.Scene);
        // These values tell the two ways apart: a tournament advert would also open Config, but
        // with GameMode 0 and IsTournament 1.
        Assert.Equal(1, menu.Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(0, menu.Prefs.GetInt(PrefKeys.IsTournament));
    }

    [Fact]
    public void In_a_match_the_action_button_closes_the_advert_and_the_match_goes_on()
    {
        using var match = MatchHarness.Start(mode: 0);
        var screen = ShowFullWindow(match.Host, HouseAdvert.Teams);
        Assert.True(screen.HoldsGame);

        match.Host.TapAt(Middle(screen.ActionButtonArea()));
        match.RunFrames(2);

        Assert.Null(screen.Current);
        Assert.Equal(SceneNames.Game, match.Runtime.Scenes.ActiveSceneName);
        // The match was held while the advert was up, so the clock must be back at normal speed
        // once it closes.
        Assert.Equal(1f, match.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_banner_on_the_main_menu_opens_its_screen()
    {
        using var menu = MenuHost.Open(SceneNames.Menu);
        var screen = AdsManager.Instance!.Screen!;
        Assert.True(menu.Host.RunUntil(() => screen.ShownBanner is not null, 5));
        // The test does not choose the banner's picture, so it derives the expected screen from
        // whichever is up. It does so before the tap, while ShownBanner is still there to ask.
        var expected = screen.ShownBanner!.Creative switch
        {
            HouseAdvert.Shop => SceneNames.Shop,
            HouseAdvert.Teams => SceneNames.ShopTeam,
            _ => SceneNames.Config,
        };

        menu.Host.TapAt(Middle(screen.BannerArea()));
        menu.Host.RunFrame();

        Assert.Equal(expected, menu.Scene);
    }

    [Fact]
    public void In_a_match_a_press_on_the_banner_stays_the_banners_and_changes_nothing()
    {
        using var match = MatchHarness.Start(mode: 0);
        var screen = AdsManager.Instance!.Screen!;
        Assert.True(match.RunUntil(() => screen.ShownBanner is not null, 5));
        var probe = match.Runtime.CreateObject("UnderTheBanner");
        var camera = match.Runtime.MainCamera!;
        var point = Middle(screen.BannerArea());
        // Puts a collider 2 units wide and high right under the banner's middle, 5 units in front
        // of the camera, so a press that passed through the banner would be counted.
        probe.Transform.Position = camera.ScreenToWorldPoint(new Vector3(point.X, point.Y, 5f));
        probe.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.5f) });
        var counter = probe.AddComponent<AdvertStage.PressCounter>();

        match.Host.TapAt(point);
        match.RunFrames(2);

        Assert.Equal(0, counter.Presses);
        Assert.Equal(SceneNames.Game, match.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>Asks for interstitials until one with the wanted picture is up, closing the others, and returns the advert layer.</summary>
    private static AdvertScreen ShowFullWindow(Engine.Hosting.HeadlessHost host, HouseAdvert advert)
    {
        var ads = AdsManager.Instance!;
        var screen = ads.Screen!;
        // The picture cannot be asked for directly, so the loop takes what comes and closes it if
        // it is the wrong one. After four wrong pictures it throws, which fails the test instead
        // of letting it go on with another advert.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            ads.ShowInterstitail();
            Assert.True(host.RunUntil(() => screen.Current is not null, 5));
            if (screen.Current!.Creative == advert)
            {
                return screen;
            }

            host.TapAt(Middle(screen.CloseButtonArea()));
        }

        throw new InvalidOperationException($"No {advert} advert came up.");
    }

    /// <summary>
    /// The mean of two opposite corners: (0, 0) and (100, 40) give (50, 20).
    /// </summary>
    private static Vector2 Middle((Vector2 Min, Vector2 Max) area) => (area.Min + area.Max) * 0.5f;
}
