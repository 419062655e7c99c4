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
        var running = field.Runtime.RunningRoutineCount;

        cpu.StartRoutine(cpu.visualDebug());

        Assert.Equal(running, field.Runtime.RunningRoutineCount);
        Assert.Empty(field.Runtime.Debug.Lines);
    }

    [Fact]
    public void Over_fifty_cpu_shots_at_most_one_trace_keeps_drawing()
    {
        using var field = SquadField.Start(cpu: true);
        var most = 0;
        for (var shot = 0; shot < 50; shot++)
        {
            GlobalGameManager.playersTurn = false;
            GlobalGameManager.opponentsTurn = true;
            OpponentAI.opponentCanShoot = true;
            for (var frame = 0; frame < 70; frame++)
            {
                field.Host.RunFrame();
                most = Math.Max(most, field.Runtime.Debug.Lines.Count);
            }
        }

        Assert.Equal(50, field.LogCount("distanceCoef: "));
        // A new trace draws in the frame of its shot, the old one stops at its next frame.
        Assert.InRange(most, LinesPerTrace, 2 * LinesPerTrace);
        Assert.Equal(LinesPerTrace, field.Runtime.Debug.Lines.Count);
        Assert.InRange(field.Runtime.RunningRoutineCount, 1, 2);
    }
}
