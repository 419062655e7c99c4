/*
 * Holds the fixed labels and messages of the shop as English and Arabic constants, with no logic
 * or state; each English constant has a twin whose name ends in Arabic.
 */
namespace TableFlick.Game.Content;

/// <summary>The words of the shop hub and the two item shops, in English and in Arabic.</summary>
public static class ShopTexts
{
    public const string Shop = "SHOP";
    public const string ShopArabic = "المتجر";
    public const string Formations = "FORMATIONS";
    public const string FormationsArabic = "التشكيلات";
    public const string Teams = "TEAMS";
    public const string TeamsArabic = "الفرق";
    public const string Coins = "COINS";
    public const string CoinsArabic = "العملات";
    /// <summary>
    /// ReplayTexts and SettingsTexts declare this same pair for themselves, so a new wording for
    /// the way back has to be made in all three classes to stay uniform.
    /// </summary>
    public const string Back = "BACK";
    public const string BackArabic = "رجوع";
    public const string Hint = "TAP AN ITEM TO BUY IT";
    public const string HintArabic = "اضغط على عنصر لشرائه";
    public const string TeamPack = "TEAM PACK";
    public const string TeamPackArabic = "حزمة فرق";
    public const string Formation = "FORMATION";
    public const string FormationArabic = "تشكيلة";
    public const string NotEnoughCoins = "NOT ENOUGH COINS";
    public const string NotEnoughCoinsArabic = "لا تكفي العملات";
    public const string Purchased = "PURCHASED!";
    public const string PurchasedArabic = "تم الشراء!";
    public const string Owned = "OWNED";
    public const string OwnedArabic = "مملوك";
}
