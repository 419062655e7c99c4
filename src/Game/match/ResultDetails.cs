using System.Globalization;

namespace TableFlick.Game.Match;

/// <summary>How a tournament match leaves the player, as the result panel says it.</summary>
public enum TournamentOutcome
{
    None,
    OnToSemiFinal,
    OnToFinal,
    Champion,
    KnockedOut,
}

/// <summary>
/// The result panel's details under its banner: the final score, "+100" with the coin for a win that pays, and in a
/// tournament where the player stands (on to the next round, champion, knocked out) with the way on.
/// </summary>
public sealed class ResultDetails : Component
{
    public TextLabel? playerGoalsText;
    public TextLabel? opponentGoalsText;

    /// <summary>The coin and "+100", shown for a win that pays.</summary>
    public SceneObject? coinReward;

    /// <summary>One holder per <see cref="TournamentOutcome"/> after None, in its order; each holds its words in every language.</summary>
    public SceneObject?[] tournamentOutcomes = [];

    /// <summary>What the last match's panel shows of a tournament.</summary>
    public TournamentOutcome Outcome { get; private set; }

    /// <summary>The outcome of a tournament match, from whether it was won and the stage it has now reached (1 to 3).</summary>
    public static TournamentOutcome OutcomeOf(bool won, int stage) => (won, stage) switch
    {
        (false, _) => TournamentOutcome.KnockedOut,
        (true, 1) => TournamentOutcome.OnToSemiFinal,
        (true, 2) => TournamentOutcome.OnToFinal,
        _ => TournamentOutcome.Champion,
    };

    /// <summary>Fills the panel for a match ended at <paramref name="p"/> : <paramref name="o"/>.</summary>
    public void show(int p, int o, bool paid, TournamentOutcome outcome)
    {
        playerGoalsText?.Text = p.ToString(CultureInfo.InvariantCulture);
        opponentGoalsText?.Text = o.ToString(CultureInfo.InvariantCulture);
        coinReward?.SetActive(paid);
        Outcome = outcome;
        for (var i = 0; i < tournamentOutcomes.Length; i++)
        {
            tournamentOutcomes[i]?.SetActive(outcome != TournamentOutcome.None && i == (int)outcome - 1);
        }
    }

    protected override void OnCreate() => show(0, 0, false, TournamentOutcome.None);
}
