using TableFlick.Desktop.Tests.Support;
using TableFlick.Game.Persistence;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>The tournament with the real pointer: set-up, the bracket, a won quarter-final, the bracket again with the result in.</summary>
public sealed class TournamentFlowTests
{
    [SkippableFact]
    public void A_won_quarter_final_comes_back_to_the_bracket_with_the_result_filled_in()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720", "--dev");

        window.Click(ScreenLayout.Menu(ScreenLayout.TournamentButton));
        window.WaitForScene(SceneNames.Config);
        window.Click(ScreenLayout.Menu(ScreenLayout.PlayButton));
        window.WaitForScene(SceneNames.Tournament);
        window.Keep("2a-tournament-bracket");

        window.Click(ScreenLayout.Menu(ScreenLayout.BracketStartButton));
        window.WaitForScene(SceneNames.Game);
        Win(window);

        window.Click(ScreenLayout.Match(ScreenLayout.ResultContinueButton));
        window.WaitForScene(SceneNames.Tournament, times: 2);
        window.Keep("2b-tournament-bracket-after-the-quarter-final");
        window.RequestClose();
        Assert.True(window.WaitForExit(), window.App.Output);

        using var saved = SavedData.Open(window.Home);
        Assert.Equal(1, saved.GetInt(PrefKeys.TorunamentLevel));
        Assert.Equal(1, saved.GetInt(PrefKeys.TorunamentMatchResult));
        Assert.Equal(saved.GetInt(PrefKeys.TournamentTeams(0)), saved.GetInt(PrefKeys.WinnersLevelA(0)));
    }

    /// <summary>The development keys of the match: a goal for side 1 (G), then the final whistle (E) once the goal is over.</summary>
    internal static void Win(GameWindow window)
    {
        window.KeyUntil("g", "Development key G");
        // The ball takes a few frames to reach the goal, and E before that would end the match goalless. Another G tells
        // which: while the ball is on its way it shoots again, once the goal is in it is refused.
        window.KeyUntilAnswer("g", "Development key G ignored: a goal is being played out.", "Development key G: the ball into side 2's goal.");
        // The match takes E once the goal is played out; until then each E is refused.
        window.KeyUntilAnswer("e", "Development key E: the match ends now.", "Development key E ignored: a goal is being played out.");
        window.WaitForLine("Player 1 is the winner!!");
    }
}
