using TableFlick.Game.Adverts;

namespace TableFlick.Game.Shop;

/// <summary>An item for sale: its number (the stored key is "shopItem-" and the number) and its price in coins.</summary>
public sealed class ShopItemProperties : Component
{
    public int itemIndex;
    public int itemPrice;

    /// <summary>The coin and the price on the item; an owned item shows <see cref="ownedTag"/> in their place.</summary>
    public SceneObject? priceTag;

    public SceneObject? ownedTag;

    protected override void OnStart() => AdsManager.Instance?.ShowInterstitail();
}
