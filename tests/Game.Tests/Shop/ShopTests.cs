/*
 * Drives the shop hub and the two item shops through MenuHost: seed the stored values, tap objects
 * by name, run the clock, then read storage, labels and controllers. A purchase stores the new
 * balance and the item at once, but the screen shows them only after its reload 1.5 s later.
 * Opening an item shop also requests adverts, and one on display holds the input and the screen
 * behind it. Tests that depend on timing or on later taps therefore close it first with
 * AwaitAndCloseAdvert or CloseAdvert.
 */
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Adverts;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Shop;
using TableFlick.Game.Tests.Frontend;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Shop;

/// <summary>The shop hub's doors and the item shops: buying, the reload, bought items, the way back.</summary>
public sealed class ShopTests : IDisposable
{
    private const string CoinLabel = "coinPlaqueValue";


    // The item shops ask for an advert on opening; these tests close it, so the layer lets it open.
    public ShopTests() => AdvertSettings.Current = TestAdverts.Unpaced(new AdvertSettings());

    public void Dispose() => GameState.Reset();

    [Theory]
    [InlineData(SceneNames.ShopTeam, false)]
    [InlineData(SceneNames.ShopFormation, true)]
    public void The_hint_stands_where_a_line_starts_on_the_left_or_in_arabic_on_the_right(string scene, bool arabic)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var shop = MenuHost.Open(scene);

        // Accepts the hint in either language, so a wrong language fails on the comparison below
        // with both texts shown. Single also fails if both hints are visible at once.
        var hint = shop.Runtime.Objects.Single(o => o.ActiveInHierarchy && o.GetComponent<TextLabel>()?.Text is ShopTexts.Hint or ShopTexts.HintArabic);
        Assert.Equal(arabic ? ShopTexts.HintArabic : ShopTexts.Hint, hint.GetComponent<TextLabel>()!.Text);
        Assert.Equal(arabic ? 12.5f : -12.5f, hint.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// Positions are listed in reading order, cheapest card first, so the Arabic rows are the same
    /// numbers mirrored.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.ShopTeam, false, new[] { -11f, 0f, 11f })]
    [InlineData(SceneNames.ShopTeam, true, new[] { 11f, 0f, -11f })]
    [InlineData(SceneNames.ShopFormation, false, new[] { -11f, 0f, 11f })]
    [InlineData(SceneNames.ShopFormation, true, new[] { 11f, 0f, -11f })]
    [InlineData(SceneNames.Shop, false, new[] { -7f, 7f })]
    [InlineData(SceneNames.Shop, true, new[] { 7f, -7f })]
    public void The_cards_run_in_reading_order_from_the_left_or_in_arabic_from_the_right(string scene, bool arabic, float[] xs)
    {
        pubR.language_option = arabic ? 1 : 0;
        using var shop = MenuHost.Open(scene);

        var cards = ButtonNames.ShopCards.Take(xs.Length).Select(name => shop.Named(name).Transform.Position).ToList();
        // Rounding to three decimals keeps float noise out of an exact comparison. The next check
        // allows one distinct Y, which means the cards stand in one row.
        Assert.Equal(xs, cards.Select(static at => MathF.Round(at.X, 3)));
        Assert.Single(cards.Select(static at => at.Y).Distinct());
        Assert.Equal(0f, shop.Named(ButtonNames.Back).Transform.Position.X, 1e-3f);

        // Tab meets them in the same order: the cheapest first in either language.
        var focus = new MenuFocus(shop.Runtime);
        // The filter removes other buttons, such as Back, so just the order among the cards is
        // compared.
        Assert.Equal(ButtonNames.ShopCards.Take(xs.Length), focus.ReadingOrder().Select(static button => button.Name).Where(ButtonNames.ShopCards.Contains));
    }

    /// <summary>
    /// The null row leaves the coin key unwritten, and a missing balance must read as 0.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(4321, "4321")]
    public void The_hub_shows_the_stored_coins(int? coins, string shown)
    {
        using var hub = MenuHost.Open(SceneNames.Shop, prefs =>
        {
            if (coins is { } stored)
            {
                prefs.SetInt(PrefKeys.PlayerMoney, stored);
            }
        });

        Assert.Equal(shown, Text(hub, CoinLabel));
    }

    /// <summary>
    /// Doors wait 0.5 s and Back waits 1 s. The last column is the number of sounds: the hub's
    /// buttons click, while Back in an item shop is silent.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Shop, "shopItem_1", 0.5, SceneNames.ShopFormation, 1)]
    [InlineData(SceneNames.Shop, "shopItem_2", 0.5, SceneNames.ShopTeam, 1)]
    [InlineData(SceneNames.Shop, "Btn-Back", 1.0, SceneNames.Menu, 1)]
    [InlineData(SceneNames.ShopFormation, "Btn-Back", 1.0, SceneNames.Shop, 0)]
    [InlineData(SceneNames.ShopTeam, "Btn-Back", 1.0, SceneNames.Shop, 0)]
    public void A_door_or_back_button_pulses_and_leads_on_after_its_wait(string scene, string button, double wait, string next, int clicks)
    {
        using var shop = MenuHost.Open(scene, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 50));
        var start = shop.ScaleOf(button);

        shop.Tap(button);
        shop.Host.RunFrames(2);
        Assert.NotEqual(start, shop.ScaleOf(button));
        Assert.Equal(clicks, shop.ClipsPlayed());
        // Brackets the wait from both sides. For 0.5 s the scene must still be there after two
        // frames and 0.4 s, and must have changed after another 0.15 s.
        shop.Host.RunSeconds(wait - 0.1);
        Assert.Equal(scene, shop.Scene);
        shop.Host.RunSeconds(0.15);

        Assert.Equal(next, shop.Scene);
        Assert.Equal(50, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    [Theory]
    [InlineData(SceneNames.Shop, SceneNames.Menu)]
    [InlineData(SceneNames.ShopFormation, SceneNames.Shop)]
    [InlineData(SceneNames.ShopTeam, SceneNames.Shop)]
    public void Escape_goes_back_at_once_even_during_a_pulse(string scene, string back)
    {
        using var shop = MenuHost.Open(scene);
        shop.Tap("Btn-Back");

        // The tap on Back has started its one second wait, yet the scene is read straight after
        // the key, with no further time run.
        shop.Host.TapKey(Key.Escape);

        Assert.Equal(back, shop.Scene);
    }

    /// <summary>
    /// The first formation costs 300. Exactly 300 buys it and leaves 0, 299 stays untouched, and
    /// 1000 leaves 700.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    [InlineData(1000, true)]
    public void An_item_is_bought_when_the_coins_reach_its_price(int coins, bool bought)
    {
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, coins));
        var start = shop.ScaleOf("shopItem_1");

        shop.Tap("shopItem_1");

        Assert.Equal(bought ? coins - 300 : coins, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(bought ? 1 : 0, shop.Prefs.GetInt(PrefKeys.ShopItem(1)));
        Assert.Equal(bought ? 1 : 0, shop.ClipsPlayed());
        // The scale moves only on a purchase, so a refused tap must not pulse the card.
        Assert.Equal(bought, start != shop.ScaleOf("shopItem_1"));
        // The saved name has a hyphen, "shopItem-1", whereas the scene object has an underscore,
        // "shopItem_1"; the two are not interchangeable.
        Assert.Equal(bought ? "shopItem-1" : "", shop.Controller<ShopController>().saveName);
    }

    [Fact]
    public void A_purchase_the_store_refuses_charges_nothing_and_confirms_nothing()
    {
        var store = new RecordingStore();
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 1000), store);
        // Refusal starts after the shop has opened, so the 1000 coins seeded during opening are
        // kept and it is the purchase that meets the refusal.
        store.Refusing = true;

        shop.Tap("shopItem_1");

        // The balance in the controller and the one in storage are both checked, because a failed
        // save must not leave them disagreeing.
        Assert.Equal(1000, shop.Controller<ShopController>().availableMoney);
        Assert.Equal("", shop.Controller<ShopController>().saveName);
        Assert.Equal(0, shop.ClipsPlayed());
        Assert.Equal(0, shop.Prefs.GetInt(PrefKeys.ShopItem(1)));
        Assert.Equal(1000, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    [Fact]
    public void The_coin_label_changes_only_when_the_screen_reloads_one_and_a_half_seconds_later()
    {
        using var shop = MenuHost.Open(SceneNames.ShopTeam, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 2600));
        // The screen stands still behind an advert, so one left open would upset the 1.4 s and 0.2
        // s measured below.
        AwaitAndCloseAdvert(shop);
        var before = shop.Controller<ShopController>();

        shop.Tap("shopItem_2");
        shop.Host.RunSeconds(1.4);
        Assert.Same(before, shop.Controller<ShopController>());
        Assert.Equal("2600", Text(shop, CoinLabel));

        // Brings the total to 1.6 s, just past the reload. The second team pack costs 2000, so
        // 2600 becomes 600.
        shop.Host.RunSeconds(0.2);
        Assert.NotSame(before, shop.Controller<ShopController>());
        Assert.Equal(SceneNames.ShopTeam, shop.Scene);
        Assert.Equal("600", Text(shop, CoinLabel));
    }

    [Fact]
    public void A_second_tap_on_the_item_before_the_reload_buys_nothing_more()
    {
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 1000));
        shop.Tap("shopItem_1");
        shop.Host.RunFrames(20);
        // Proves that the screen accepts taps again, so the second tap is turned down because the
        // item is already bought and not because input is blocked.
        Assert.True(shop.Controller<MenuScreen>().canTap);

        shop.Tap("shopItem_1");

        Assert.Equal(700, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, shop.ClipsPlayed());
        // Another item in the same window is a purchase of its own.
        shop.Tap("shopItem_2");
        // The second formation costs 500, taking the balance from 700 to 200.
        Assert.Equal(200, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
        Assert.Equal(1, shop.Prefs.GetInt(PrefKeys.ShopItem(2)));
    }

    [Fact]
    public void A_bought_item_is_green_and_cannot_be_tapped_after_the_reload()
    {
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 2000));
        AwaitAndCloseAdvert(shop);
        shop.Tap("shopItem_3");
        shop.Host.RunSeconds(1.6);

        AssertBought(shop, "shopItem_3", true);
        AssertBought(shop, "shopItem_1", false);
        // The reload opens the shop again and may bring up another advert. With it closed, the tap
        // below is stopped by the card itself and not by the advert.
        CloseAdvert(shop);
        shop.Tap("shopItem_3");
        shop.Host.RunSeconds(1.6);
        // 2000 less one payment of 800. A second purchase would have left 400.
        Assert.Equal(1200, shop.Prefs.GetInt(PrefKeys.PlayerMoney));
    }

    [Fact]
    public void Items_bought_in_an_earlier_run_are_green_from_the_start()
    {
        using var shop = MenuHost.Open(SceneNames.ShopTeam, prefs =>
        {
            prefs.SetInt(PrefKeys.ShopItem(11), 1);
            prefs.SetInt(PrefKeys.ShopItem(13), 1);
            // Only 1 means bought.
            prefs.SetInt(PrefKeys.ShopItem(12), 2);
        });

        AssertBought(shop, "shopItem_1", true);
        AssertBought(shop, "shopItem_2", false);
        AssertBought(shop, "shopItem_3", true);
    }

    [Fact]
    public void After_buying_team_pack_12_the_set_up_screen_offers_teams_8_6_5_and_4()
    {
        using var shop = MenuHost.Open(SceneNames.ShopTeam, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 2000));
        shop.Tap("shopItem_2");
        shop.Host.RunSeconds(1.6);

        // An advert left open would hold the input and swallow the taps on the set-up screen.
        CloseAdvert(shop);
        shop.Host.Load(SceneNames.Config);
        var teams = new List<int>();
        // Waiting 0.4 s between taps gives the screen time to take the next one. The first four
        // taps reach the teams named in the test, and the fifth moves on to 20.
        for (var i = 0; i < 5; i++)
        {
            shop.Tap("p1-TBL");
            shop.Host.RunSeconds(0.4);
            teams.Add(shop.Controller<ConfigController>().Choices.P1Team);
        }

        Assert.Equal([8, 6, 5, 4, 20], teams);
    }

    [Fact]
    public void Every_item_asks_for_an_interstitial_when_the_shop_opens()
    {
        using var shop = MenuHost.Open(SceneNames.ShopTeam);
        var adverts = AdsManager.Instance!;
        // Counted after the first opening, so the difference of 3 belongs to the reload alone: one
        // request for each of the three items.
        var before = adverts.InterstitialRequests;

        shop.Runtime.Scenes.Reload();
        shop.Host.RunFrames(2);

        Assert.Equal(3, shop.Runtime.FindAllWith<ShopItemProperties>().Length);
        Assert.Equal(before + 3, adverts.InterstitialRequests);
    }

    /// <summary>
    /// Bought shows in two ways that must agree: the card is exactly green, and its collider is
    /// disabled so that a tap no longer finds it.
    /// </summary>
    private static void AssertBought(MenuHost shop, string item, bool bought)
    {
        var card = shop.Named(item);
        Assert.Equal(bought, card.GetComponent<Renderer>()!.Material.Color == Color.Green);
        Assert.Equal(!bought, card.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>Opening an item shop asks for an interstitial; it holds the input until the back key closes it.</summary>
    private static void CloseAdvert(MenuHost shop)
    {
        var screen = AdsManager.Instance!.Screen!;
        // Escape is pressed only when an advert is up. Without one, the key would act as Back and
        // leave the shop.
        if (screen.Current is not null)
        {
            shop.Host.TapKey(Key.Escape);
        }

        Assert.Null(screen.Current);
        // Confirms that the advert took the key press and the shop did not also go back to the
        // hub.
        Assert.NotEqual(SceneNames.Shop, shop.Scene);
    }

    /// <summary>The advert the shop asks for on opening comes up after its load; the screen behind it stands still until it closes.</summary>
    private static void AwaitAndCloseAdvert(MenuHost shop)
    {
        // Waits for the advert to appear, for at most 5 s, because closing too early would find
        // nothing and the advert would come up later in the test.
        Assert.True(shop.Host.RunUntil(() => AdsManager.Instance!.Screen!.Current is not null, 5));
        CloseAdvert(shop);
    }

    /// <summary>
    /// Fails with an exception if the named object has no text label, which points to a wrong name
    /// in the test.
    /// </summary>
    private static string Text(MenuHost host, string name) => host.Named(name).GetComponent<TextLabel>()!.Text;
}
