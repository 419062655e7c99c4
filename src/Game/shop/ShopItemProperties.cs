using TableFlick.Game.Adverts;

namespace TableFlick.Game.Shop;

/// <summary>An item for sale: its number (the stored key is "shopItem-" and the number) and its price in coins.</summary>
public sealed class ShopItemProperties : Component
{
    public int itemIndex;
    public int itemPrice;

    protected override void OnStart() => AdsManager.Instance?.ShowInterstitail();
}
