/*
 * Provides the labels of the settings screen as English and Arabic constants, and builds the
 * advert cap's value from a number of minutes. AdvertGap and its Arabic twin must get the same
 * number to agree, and neither checks its range.
 */
namespace TableFlick.Game.Content;

/// <summary>The words of the settings screen, in English and in Arabic.</summary>
public static class SettingsTexts
{
    public const string Settings = "SETTINGS";
    public const string SettingsArabic = "الإعدادات";
    public const string Volume = "VOLUME";
    public const string VolumeArabic = "مستوى الصوت";
    public const string Sound = "SOUND";
    public const string SoundArabic = "الصوت";
    public const string FullScreen = "FULL SCREEN";
    public const string FullScreenArabic = "ملء الشاشة";
    public const string DevView = "DEVELOPMENT VIEW";
    public const string DevViewArabic = "عرض المطوّر";
    public const string Adverts = "FULL-WINDOW ADS";
    public const string AdvertsArabic = "الإعلانات الكاملة";
    public const string On = "ON";
    public const string OnArabic = "تشغيل";
    public const string Off = "OFF";
    public const string OffArabic = "إيقاف";
    /// <summary>
    /// Names the keys as plain text, so a changed key must be edited here and in the Arabic.
    /// </summary>
    public const string Keys = "M mutes on every screen · F11 full screen · F3 development view";
    public const string KeysArabic = "M كتم الصوت في كل شاشة · F11 ملء الشاشة · F3 عرض المطوّر";
    /// <summary>The advert cap's value: at most one full-window advert per so many minutes.</summary>
    public static string AdvertGap(int minutes) => $"1 PER {minutes} MIN";

    /// <summary>
    /// Only the number varies: 5 gives "كل 5 دقائق", "every 5 minutes", where the English reads "1
    /// PER 5 MIN".
    /// </summary>
    public static string AdvertGapArabic(int minutes) => $"كل {minutes} دقائق";

    public const string Back = "BACK";
    public const string BackArabic = "رجوع";
}
