namespace TableFlick.Game.Match;

/// <summary>Who scored, as the goal banner names them.</summary>
public enum GoalScorer
{
    SideOne,
    Cpu,
    PlayerTwo,
    Unknown,
}

public static class GoalScorers
{
    /// <summary>The scorer a goal code names: in two-player mode side 2's goals, counted as "Opponent", are player 2's.</summary>
    public static GoalScorer Of(string goalBy, int mode) => goalBy switch
    {
        "Player" => GoalScorer.SideOne,
        "Opponent" => mode == 1 ? GoalScorer.PlayerTwo : GoalScorer.Cpu,
        _ => GoalScorer.Unknown,
    };
}
