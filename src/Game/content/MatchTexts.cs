namespace TableFlick.Game.Content;

/// <summary>The words of the match scene, in English and in Arabic.</summary>
public static class MatchTexts
{
    public const string Paused = "PAUSED";
    public const string Resume = "RESUME";
    public const string Restart = "RESTART";
    public const string Menu = "MENU";
    public const string Continue = "CONTINUE";

    public const string PausedArabic = "إيقاف مؤقت";
    public const string ResumeArabic = "استئناف";
    public const string RestartArabic = "إعادة المباراة";
    public const string MenuArabic = "القائمة";
    public const string ContinueArabic = "متابعة";

    /// <summary>A turn lost to the shot clock.</summary>
    public const string TimeUp = "TIME!";

    public const string TimeUpArabic = "انتهى الوقت!";

    /// <summary>The coins a paying win adds, beside the coin.</summary>
    public const string WinReward = "+100";

    /// <summary>Where a tournament match leaves the player, and the way on, by outcome: on to the semi-final, on to the final, champion, knocked out.</summary>
    public static readonly IReadOnlyList<(string Status, string WayOn)> TournamentOutcomes =
    [
        ("ON TO THE SEMI-FINAL", "CONTINUE TO THE BRACKET FOR THE NEXT ROUND"),
        ("ON TO THE FINAL", "CONTINUE TO THE BRACKET FOR THE FINAL"),
        ("CHAMPION", "CONTINUE TO COLLECT YOUR PRIZE"),
        ("KNOCKED OUT", "CONTINUE TO LEAVE THE TOURNAMENT"),
    ];

    public static readonly IReadOnlyList<(string Status, string WayOn)> TournamentOutcomesArabic =
    [
        ("إلى نصف النهائي", "تابع إلى جدول البطولة للدور التالي"),
        ("إلى النهائي", "تابع إلى جدول البطولة للمباراة النهائية"),
        ("بطل البطولة!", "تابع لتستلم جائزتك"),
        ("خرجت من البطولة", "تابع لمغادرة البطولة"),
    ];

    /// <summary>Side 1's caption in Arabic (the English one comes from the match manager's names).</summary>
    public const string PlayerOneArabic = "اللاعب الأول";

    /// <summary>Side 2's caption against the CPU.</summary>
    public const string CpuArabic = "الحاسوب";

    /// <summary>Side 2's caption in two-player mode.</summary>
    public const string PlayerTwoArabic = "اللاعب الثاني";
}
