namespace TableFlick.Game.Match;

/// <summary>The spine of a match: the shared match state, the set-up, the turn cycle, goals, clock and result.</summary>
public sealed partial class GlobalGameManager : Component
{
    public static int gameMode;
    public static int round;
    public static bool playersTurn;
    public static bool opponentsTurn;
    public static bool shootHappened;
    public static bool goalHappened;
    public static bool gameIsFinished;
    public static int playerGoals;
    public static int opponentGoals;
    public static int goalLimit = 5;
    public static float gameTimer;
    public static float baseShootTime = 15f;
    public static float timeStepToAdvanceRound = 3f;
    public static float maxDistance = 3f;
    public static string player1Name = "Player_1";
    public static string player2Name = "Player_2";
    public static string cpuName = "CPU";

    /// <summary>Starts the goal sequence for <paramref name="_goalBy"/>; the ball runs it on itself.</summary>
    public IEnumerator<Wait> managePostGoal(string _goalBy)
    {
        yield break;
    }

    /// <summary>The post-shot wait; the component that released the shot runs it on itself.</summary>
    public IEnumerator<Wait> managePostShoot(string _shootBy)
    {
        yield break;
    }
}
