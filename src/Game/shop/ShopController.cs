using System.Globalization;
using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Shop;

/// <summary>
/// An item shop (formations or teams): an item is bought for coins when the player has enough, stored at once, and the
/// screen reloads to show the new balance and the item in green, no longer for sale.
/// </summary>
public sealed class ShopController : MenuScreen
{
    private const float ReloadDelay = 1.5f;
    private const float BackDelay = 1f;

    public AudioClip? coinsCheckout;
    public SceneObject? playerMoney;
    public int availableMoney;
    public SceneObject?[] totalItemsForSale = [];

    /// <summary>The key of the last purchase.</summary>
    public string saveName = "";

    /// <summary>Tells the player about a refused or a confirmed purchase.</summary>
    public ShopNotices? notices;

    public ShopController()
        : base(9f)
    {
    }

    /// <summary>Whether the item with number <paramref name="itemIndex"/> is stored as bought.</summary>
    public bool IsBought(int itemIndex) => Runtime.Preferences.GetInt(PrefKeys.ShopItem(itemIndex)) == 1;

    protected override void OnCreate()
    {
        availableMoney = StoredTotals.Read(Runtime.Preferences, PrefKeys.PlayerMoney);
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Text = availableMoney.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var item in totalItemsForSale)
        {
            var properties = item?.GetComponent<ShopItemProperties>();
            if (properties is not null)
            {
                var bought = IsBought(properties.itemIndex);
                properties.priceTag?.SetActive(!bought);
                properties.ownedTag?.SetActive(bought);
                if (bought)
                {
                    ShowAsBought(item!);
                }
            }
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        switch (tapped.Name)
        {
            case ButtonNames.ShopItem1:
            case ButtonNames.ShopItem2:
            case ButtonNames.ShopItem3:
                if (!TryBuy(tapped))
                {
                    yield break;
                }

                yield return Wait.ForSeconds(ReloadDelay);
                Runtime.Scenes.Reload();
                break;
            case ButtonNames.Back:
                pulse(tapped);
                yield return Wait.ForSeconds(BackDelay);
                Runtime.Scenes.Load(SceneNames.Shop);
                break;
        }
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Shop);
        }
    }

    private static void ShowAsBought(SceneObject item)
    {
        var renderer = item.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = Color.Green;
        }

        var collider = item.GetComponent<BoxCollider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>
    /// Pulse, pay and store, then the checkout sound and the confirmation. Too few coins buys nothing, with no pulse and no
    /// sound: the item shakes and says so. An item already bought, which can still be hit until the reload, does nothing.
    /// </summary>
    private bool TryBuy(SceneObject tapped)
    {
        var item = tapped.GetComponent<ShopItemProperties>();
        if (item is null)
        {
            Runtime.Log.Warning($"Shop item \"{tapped.Name}\" has no item number and price; not for sale.");
            return false;
        }

        if (IsBought(item.itemIndex))
        {
            return false;
        }

        if (availableMoney < item.itemPrice)
        {
            notices?.Refused(tapped);
            return false;
        }

        pulse(tapped);
        var balance = availableMoney - item.itemPrice;
        var key = PrefKeys.ShopItem(item.itemIndex);
        // Coins and item land together: a kill between them can neither take the coins without the item nor give it free.
        var stored = Runtime.Preferences.WriteBatch(writes =>
        {
            writes.SetInt(PrefKeys.PlayerMoney, balance);
            writes.SetInt(key, 1);
        });
        if (!stored)
        {
            // The store refused it (and said why in the log): nothing was bought, so nothing is charged or confirmed.
            return false;
        }

        availableMoney = balance;
        saveName = key;
        playSfx(coinsCheckout);
        notices?.Confirmed(tapped);
        return true;
    }
}
