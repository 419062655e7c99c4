using System.Diagnostics;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>Real X input from the main menu through the set-up screen into a match, ending with a flick of a side 1 disc.</summary>
public sealed class MenuToMatchTests
{
    private static readonly TimeSpan Step = GameWindow.Step;

    [SkippableFact]
    public void One_player_from_the_menu_reaches_the_match_and_a_dragged_disc_shoots()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");
        var app = window.App;
        window.Click(ScreenLayout.PictureOf(ScreenLayout.OnePlayerButton, ScreenLayout.MenuHalfHeight));
        Assert.True(app.WaitForLine("single player1", Step), $"The set-up screen did not open.\n{app.Output}");

        window.Screenshot(Step);
        window.Click(ScreenLayout.PictureOf(ScreenLayout.PlayButton, ScreenLayout.MenuHalfHeight));
        Assert.True(app.WaitForLine("game start ", Step), $"PLAY was not taken.\n{app.Output}");
        Assert.True(app.WaitForLine("P1 shoot time: ", Step), $"The match did not load.\n{app.Output}");

        // PLAY asks for an interstitial; so early in a run the advert layer declines it and the match is in reach at once.
        Assert.True(app.WaitForLine("Interstitial declined: none in the first", Step), $"The interstitial was not declined.\n{app.Output}");

        FlickTheDisc(window, app);
        Assert.True(app.WaitForLine("shoot power: ", Step), $"The flick shot nothing.\n{app.Output}");
        Assert.Single(app.Lines, line => line.Contains("shoot power: ", StringComparison.Ordinal));
        Assert.False(app.HasLine("Game in Paused..."), $"The match paused on its own.\n{app.Output}");
    }

    /// <summary>
    /// Drags side 1's disc away from the way it should go and lets go. The squads glide into formation for the match's first
    /// second with their colliders off, so the flick is tried again until the disc reports the release.
    /// </summary>
    private static void FlickTheDisc(GameWindow window, AppProcess app)
    {
        var disc = ScreenLayout.PictureOf(ScreenLayout.SideOneFourthDisc, ScreenLayout.MatchHalfHeight);
        var away = disc with { X = disc.X - (2f * ScreenLayout.PixelsOf(ScreenLayout.DiscDiameter, ScreenLayout.MatchHalfHeight)) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Step)
        {
            window.Drag(disc, away);
            if (app.WaitForLine("currentDistance: ", TimeSpan.FromMilliseconds(700)))
            {
                return;
            }
        }

        Assert.Fail($"The disc never took the press.\n{app.Output}");
    }
}
