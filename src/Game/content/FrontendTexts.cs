namespace TableFlick.Game.Content;

/// <summary>The words of the main menu, the match set-up and the coin-pack screens, in English and in Arabic.</summary>
public static class FrontendTexts
{
    public const string Title = "TABLEFLICK";
    public const string TitleArabic = "تيبل فليك";
    public const string Wins = "WINS";
    public const string WinsArabic = "الانتصارات";
    public const string NotSavingAnotherCopy = "Another copy of TableFlick is open: progress made here is not saved.";
    public const string NotSavingAnotherCopyArabic = "نسخة أخرى من اللعبة مفتوحة: لن يُحفظ التقدم هنا.";
    public const string NotSavingUnwritable = "The saved data cannot be written: progress made now is not saved.";
    public const string NotSavingUnwritableArabic = "تعذّرت الكتابة في البيانات المحفوظة: لن يُحفظ التقدم الآن.";
    public const string Coins = "COINS";
    public const string CoinsArabic = "العملات";
    public const string OnePlayer = "1 PLAYER vs CPU";
    public const string OnePlayerArabic = "لاعب ضد الحاسوب";
    public const string TwoPlayers = "2 PLAYERS";
    public const string TwoPlayersArabic = "لاعبان";
    public const string Tournament = "TOURNAMENT";
    public const string TournamentArabic = "البطولة";
    public const string Shop = "SHOP";
    public const string ShopArabic = "المتجر";
    public const string BuyCoins = "BUY COINS";
    public const string BuyCoinsArabic = "شراء العملات";
    public const string Quit = "QUIT";
    public const string QuitArabic = "خروج";

    /// <summary>Each language button names the language it switches to, in that language.</summary>
    public const string SwitchToArabic = "العربية";
    public const string SwitchToEnglish = "English";

    public const string SetUp = "MATCH SET-UP";
    public const string SetUpArabic = "إعداد المباراة";
    public const string PlayerOne = "PLAYER 1";
    public const string PlayerOneArabic = "اللاعب الأول";
    public const string PlayerTwo = "PLAYER 2";
    public const string PlayerTwoArabic = "اللاعب الثاني";
    public const string Cpu = "CPU";
    public const string CpuArabic = "الحاسوب";
    public const string Power = "POWER";
    public const string PowerArabic = "القوة";
    public const string ShotTime = "SHOT TIME";
    public const string ShotTimeArabic = "وقت التسديد";
    public const string Formation = "FORMATION";
    public const string FormationArabic = "التشكيلة";
    public const string MatchLength = "MATCH LENGTH";
    public const string MatchLengthArabic = "مدة المباراة";
    public const string Play = "PLAY";
    public const string PlayArabic = "ابدأ";
    public const string Back = "BACK";
    public const string BackArabic = "رجوع";

    public const string CoinPacks = "COIN PACKS";
    public const string CoinPacksArabic = "حزم العملات";
    public const string CoinPacksNotSold = "Coin packs are not sold in this version.";
    public const string CoinPacksNotSoldArabic = "لا تباع حزم العملات في هذا الإصدار.";
    public const string EarnCoins = "Win matches and tournaments to earn coins.";
    public const string EarnCoinsArabic = "اربح المباريات والبطولات لتكسب العملات.";

    /// <summary>Formation names by index: the outfield rows from the back; digits read the same in both languages.</summary>
    public static readonly string[] Formations = ["2-2", "1-2-1", "2-1-1", "4", "1-1-1-1"];

    /// <summary>Match lengths by match-time index: 3, 5 and 8 minutes.</summary>
    public static readonly string[] Times = ["3 MINUTES", "5 MINUTES", "8 MINUTES"];
    /// <summary>In words: a label that mixes digits into Arabic would depend on how its runs are ordered.</summary>
    public static readonly string[] TimesArabic = ["ثلاث دقائق", "خمس دقائق", "ثماني دقائق"];
}
