namespace TableFlick.Game;

/// <summary>
/// The tags that scene builders give and components look up, spelled once. "Player", "Player_2" and "Opponent" are also
/// the side codes that name who shot and who scored.
/// </summary>
public static class Tags
{
    public const string GameController = "GameController";
    public const string Ball = "ball";
    public const string PlayerAI = "playerAI";
    public const string OpponentAI = "opponentAI";
    public const string Player = "Player";
    public const string Player2 = "Player_2";
    public const string Opponent = "Opponent";
    public const string MouseHelperBegin = "mouseHelperBegin";
    public const string MouseHelperEnd = "mouseHelperEnd";
    public const string HelperArrow = "helperArrow";
    public const string ShootCircle = "shootCircle";
    public const string PlayerGoalTrigger = "playerGoalTrigger";
    public const string OpponentGoalTrigger = "opponentGoalTrigger";
    public const string GatePost = "gatePost";

    /// <summary>The middle of side 1's goal, where the CPU aims.</summary>
    public const string PlayerBasketCenter = "PlayerBasketCenter";
}
