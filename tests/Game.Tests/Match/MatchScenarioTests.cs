/*
 * Plays matches on the real scene through MatchHarness and checks where the squads stand and how a
 * match ends. The formation tests let the scene settle, scatter the squads, place the ball in a
 * goal and run on until the glide is over. The full match instead shoots for side 1 from within
 * its waiting condition until the game reports its end. Turn, goal and end flags are read from the
 * statics of GlobalGameManager, which the running scene writes.
 */
using System.Numerics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Match;

/// <summary>Whole-match behaviour on the real match scene.</summary>
public sealed class MatchScenarioTests
{
    /// <summary>
    /// Largest distance in x and y, exclusive, at which a unit still counts as standing on its
    /// spot.
    /// </summary>
    private const float SpotTolerance = 0.05f;

    [Fact]
    public void After_a_goal_side_1_glides_back_into_its_formation_and_the_cpu_into_a_fresh_one()
    {
        using var match = MatchHarness.Start(mode: 0, prefs => prefs.SetInt(PrefKeys.PlayerFormation, 2));
        match.Run(2);
        // Without the scatter, squads that never moved after the goal would still pass.
        Scatter(match.Units("Player"));
        Scatter(match.Units("Opponent"));

        Score(match, "opponentGoalTrigger");
        // About 4.67 s in all, with 1 / 0.6 giving 1.67 of it; checking earlier could catch units
        // still on their way.
        match.Run(1.8 + 1 + (1 / 0.6) + 0.2);

        AssertInFormation(match.Units("Player"), 2, 1);
        // The CPU's new formation is not known beforehand, so any match will do; -1 would mean
        // none fits.
        Assert.True(FormationOf(match.Units("Opponent"), -1) >= 0, "the CPU squad stands in one of the formations, mirrored");
    }

    [Fact]
    public void In_two_player_mode_both_human_squads_glide_back_side_2_mirrored()
    {
        using var match = MatchHarness.Start(mode: 1, prefs =>
        {
            // Two different formations, so that a squad sent to the other side's spots is noticed.
            prefs.SetInt(PrefKeys.PlayerFormation, 1);
            prefs.SetInt(PrefKeys.Player2Formation, 3);
        });
        match.Run(2);
        Scatter(match.Units("Player"));
        Scatter(match.Units("Player_2"));

        Score(match, "playerGoalTrigger");
        match.Run(1.8 + 1 + (1 / 0.6) + 0.2);

        AssertInFormation(match.Units("Player"), 1, 1);
        AssertInFormation(match.Units("Player_2"), 3, -1);
        // A ball in playerGoalTrigger counts for the other side, in two-player mode too.
        Assert.Equal(1, GlobalGameManager.opponentGoals);
    }

    [Fact]
    public void A_full_match_against_the_cpu_plays_from_kick_off_to_the_result_panel()
    {
        using var match = MatchHarness.Start(mode: 0);
        var flicks = 0;

        // The condition also plays: when it finds side 1's turn open it shoots, then reports
        // whether the game is over. The flags keep it from shooting after a goal or after the end.
        var finished = match.RunUntil(() =>
        {
            if (GlobalGameManager.playersTurn && playerController.canShoot && !GlobalGameManager.goalHappened && !GlobalGameManager.gameIsFinished)
            {
                FlickNearestAtBall(match);
                flicks++;
            }

            return GlobalGameManager.gameIsFinished;
        }, 200);

        Assert.True(finished);
        Assert.True(flicks > 3, $"side 1 shot {flicks} times");
        Assert.True(match.Manager.gameStatusPlane!.ActiveSelf);
        Assert.Contains("GAME IS FINISHED.", match.LogLines);
        Assert.Contains(match.Manager.finishWistle!.Name, match.ClipsPlayed());
        Assert.Equal(GlobalGameManager.playerGoals.ToString(System.Globalization.CultureInfo.InvariantCulture), match.Manager.playerGoalsText!.Text);
        // The score depends on how play goes, so the expected money is worked out from it: 100 for
        // a win, 0 for a draw or a defeat.
        var won = GlobalGameManager.playerGoals > GlobalGameManager.opponentGoals;
        Assert.Equal(won ? 100 : 0, match.Runtime.Preferences.GetInt(PrefKeys.PlayerMoney));
    }

    /// <summary>
    /// Shoots with the side 1 unit closest to the ball; on a tie the earlier unit stays chosen. Z
    /// is cleared to keep the flick in the table's plane, and the vector is negated because it is a
    /// pull away from the ball. With the ball 3 to the right, the pull is (-2.5, 0, 0). The squad
    /// must not be empty.
    /// </summary>
    private static void FlickNearestAtBall(MatchHarness match)
    {
        var ball = match.Ball.Transform.Position;
        SceneObject? nearest = null;
        foreach (var unit in match.Units("Player"))
        {
            if (nearest is null || Vector3.Distance(unit.Transform.Position, ball) < Vector3.Distance(nearest.Transform.Position, ball))
            {
                nearest = unit;
            }
        }

        var toBall = ball - nearest!.Transform.Position;
        toBall.Z = 0f;
        match.Flick(nearest, -Vector3.Normalize(toBall) * 2.5f);
    }

    /// <summary>
    /// Puts the ball at the trigger's x and y with Z at -0.5 and waits for the scene itself to
    /// report the goal, so the usual goal sequence follows. The test fails here if no goal is seen
    /// in time.
    /// </summary>
    private static void Score(MatchHarness match, string triggerTag)
    {
        var trigger = match.Tagged(triggerTag).Transform.Position;
        match.Ball.Transform.Position = trigger with { Z = -0.5f };
        Assert.True(match.RunUntil(() => GlobalGameManager.goalHappened, 1));
    }

    /// <summary>
    /// Lines the units up one apart at y = 8: five units stand at x = -2, -1, 0, 1 and 2.
    /// </summary>
    private static void Scatter(IReadOnlyList<SceneObject> units)
    {
        for (var i = 0; i < units.Count; i++)
        {
            units[i].Transform.Position = new Vector3(-2f + i, 8f, -0.5f);
        }
    }

    /// <summary>
    /// Unit i is compared with spot i, so the list must be in formation order. A dir of -1 mirrors
    /// x only: a spot at (-4, 1) becomes (4, 1). Z is left out of the distance.
    /// </summary>
    private static void AssertInFormation(IReadOnlyList<SceneObject> units, int formation, int dir)
    {
        for (var i = 0; i < units.Count; i++)
        {
            var spot = FormationManager.getPositionInFormation(formation, i) * new Vector3(dir, 1f, 1f);
            var at = units[i].Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(spot.X, spot.Y)) < SpotTolerance, $"{units[i].Name} at {at}, spot {spot}");
        }
    }

    /// <summary>
    /// Gives the first formation in which all units stand on their spots, or -1 if there is none.
    /// An empty list fits formation 0 at once.
    /// </summary>
    private static int FormationOf(IReadOnlyList<SceneObject> units, int dir)
    {
        for (var formation = 0; formation < FormationManager.formations; formation++)
        {
            var all = true;
            // Starts true for each formation and ends the inner loop at the first unit off its
            // spot.
            for (var i = 0; i < units.Count && all; i++)
            {
                var spot = FormationManager.getPositionInFormation(formation, i) * new Vector3(dir, 1f, 1f);
                var at = units[i].Transform.Position;
                all = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(spot.X, spot.Y)) < SpotTolerance;
            }

            if (all)
            {
                return formation;
            }
        }

        return -1;
    }
}
