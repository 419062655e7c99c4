/*
 * Starts a squad field with the CPU playing and reads the five units it leaves in the static
 * OpponentAI.myTeam. One test checks how they are set up, one follows a formation change frame by
 * frame, and one checks their selection circles against the turn and goal flags. Those flags are
 * static too, so a test sets them after the field has started and runs a frame before looking.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Squads;

namespace TableFlick.Game.Tests.Opponent;

public sealed class CpuSquadTests
{
    [Fact]
    public void The_cpu_units_are_named_numbered_dressed_and_mirrored()
    {
        using var field = SquadField.Start(cpu: true, prefs: p =>
        {
            p.SetInt(PrefKeys.OpponentFlag, 9);
            p.SetInt(PrefKeys.OpponentFormation, 2);
        });

        Assert.Equal(5, OpponentAI.myTeam.Length);
        for (var i = 0; i < 5; i++)
        {
            var unit = OpponentAI.myTeam[i];
            Assert.Equal($"Opponent-Player-{i + 1}", unit.Name);
            Assert.Equal(i + 1, unit.GetComponent<OpponentUnitController>()!.unitIndex);
            Assert.Same(SquadField.Flags[9], unit.GetComponent<Renderer>()!.Material.MainTexture);
            // The CPU uses the same formation table as the other side with X negated: a spot at X
            // = -6 puts its unit at X = 6. Y is kept and Z is fixed at -0.5.
            var spot = FormationManager.getPositionInFormation(2, i);
            Assert.Equal(new Vector3(-spot.X, spot.Y, -0.5f), unit.Transform.Position);
            Assert.True(unit.GetComponent<DiscCollider>()!.Enabled);
        }

        Assert.True(field.Cpu.canChangeFormation);
    }

    [Fact]
    public void A_post_goal_move_ends_on_the_spots_when_the_summed_time_reaches_its_length()
    {
        using var field = SquadField.Start(cpu: true);
        var cpu = field.Cpu;

        cpu.StartRoutine(cpu.changeFormation(0, 0.6f));
        var summed = field.Runtime.Clock.DeltaTime;
        // At speed 0.6 the move is over once the summed frame time times 0.6 reaches 1, after
        // about 1.67 seconds. The sum starts with one frame's time already counted, before the
        // loop runs a frame.
        while (summed * 0.6f < 1f)
        {
            field.Host.RunFrame();
            summed += field.Runtime.Clock.DeltaTime;
        }

        Assert.Equal(new Vector3(15f, -0.75f, -0.5f), OpponentAI.myTeam[0].Transform.Position);
        Assert.False(OpponentAI.myTeam[0].GetComponent<DiscCollider>()!.Enabled);
        // The unit reaches its spot with its collider still off; one further frame turns it on.
        field.Host.RunFrame();
        Assert.True(OpponentAI.myTeam[0].GetComponent<DiscCollider>()!.Enabled);
    }

    public static TheoryData<bool, bool, bool> CircleCases => new()
    {
        // CPU to move, goal, shown
        { true, false, true },
        { false, false, false },
        { true, true, false },
    };

    [Theory]
    [MemberData(nameof(CircleCases))]
    public void Cpu_selection_circles_show_only_on_the_cpus_turn_outside_a_goal(bool opponents, bool goal, bool shown)
    {
        using var field = SquadField.Start(cpu: true);
        GlobalGameManager.playersTurn = !opponents;
        GlobalGameManager.opponentsTurn = opponents;
        GlobalGameManager.goalHappened = goal;
        OpponentAI.opponentCanShoot = false;

        field.Host.RunFrame();

        Assert.All(OpponentAI.myTeam, unit =>
            Assert.Equal(shown, unit.GetComponent<OpponentUnitController>()!.selectionCircle!.GetComponent<Renderer>()!.Enabled));
    }
}
