using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Shop;

namespace TableFlick.Game.Scenes;

/// <summary>The shop hub and its two item shops: formations and team packs, three items each, bought with coins.</summary>
internal static class ShopScenes
{
    private const float CardWidth = 9f;
    private const float CardHeight = 11.25f;
    private const float CardY = -0.6f;
    private const float DoorX = 7f;
    private const float HintX = -12.5f;
    private static readonly float[] CardX = [-11f, 0f, 11f];
    private static readonly Color Gold = Color.FromHex(0xFFD23F);
    private static readonly Color Ink = Color.FromHex(0x14331E);

    /// <summary>One item for sale: its number, its price, and what it shows (a formation, or the teams it unlocks).</summary>
    private sealed record Item(int Number, int Price, int Formation, int[] Teams);

    private static readonly Item[] Formations =
    [
        new(1, 300, 2, []),
        new(2, 500, 3, []),
        new(3, 800, 4, []),
    ];

    private static readonly Item[] TeamPacks =
    [
        new(11, 1500, -1, [0, 1, 2, 3]),
        new(12, 2000, -1, [4, 5, 6, 8]),
        new(13, 2500, -1, [7, 9, 10]),
    ];

    public static void BuildFormationShop(Runtime runtime) => BuildItemShop(runtime, ShopTexts.Formations, ShopTexts.FormationsArabic, Formations);

    public static void BuildTeamShop(Runtime runtime) => BuildItemShop(runtime, ShopTexts.Teams, ShopTexts.TeamsArabic, TeamPacks);

    public static void BuildHub(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        var controller = new ShopManager { tapSfx = GameContent.Shared.Sounds.Clicks[0] };
        kit.Make("ShopManager").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 8.6f, ShopTexts.Shop, ShopTexts.ShopArabic, 2.2f, Gold);
        controller.playerMoney = CoinPlaque(kit);

        // Formations, then teams, in reading order: in Arabic from the right.
        var side = MenuKit.ReadingSide;
        var formations = kit.Button(ButtonNames.ShopItem1, side * -DoorX, -0.8f, 11f, 10f, kit.Art.Card);
        kit.Make($"{ButtonNames.ShopItem1}Picture").Under(formations).At(0f, 1.2f, -0.03f).Sized(7.5f, 5f, 1f).Picture(ShopArt.Shared.FormationDiagrams[4]);
        kit.Captions(formations, 0f, -3.2f, ShopTexts.Formations, ShopTexts.FormationsArabic, 1.2f);

        var teams = kit.Button(ButtonNames.ShopItem2, side * DoorX, -0.8f, 11f, 10f, kit.Art.Card);
        FlagRow(kit, teams, [1, 5, 9, 3], 2.5f, 2.3f);
        kit.Captions(teams, 0f, -3.2f, ShopTexts.Teams, ShopTexts.TeamsArabic, 1.2f);

        kit.Button(ButtonNames.Back, 0f, -8.4f, 6f, 2f, kit.Art.QuietButton, ShopTexts.Back, ShopTexts.BackArabic, 1f);
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    private static void BuildItemShop(Runtime runtime, string title, string titleArabic, Item[] items)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        var controller = new ShopController { coinsCheckout = ShopSounds.Checkout };
        kit.Make("ShopController").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 8.6f, title, titleArabic, 2f, Gold);
        controller.playerMoney = CoinPlaque(kit);
        // The hint stands where a line starts, and the cards run from the cheapest where a line starts: on the left, or in
        // Arabic on the right.
        var side = MenuKit.ReadingSide;
        kit.Captions(null, side * HintX, 6.2f, ShopTexts.Hint, ShopTexts.HintArabic, 0.6f, Color.FromHex(0xCFE8D4));

        var forSale = new SceneObject?[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            forSale[i] = ItemCard(kit, ButtonNames.ShopCards[i], side * CardX[i], items[i]);
        }

        kit.Button(ButtonNames.Back, 0f, -8.6f, 6f, 1.8f, kit.Art.QuietButton, ShopTexts.Back, ShopTexts.BackArabic, 1f);
        controller.notices = kit.Make("shopNotices").With(new ShopNotices
        {
            belowCard = (CardHeight / 2f) + 0.75f,
            refused = Notice(kit, "refusedNotice", ShopTexts.NotEnoughCoins, ShopTexts.NotEnoughCoinsArabic, Color.FromHex(0xFF8A7A)),
            confirmed = Notice(kit, "confirmedNotice", ShopTexts.Purchased, ShopTexts.PurchasedArabic, Gold),
        }).Object.GetComponent<ShopNotices>();
        controller.totalItemsForSale = forSale;
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    /// <summary>
    /// The item's own object is the card: its renderer turns green when bought and its collider takes the taps. Its contents
    /// hang under a holder that undoes the card's size, so they are laid out in world units.
    /// </summary>
    private static SceneObject ItemCard(MenuKit kit, string name, float x, Item item)
    {
        var card = kit.Make(name, MenuFocus.ButtonTag).At(x, CardY, MenuKit.ButtonDepth).Sized(CardWidth, CardHeight, 1f)
            .Picture(ShopArt.Shared.ItemCard).Box(new Vector3(1f, 1f, 0.2f))
            .With(new ShopItemProperties { itemIndex = item.Number, itemPrice = item.Price });
        var content = kit.Make($"{name}Content").Under(card).At(0f, 0f, -0.03f).Sized(1f / CardWidth, 1f / CardHeight, 1f);
        if (item.Formation >= 0)
        {
            kit.Make($"{name}Picture").Under(content).At(0f, 1.7f, 0f).Sized(7f, 4.6f, 1f).Picture(ShopArt.Shared.FormationDiagrams[item.Formation]);
            kit.Captions(content, 0f, 4.8f, ShopTexts.Formation, ShopTexts.FormationArabic, 0.8f, Ink);
            kit.Make($"{name}Shape").Under(content).At(0f, -1.6f, -0.02f).Label(FrontendTexts.Formations[item.Formation], 1.3f, Ink);
        }
        else
        {
            kit.Captions(content, 0f, 4.8f, ShopTexts.TeamPack, ShopTexts.TeamPackArabic, 0.8f, Ink);
            FlagRow(kit, content, item.Teams, 2.3f, 2.1f);
        }

        var price = kit.Make($"{name}PriceTag").Under(content).At(0f, -3.9f, 0f);
        kit.Make($"{name}Coin").Under(price).At(-2f, 0f, -0.02f).Sized(1.2f, 1.2f, 1f).Picture(kit.Art.Coin);
        kit.Make($"{name}Price").Under(price).At(0.6f, 0f, -0.02f).Label(item.Price.ToString(CultureInfo.InvariantCulture), 1.2f, Ink);

        // In the price's place once bought, in the card's own ink.
        var owned = kit.Make($"{name}OwnedTag").Under(content).At(0f, -3.9f, 0f).Hidden();
        kit.Captions(owned, 0f, 0f, ShopTexts.Owned, ShopTexts.OwnedArabic, 1.2f, Ink);

        var properties = card.Object.GetComponent<ShopItemProperties>()!;
        properties.priceTag = price;
        properties.ownedTag = owned;
        return card;
    }

    /// <summary>A notice in both languages under one holder; hidden until the shop shows it.</summary>
    private static SceneObject Notice(MenuKit kit, string name, string english, string arabic, Color colour)
    {
        var holder = kit.Make(name).At(0f, 0f, MenuKit.ButtonDepth - 0.1f);
        kit.Captions(holder, 0f, 0f, english, arabic, 0.9f, colour);
        return holder;
    }

    /// <summary>Flags two to a row, centred under <paramref name="parent"/>; <paramref name="y"/> is the first row's centre.</summary>
    private static void FlagRow(MenuKit kit, SceneObject parent, int[] teams, float y, float size)
    {
        var flags = GameContent.Shared.Flags;
        var perRow = 2;
        for (var i = 0; i < teams.Length; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, teams.Length - (row * perRow));
            var column = i % perRow;
            var x = (column - ((inRow - 1) / 2f)) * (size + 0.3f);
            kit.Make($"{parent.Name}Flag{i}").Under(parent).At(x, y - (row * (size + 0.3f)), -0.02f)
                .Sized(size, size, 1f).Picture(flags[teams[i]]);
        }
    }

    /// <summary>The coins in the top right corner; returns the number's label object.</summary>
    private static SceneObject CoinPlaque(MenuKit kit)
    {
        var plaque = kit.Make("coinPlaque").At(13.5f, 8.6f, MenuKit.ButtonDepth);
        kit.Make("coinPlaqueArt").Under(plaque).At(0f, 0f, 0.01f).Sized(8f, 2.2f, 1f).Picture(kit.Art.Plaque);
        kit.Make("coinPlaqueIcon").Under(plaque).At(-2.8f, 0f, -0.02f).Sized(1.6f, 1.6f, 1f).Picture(kit.Art.Coin);
        return kit.Make("coinPlaqueValue").Under(plaque).At(0.8f, 0f, -0.05f).Label("0", 1.3f).FitWithin(4.6f);
    }
}
