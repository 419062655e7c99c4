/*
 * Follows the notices an item shop shows after a tap, from their appearance to their removal or
 * the screen's reload. Tests seed coins or owned items while MenuHost opens the scene, tap a card
 * by object name, advance the clock and look at which named objects are active. English labels are
 * found by their text plus "_eng", so changing a notice's wording also changes the name looked up
 * here.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Shop;
using TableFlick.Game.Tests.Frontend;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Shop;

/// <summary>An item shop tells the player about each tap: too dear, bought, or already owned.</summary>
public sealed class ShopNoticeTests : IDisposable
{
    public void Dispose() => pubR.language_option = 0;

    [Fact]
    public void An_item_too_dear_shakes_back_to_its_place_and_says_not_enough_coins_under_it_with_no_sound()
    {
        // The second formation costs 500, so 499 is one coin short.
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 499));
        var card = shop.Named("shopItem_2").Transform;
        var rest = card.LocalPosition;

        shop.Tap("shopItem_2");
        shop.Host.RunSeconds(0.1);

        Assert.NotEqual(rest, card.LocalPosition);
        Assert.True(shop.Named($"{ShopTexts.NotEnoughCoins}_eng").ActiveInHierarchy);
        // The card is still shaking at this moment, hence the wide tolerance of 0.5; the purchase
        // test compares with 0.01.
        Assert.Equal(card.Position.X, shop.Named("refusedNotice").Transform.Position.X, 0.5f);
        Assert.False(shop.Named("PURCHASED!_eng").ActiveInHierarchy);
        Assert.Equal(0, shop.ClipsPlayed());
        Assert.Equal(499, shop.Prefs.GetInt(PrefKeys.PlayerMoney));

        // Together with the 0.1 s already run, this goes past the end of the shake, and the card
        // must be back at exactly its old position, with no drift.
        shop.Host.RunSeconds(ShopNotices.ShakeSeconds);
        Assert.Equal(rest, card.LocalPosition);
        shop.Host.RunSeconds(ShopNotices.RefusedSeconds);
        Assert.False(shop.Named($"{ShopTexts.NotEnoughCoins}_eng").ActiveInHierarchy);
        Assert.Equal(SceneNames.ShopFormation, shop.Scene);
    }

    [Fact]
    public void A_purchase_is_confirmed_under_the_item_until_the_screen_reloads_with_the_item_owned()
    {
        using var shop = MenuHost.Open(SceneNames.ShopFormation, prefs => prefs.SetInt(PrefKeys.PlayerMoney, 1000));
        // A reload creates a new controller, so keeping the old one lets the test detect the
        // moment of the reload.
        var before = shop.Controller<ShopController>();

        shop.Tap("shopItem_3");
        Assert.True(shop.Named("PURCHASED!_eng").ActiveInHierarchy);
        Assert.Equal(shop.Named("shopItem_3").Transform.Position.X, shop.Named("confirmedNotice").Transform.Position.X, 0.01f);
        // Stops just short of the reload, which comes 1.5 s after the tap; the further 0.3 s
        // allowed below covers it.
        shop.Host.RunSeconds(1.4);
        Assert.True(shop.Named("PURCHASED!_eng").ActiveInHierarchy);

        Assert.True(shop.Host.RunUntil(() => shop.Controller<ShopController>() != before, 0.3));
        Assert.False(shop.Named("PURCHASED!_eng").ActiveInHierarchy);
        Assert.False(shop.Named("shopItem_3PriceTag").ActiveInHierarchy);
        Assert.True(shop.Named("shopItem_3OwnedTag").ActiveInHierarchy);
        Assert.True(shop.Named("shopItem_1PriceTag").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, "OWNED")]
    [InlineData(1, "مملوك")]
    public void An_owned_item_says_so_in_place_of_its_price_in_the_language_in_use(int language, string shown)
    {
        pubR.language_option = language;
        // Cards 1 to 3 of the team shop are stored as items 11 to 13, so item 12 is the second
        // card.
        using var shop = MenuHost.Open(SceneNames.ShopTeam, prefs => prefs.SetInt(PrefKeys.ShopItem(12), 1));
        pubR.language_option = language;
        shop.Host.RunSeconds(0.1);

        var owned = shop.Named("shopItem_2OwnedTag");
        Assert.True(owned.ActiveInHierarchy);
        Assert.False(shop.Named("shopItem_2PriceTag").ActiveInHierarchy);
        Assert.False(shop.Named("shopItem_1OwnedTag").ActiveInHierarchy);
        // The tag has children for the different languages, and a single visible one proves that
        // the others are hidden.
        var visible = owned.Transform.Children.Select(static child => child.SceneObject).Where(static o => o.ActiveInHierarchy).ToList();
        Assert.Equal(shown, Assert.Single(visible).GetComponent<Engine.Rendering.TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(SceneNames.ShopFormation)]
    [InlineData(SceneNames.ShopTeam)]
    public void Every_english_word_of_an_item_shop_is_in_capitals_its_notices_too(string scene)
    {
        using var shop = MenuHost.Open(scene);

        // Objects named this way but without a text label yield null, which OfType drops.
        var english = shop.Runtime.Objects.Where(static o => o.Name.EndsWith("_eng", StringComparison.Ordinal))
            .Select(static o => o.GetComponent<Engine.Rendering.TextLabel>()?.Text)
            .OfType<string>()
            .ToList();

        // Assert.All passes on an empty list, so this first proves that labels were found,
        // including a notice no tap has called up.
        Assert.Contains(ShopTexts.NotEnoughCoins, english);
        Assert.All(english, static text => Assert.Equal(text.ToUpperInvariant(), text));
    }
}
