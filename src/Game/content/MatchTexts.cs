namespace TableFlick.Game.Content;

/// <summary>The words of the match scene, in English and in Arabic.</summary>
public static class MatchTexts
{
    public const string Paused = "PAUSED";
    public const string Resume = "Resume";
    public const string Restart = "Restart";
    public const string Menu = "Menu";
    public const string Continue = "Continue";

    public const string PausedArabic = "إيقاف مؤقت";
    public const string ResumeArabic = "استئناف";
    public const string RestartArabic = "إعادة";
    public const string MenuArabic = "القائمة";
    public const string ContinueArabic = "متابعة";

    /// <summary>A turn lost to the shot clock.</summary>
    public const string TimeUp = "TIME!";

    public const string TimeUpArabic = "انتهى الوقت!";

    /// <summary>Side 1's caption in Arabic (the English one comes from the match manager's names).</summary>
    public const string PlayerOneArabic = "اللاعب الأول";

    /// <summary>Side 2's caption against the CPU.</summary>
    public const string CpuArabic = "الحاسوب";

    /// <summary>Side 2's caption in two-player mode.</summary>
    public const string PlayerTwoArabic = "اللاعب الثاني";
}
