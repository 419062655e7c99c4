/*
 * Holds the fixed words for watching, listing and deleting recordings as English and Arabic
 * constants, with no logic or state. Each English constant has a twin whose name ends in Arabic,
 * and the two must be changed together.
 */
namespace TableFlick.Game.Content;

/// <summary>The words of the replays: the viewer, the list of recordings and the buttons that lead to them.</summary>
public static class ReplayTexts
{
    public const string Replay = "REPLAY";
    /// <summary>
    /// Narrower than the English: it says "replay of the goal", so it does not suit the replay of a
    /// whole match.
    /// </summary>
    public const string ReplayArabic = "إعادة الهدف";

    public const string Replays = "REPLAYS";
    // "The recordings": the word for replays is one letter from the one for settings on the same menu.
    public const string ReplaysArabic = "التسجيلات";

    /// <summary>
    /// The ×0.5 is part of the text and is repeated in the Arabic; neither string follows a speed
    /// set elsewhere.
    /// </summary>
    public const string LastGoal = "LAST GOAL  ×0.5";
    public const string LastGoalArabic = "الهدف الأخير  ×0.5";

    public const string Playing = "PLAYING";
    public const string PlayingArabic = "تشغيل";

    public const string Paused = "PAUSED";
    public const string PausedArabic = "متوقف";

    /// <summary>
    /// Keys and the 5 s step are only named here, so a changed key or step must be edited in both
    /// languages. Runs of four spaces keep the entries apart on one line.
    /// </summary>
    public const string Help = "Space play/pause    ←/→ 5 s    ↑/↓ goals    Esc back";
    /// <summary>
    /// The step is written with the Arabic digit ٥, so a search for "5" does not find it.
    /// </summary>
    public const string HelpArabic = "مسافة تشغيل/إيقاف    ←/→ ٥ ثوانٍ    ↑/↓ الأهداف    Esc رجوع";

    public const string Damaged = "This recording is damaged: it plays up to where it breaks.";
    public const string DamagedArabic = "هذا التسجيل تالف: يُعرض حتى موضع التلف.";

    public const string Unreadable = "This recording cannot be played. Esc goes back.";
    public const string UnreadableArabic = "لا يمكن تشغيل هذا التسجيل. Esc للرجوع.";

    public const string NoRecordings = "No recordings yet: every match you play is kept here.";
    public const string NoRecordingsArabic = "لا توجد تسجيلات بعد: كل مباراة تلعبها تُحفظ هنا.";

    public const string Delete = "DELETE";
    public const string DeleteArabic = "حذف";

    public const string ConfirmDelete = "Delete this recording?";
    public const string ConfirmDeleteArabic = "هل تريد حذف هذا التسجيل؟";

    public const string Keep = "KEEP";
    public const string KeepArabic = "إبقاء";

    public const string Back = "BACK";
    public const string BackArabic = "رجوع";

    public const string Previous = "PREVIOUS";
    public const string PreviousArabic = "السابق";

    public const string Next = "NEXT";
    public const string NextArabic = "التالي";
}
