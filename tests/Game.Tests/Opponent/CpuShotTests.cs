/*
 * Tests the CPU's turn from start to shot: when it begins, which unit is chosen, where it aims and
 * how hard it shoots. Timing tests open a turn with OpponentTurn and run frames, while the others
 * place the pieces with Place or Park and step the shoot routine by hand through Shoot. A
 * "distanceCoef: " line in the log marks each shot made, so counting those lines counts shots. The
 * turn flags and the team list are static.
 */
using System.Numerics;
using TableFlick.Engine.Input;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tests.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Opponent;

public sealed class CpuShotTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Each_cpu_turn_starts_one_shot_at_its_first_check_and_side_1s_turns_none()
    {
        using var field = SquadField.Start(cpu: true);
        // Permission to shoot is given while it is still side 1's turn, so the turn flag alone has
        // to hold the CPU back.
        OpponentAI.opponentCanShoot = true;
        field.Host.RunSeconds(3);
        Assert.Equal(0, field.LogCount("distanceCoef: "));

        OpponentTurn();
        field.Host.RunFrame();
        // The permission is used up in the first frame, before the shot itself; this is what keeps
        // the later frames of the turn from starting another.
        Assert.False(OpponentAI.opponentCanShoot);
        field.Host.RunSeconds(5);
        Assert.Equal(1, field.LogCount("distanceCoef: "));

        OpponentTurn();
        field.Host.RunSeconds(1.1);
        Assert.Equal(2, field.LogCount("distanceCoef: "));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_shot_waits_a_second_and_is_made_though_the_turn_passed_meanwhile_but_not_after_the_final_whistle(bool finished, int shots)
    {
        using var field = SquadField.Start(cpu: true);
        OpponentTurn();
        // Halfway through the one second wait. The 0.6 s further down bring the total to 1.1, just
        // past the moment of the shot.
        field.Host.RunSeconds(0.5);
        GlobalGameManager.gameIsFinished = finished;
        GlobalGameManager.opponentsTurn = false;
        GlobalGameManager.playersTurn = true;
        Assert.Equal(0, field.LogCount("distanceCoef: "));

        field.Host.RunSeconds(0.6);

        // Cleared before the asserts, because a failing one would leave the method with the static
        // flag still set.
        GlobalGameManager.gameIsFinished = false;
        Assert.Equal(shots, field.LogCount("distanceCoef: "));
        Assert.Equal(shots, field.Host.LogLines.Count(line => line.Contains(" shot the ball with a power of ", StringComparison.Ordinal)));
    }

    [Fact]
    public void When_the_whistle_comes_during_the_cpus_wait_nothing_moves_under_the_result_panel()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Runtime.Settings.DevView = true;
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 25));
        match.Run(0.5);

        // In the development view this key ends the match, here with half a second of the CPU's
        // wait still to go.
        match.Host.TapKey(Key.E);
        Assert.True(match.RunUntil(() => GlobalGameManager.gameIsFinished, 0.2));
        match.Run(2);

        Assert.DoesNotContain(match.LogLines, line => line.Contains(" shot the ball with a power of ", StringComparison.Ordinal));
        Assert.All(match.Units("Opponent").Append(match.Ball), piece => Assert.Equal(Vector3.Zero, piece.GetComponent<Rigidbody>()!.Velocity));
    }

    /// <summary>
    /// Behind the ball means at a larger x. The units share the same height above the ball, so the
    /// order of their distances follows from x alone. In the first row the unit at 1.5 would be
    /// nearest but is excluded, leaving the one at 4.
    /// </summary>
    public static TheoryData<string, float[], float, int> Shooters => new()
    {
        // case, the five units' x (y = ball's y + 2), ball x, the unit expected to shoot
        { "exactly 1.5 behind is no candidate", [1.5f, 4f, -5f, -6f, -7f], 0f, 1 },
        { "nearest behind the ball", [9f, 4f, 2f, -6f, -7f], 0f, 2 },
        { "a tie goes to the later unit", [3f, -4f, 3f, -6f, -7f], 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void The_nearest_unit_behind_the_ball_shoots(string @case, float[] xs, float ballX, int expected)
    {
        // The text only labels the row in the test output; the discard marks it as used.
        _ = @case;
        using var field = SquadField.Start(cpu: true);
        Place(field, xs, ballX);

        Shoot(field);

        Assert.Same(OpponentAI.myTeam[expected], field.Cpu.bestShooter);
    }

    [Fact]
    public void With_no_unit_behind_the_ball_a_random_unit_shoots()
    {
        var chosen = new HashSet<string>();
        // Each seed gives one choice among the five units. Twelve seeds must bring up at least
        // three different ones, which a fixed fallback unit could not do.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var field = SquadField.Start(cpu: true, seed: seed);
            Place(field, [-1f, -2f, -3f, -4f, -5f], 0f);
            Shoot(field);
            chosen.Add(field.Cpu.bestShooter!.Name);
            var coefficient = field.LastLogged("distanceCoef: ");
            Assert.InRange(coefficient, 2f, 4f);
        }

        Assert.True(chosen.Count > 2, string.Join(", ", chosen));
    }

    [Fact]
    public void Every_shot_of_a_team_has_one_length_taken_from_player2flag()
    {
        using var field = SquadField.Start(cpu: true, prefs: p =>
        {
            // The two keys hold different teams, so a length taken from the wrong one would show
            // up.
            p.SetInt(PrefKeys.Player2Flag, 4);
            p.SetInt(PrefKeys.OpponentFlag, 13);
        });
        var lengths = new List<float>();
        foreach (var ballX in new[] { 0f, 6f, -10f })
        {
            // The first unit is always 2 behind the ball and therefore shoots; only the place on
            // the table changes, and the length must not.
            Place(field, [ballX + 2f, ballX + 9f, ballX + 3f, -16f, 16f], ballX);
            Shoot(field);
            lengths.Add(field.Cpu.bestShooter!.Momentum());
        }

        Assert.All(lengths, length => Assert.Equal(47.2f, length, Tolerance));
        var velocity = field.Cpu.bestShooter!.GetComponent<Rigidbody>()!.Velocity;
        // A dot product above 0.99 allows about 8 degrees between the flight and the aim.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(field.Cpu.directionToTarget)) > 0.99f);
    }

    [Fact]
    public void A_shooter_above_the_ball_and_its_mirror_below_aim_at_opposite_sides()
    {
        using var field = SquadField.Start(cpu: true);
        var ball = new Vector3(0f, -0.75f, -0.5f);
        var above = new Vector3(4f, ball.Y + 1.5f, -0.5f);
        var below = new Vector3(4f, ball.Y - 1.5f, -0.5f);
        field.Ball.Transform.Position = ball;

        OpponentAI.myTeam[0].Transform.Position = above;
        // The other four go to x -16 to -13, in front of the ball, so unit 0 is the only
        // candidate.
        Park(OpponentAI.myTeam, from: 1);
        Shoot(field);
        // directionToTarget runs from the shooter to the aim point at full length, so adding it to
        // the position gives the point back.
        var aimAbove = above + field.Cpu.directionToTarget;

        OpponentAI.myTeam[0].Transform.Position = below;
        field.Ball.Transform.Position = ball;
        Shoot(field);
        var aimBelow = below + field.Cpu.directionToTarget;

        // Unit scale z is 1.5: aim 0.75 beside the ball, away from the shooter.
        Assert.Equal(ball.Y - 0.75f, aimAbove.Y, Tolerance);
        Assert.Equal(ball.Y + 0.75f, aimBelow.Y, Tolerance);
    }

    [Fact]
    public void In_two_player_mode_the_cpu_neither_moves_nor_shoots()
    {
        using var match = Support.MatchHarness.Start(mode: 1);
        var before = new List<Vector3>();
        foreach (var unit in match.Units("Opponent"))
        {
            before.Add(unit.Transform.Position);
        }

        GlobalGameManager.playersTurn = false;
        GlobalGameManager.opponentsTurn = true;
        OpponentAI.opponentCanShoot = true;
        // Three seconds is well past the one second wait, so a CPU shot would have been made and
        // logged by now.
        match.Run(3);

        Assert.DoesNotContain(match.LogLines, line => line.StartsWith("distanceCoef: ", StringComparison.Ordinal));
        var units = match.Units("Opponent");
        for (var i = 0; i < units.Count; i++)
        {
            Assert.Equal(before[i], units[i].Transform.Position);
        }
    }

    private static void OpponentTurn()
    {
        GlobalGameManager.playersTurn = false;
        GlobalGameManager.opponentsTurn = true;
        OpponentAI.opponentCanShoot = true;
    }

    /// <summary>Puts the CPU units at <paramref name="xs"/>, two above the ball, and the ball at x <paramref name="ballX"/>.</summary>
    private static void Place(SquadField field, float[] xs, float ballX)
    {
        var ball = new Vector3(ballX, -0.75f, -0.5f);
        field.Ball.Transform.Position = ball;
        for (var i = 0; i < xs.Length; i++)
        {
            OpponentAI.myTeam[i].Transform.Position = new Vector3(xs[i], ball.Y + 2f, -0.5f);
            // Leftover speed from an earlier shot is removed, so the units start at rest.
            OpponentAI.myTeam[i].GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
    }

    private static void Park(IReadOnlyList<SceneObject> team, int from)
    {
        for (var i = from; i < team.Count; i++)
        {
            team[i].Transform.Position = new Vector3(-17f + i, 9f, -0.5f);
        }
    }

    /// <summary>Runs one whole CPU shot with the pieces held where they are until it is made.</summary>
    private static void Shoot(SquadField field)
    {
        var shots = field.LogCount("distanceCoef: ");
        var cpu = field.Cpu;
        // The routine is stepped directly: the first step runs up to the wait and the second makes
        // the shot. No frame runs in between, so physics cannot move the placed pieces. Another
        // yield before the shot would need another step here.
        var routine = cpu.shoot();
        routine.MoveNext();
        routine.MoveNext();
        Assert.Equal(shots + 1, field.LogCount("distanceCoef: "));
    }
}
