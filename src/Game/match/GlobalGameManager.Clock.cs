using System.Globalization;

namespace TableFlick.Game.Match;

/// <summary>The match clock and the score and name labels.</summary>
public sealed partial class GlobalGameManager
{
    // Every text the clock can show, built once, so the label changes without building a string in a frame.
    private static readonly string[] ClockTexts = buildClockTexts((int)MatchRules.LongestMatchSeconds);

    private int _shownSeconds = -1;
    private int _shownPlayerGoals = -1;
    private int _shownOpponentGoals = -1;

    /// <summary>Counts the match down from <see cref="gameTimer"/>, ends it at 00 : 00, and shows clock, score and names.</summary>
    public void manageGameStatus()
    {
        // Never below 0: a long frame past the end still ends the match.
        var remaining = MatchRules.RemainingSeconds(gameTimer, Runtime.Clock.SecondsSinceSceneLoad);
        seconds = remaining % 60;
        minutes = remaining / 60;
        if (minutes == 0 && seconds == 0)
        {
            gameIsFinished = true;
            manageGameFinishState();
        }

        // The labels change once a second at most; building their texts only then keeps the other frames allocation-free.
        if (remaining != _shownSeconds)
        {
            _shownSeconds = remaining;
            remainingTime = remaining < ClockTexts.Length ? ClockTexts[remaining] : formatClock(minutes, seconds);
            timeText?.Text = remainingTime;
        }

        if (playerGoals != _shownPlayerGoals)
        {
            _shownPlayerGoals = playerGoals;
            playerGoalsText?.Text = playerGoals.ToString(CultureInfo.InvariantCulture);
        }

        if (opponentGoals != _shownOpponentGoals)
        {
            _shownOpponentGoals = opponentGoals;
            opponentGoalsText?.Text = opponentGoals.ToString(CultureInfo.InvariantCulture);
        }

        showNames();
    }

    /// <summary>The clock's text for <paramref name="remaining"/> whole seconds, as the match shows it.</summary>
    internal static string ClockText(int remaining) =>
        remaining >= 0 && remaining < ClockTexts.Length ? ClockTexts[remaining] : formatClock(Math.Max(0, remaining) / 60, Math.Max(0, remaining) % 60);

    private static string formatClock(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);

    private static string[] buildClockTexts(int longestMatch)
    {
        var texts = new string[longestMatch + 1];
        for (var r = 0; r < texts.Length; r++)
        {
            texts[r] = formatClock(r / 60, r % 60);
        }

        return texts;
    }

    private void showNames()
    {
        switch (gameMode)
        {
            case 0:
                playerOneName?.Text = player1Name;
                playerTwoName?.Text = cpuName;
                break;
            case 1:
                playerOneName?.Text = player1Name;
                playerTwoName?.Text = player2Name;
                break;
        }
    }
}
