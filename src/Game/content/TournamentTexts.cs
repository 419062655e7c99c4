namespace TableFlick.Game.Content;

/// <summary>The words of the tournament screen, in English and in Arabic.</summary>
public static class TournamentTexts
{
    // The start button's labels: the code sets the English word, its Arabic twin follows.
    public const string Start = "Start";
    public const string Continue = "Continue";
    public const string Exit = "Exit";
    public const string Finish = "Finish";
    public const string OhNo = "Oh No!!";

    public const string Title = "TOURNAMENT";
    public const string TitleArabic = "البطولة";
    public const string QuarterFinals = "QUARTER-FINALS";
    public const string QuarterFinalsArabic = "ربع النهائي";
    public const string SemiFinals = "SEMI-FINALS";
    public const string SemiFinalsArabic = "نصف النهائي";
    public const string Final = "FINAL";
    public const string FinalArabic = "النهائي";
    public const string Champion = "CHAMPION";
    public const string ChampionArabic = "البطل";
    public const string You = "YOU";
    public const string YouArabic = "أنت";
    public const string Prize = "PRIZE";
    public const string PrizeArabic = "الجائزة";
    public const string ExitTournament = "EXIT";
    public const string ExitTournamentArabic = "انسحاب";

    /// <summary>The Arabic of a start button label; an unknown label stays as it is.</summary>
    public static string ArabicOf(string label) => label switch
    {
        Start => "ابدأ",
        Continue => "تابع",
        Exit => "خروج",
        Finish => "إنهاء",
        OhNo => "يا للأسف!!",
        _ => label,
    };
}
