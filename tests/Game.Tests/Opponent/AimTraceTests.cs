/*
 * Checks the debug trace that draws the CPU's aim: when it ends, how many run at once, and that
 * showing it changes no shot. The tests run a SquadField with a CPU side, open a CPU turn through
 * the static turn flags and count the debug lines and running routines. CpuShot only opens the
 * turn; frames must be run afterwards for the shot to happen.
 */
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Tests.Squads;

namespace TableFlick.Game.Tests.Opponent;

public sealed class AimTraceTests
{
    private const int LinesPerTrace = 8;

    [Fact]
    public void A_trace_started_when_the_aim_is_marked_ready_ends_at_once_and_draws_nothing()
    {
        using var field = SquadField.Start(cpu: true);
        var cpu = field.Cpu;
        cpu.bestShooter = OpponentAI.myTeam[0];
        cpu.isReadyToShoot = true;
        // Counted before the start, so an unchanged count afterwards shows that the routine
        // finished within its first step.
        var running = field.Runtime.RunningRoutineCount;

        cpu.StartRoutine(cpu.visualDebug());

        Assert.Equal(running, field.Runtime.RunningRoutineCount);
        Assert.Empty(field.Runtime.Debug.Lines);
    }

    [Fact]
    public void Over_fifty_cpu_shots_at_most_one_trace_keeps_drawing()
    {
        using var field = SquadField.Start(cpu: true);
        field.Runtime.Settings.DevView = true;
        var most = 0;
        for (var shot = 0; shot < 50; shot++)
        {
            GlobalGameManager.playersTurn = false;
            GlobalGameManager.opponentsTurn = true;
            OpponentAI.opponentCanShoot = true;
            // The shot comes about a second, or 60 frames, after the turn opens, so 70 frames fit
            // one shot and a few frames of its new trace.
            for (var frame = 0; frame < 70; frame++)
            {
                field.Host.RunFrame();
                most = Math.Max(most, field.Runtime.Debug.Lines.Count);
            }
        }

        Assert.Equal(50, field.LogCount("distanceCoef: "));
        // A shot stops the old trace, whose lines drawn earlier in that frame may still be up beside the new one.
        Assert.InRange(most, LinesPerTrace, 2 * LinesPerTrace);
        Assert.Equal(LinesPerTrace, field.Runtime.Debug.Lines.Count);
        // At most two routines may be left after fifty shots; traces that were not stopped would
        // pile up here.
        Assert.InRange(field.Runtime.RunningRoutineCount, 1, 2);
    }

    [Fact]
    public void Outside_the_development_view_the_trace_draws_nothing_until_the_view_opens()
    {
        using var field = SquadField.Start(cpu: true);
        CpuShot(field);
        field.Host.RunFrames(70);
        // The shot was made, so the empty line list is due to the closed view and not to a missing
        // trace.
        Assert.Equal(1, field.LogCount("distanceCoef: "));
        Assert.Empty(field.Runtime.Debug.Lines);

        field.Runtime.Settings.DevView = true;
        // One frame is enough because the trace has been running all along and only its drawing
        // depends on the view.
        field.Host.RunFrame();
        Assert.Equal(LinesPerTrace, field.Runtime.Debug.Lines.Count);
        Assert.Equal(field.Cpu.bestShooter!.Transform.Position, field.Runtime.Debug.Lines[0].From);
    }

    [Fact]
    public void The_cpu_shoots_the_same_shots_from_a_seed_whether_or_not_its_trace_is_shown()
    {
        Assert.Equal(Shots(devView: false), Shots(devView: true));
    }

    private static List<string> Shots(bool devView)
    {
        // With a fixed seed the two runs can differ only through the trace, for instance if
        // drawing it used up random numbers.
        using var field = SquadField.Start(cpu: true, seed: 7);
        field.Runtime.Settings.DevView = devView;
        for (var shot = 0; shot < 5; shot++)
        {
            CpuShot(field);
            field.Host.RunFrames(200);
        }

        var shots = field.Host.LogLines.Where(static line => line.Contains(" shot the ball with a power of ", StringComparison.Ordinal)).ToList();
        // Guards the comparison: two empty lists would be equal too.
        Assert.Equal(5, shots.Count);
        return shots;
    }

    private static void CpuShot(SquadField field)
    {
        GlobalGameManager.playersTurn = false;
        GlobalGameManager.opponentsTurn = true;
        OpponentAI.opponentCanShoot = true;
    }
}
