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

    /// <summary>The panel's backdrop: it grows downwards to hold a tournament's rows under the continue button.</summary>
    public Transform? background;

    /// <summary>Where the coins stand in a single match: the continue button's place, which only a tournament uses.</summary>
    public float singleMatchCoinsY = -4.5f;

    /// <summary>The first row under the continue button, and the panel's top edge.</summary>
    public float tournamentRowsY = -6.6f;

    public float panelTop = 8f;

    private const float CoinsRow = 1.7f;
    private const float OutcomeRows = 2.5f;
    private const float FootMargin = 1f;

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
    public void Show(int p, int o, bool paid, TournamentOutcome outcome)
    {
        playerGoalsText?.Text = p.ToString(CultureInfo.InvariantCulture);
        opponentGoalsText?.Text = o.ToString(CultureInfo.InvariantCulture);
        coinReward?.SetActive(paid);
        Outcome = outcome;
        for (var i = 0; i < tournamentOutcomes.Length; i++)
        {
            tournamentOutcomes[i]?.SetActive(outcome != TournamentOutcome.None && i == (int)outcome - 1);
        }

        layOut(paid, outcome);
    }

    // A single match keeps the panel's size, the coins in the free row; a tournament stacks coins, outcome and way on
    // under the continue button and lets the panel reach below them.
    private void layOut(bool paid, TournamentOutcome outcome)
    {
        if (outcome == TournamentOutcome.None)
        {
            place(coinReward, singleMatchCoinsY);
            return;
        }

        var y = tournamentRowsY;
        if (paid)
        {
            place(coinReward, y);
            y -= CoinsRow;
        }

        place(tournamentOutcomes[(int)outcome - 1], y);
        var bottom = Math.Min(y - OutcomeRows - FootMargin, -panelTop);
        if (background is not null)
        {
            background.LocalPosition = background.LocalPosition with { Y = (panelTop + bottom) / 2f };
            background.LocalScale = background.LocalScale with { Y = panelTop - bottom };
        }
    }

    private static void place(SceneObject? row, float y)
    {
        if (row is not null)
        {
            row.Transform.LocalPosition = row.Transform.LocalPosition with { Y = y };
        }
    }

    protected override void OnCreate()
    {
        playerGoalsText?.Text = "0";
        opponentGoalsText?.Text = "0";
        coinReward?.SetActive(false);
        foreach (var holder in tournamentOutcomes)
        {
            holder?.SetActive(false);
        }
    }
}
