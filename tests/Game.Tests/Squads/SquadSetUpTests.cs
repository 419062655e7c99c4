/*
 * Checks how the squads are set up from the stored keys, how a formation move runs, and how the
 * pointer marker tracks the view. Each test starts its own SquadField, whose Start returns after
 * the opening glide, so units are expected on their spots from the first assertion. The set-up
 * tests read the static teams of PlayerAI; the move tests start changeFormation by hand and
 * advance the clock themselves. Positions are compared exactly where a unit must land on its spot,
 * and through Vector3Comparer where a tolerance is allowed.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Tests.Squads;

public sealed class SquadSetUpTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Side_1_is_named_numbered_dressed_and_placed_in_lookup_order()
    {
        using var field = SquadField.Start(prefs: p =>
        {
            p.SetInt(PrefKeys.PlayerFormation, 3);
            p.SetInt(PrefKeys.PlayerFlag, 7);
        });

        Assert.Equal(5, PlayerAI.playerTeam.Length);
        for (var i = 0; i < 5; i++)
        {
            var unit = PlayerAI.playerTeam[i];
            Assert.Equal($"PlayerUnit-{i + 1}", unit.Name);
            Assert.Equal(i + 1, unit.GetComponent<playerController>()!.unitIndex);
            Assert.Same(SquadField.Flags[7], unit.GetComponent<Renderer>()!.Material.MainTexture);
            Assert.Equal(FormationManager.getPositionInFormation(3, i), unit.Transform.Position);
        }

        var third = field.Unit("PlayerUnit-3");
        Assert.Same(PlayerAI.playerTeam[2], third);
        // The loop above takes its expected spots from FormationManager itself and so cannot
        // notice a changed table; this literal pins one spot of formation 3.
        Assert.Equal(new Vector3(-11f, 1.25f, -0.5f), third.Transform.Position);
    }

    [Fact]
    public void Without_stored_keys_side_1_plays_formation_0_in_flag_0_and_side_2_is_left_alone()
    {
        // The team is static and may still hold units of an earlier test. Emptied before the
        // start, it can only be non-empty below if this set-up filled it.
        PlayerAI.player2Team = [];
        using var field = SquadField.Start();

        Assert.Equal(0, PlayerAI.playerFormation);
        Assert.Same(SquadField.Flags[0], field.Unit("PlayerUnit-1").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal(new Vector3(-15f, -0.75f, -0.5f), field.Unit("PlayerUnit-1").Transform.Position);
        Assert.Empty(PlayerAI.player2Team);
        Assert.NotNull(field.Runtime.FindByName("Player_2-1"));
    }

    [Fact]
    public void In_two_player_mode_side_2_wears_its_own_flag_at_the_mirrored_spots()
    {
        using var field = SquadField.Start(mode: 1, prefs: p =>
        {
            p.SetInt(PrefKeys.Player2Flag, 12);
            // Side 1 gets a different flag, so side 2 wearing side 1's flag by mistake would fail.
            p.SetInt(PrefKeys.PlayerFlag, 2);
        });

        for (var i = 0; i < 5; i++)
        {
            var unit = PlayerAI.player2Team[i];
            Assert.Equal($"Player2Unit-{i + 1}", unit.Name);
            Assert.Equal(i + 1, unit.GetComponent<playerController>()!.unitIndex);
            Assert.Same(SquadField.Flags[12], unit.GetComponent<Renderer>()!.Material.MainTexture);
            var spot = FormationManager.getPositionInFormation(0, i);
            // Side 2 mirrors the spot in x only: (-10, 4.25) becomes (10, 4.25), as the literal
            // after the loop confirms.
            Assert.Equal(new Vector3(-spot.X, spot.Y, spot.Z), unit.Transform.Position);
        }

        Assert.Equal(new Vector3(10f, 4.25f, -0.5f), field.Unit("Player2Unit-2").Transform.Position);
    }

    [Fact]
    public void A_flag_the_list_does_not_have_falls_back_to_flag_0_without_touching_the_store()
    {
        using var field = SquadField.Start(prefs: p => p.SetInt(PrefKeys.PlayerFlag, 99));

        Assert.Same(SquadField.Flags[0], field.Unit("PlayerUnit-1").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal(99, field.Runtime.Preferences.GetInt(PrefKeys.PlayerFlag));
        Assert.Contains(field.Host.LogLines, line => line.Contains("team 99", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 0.6f)]
    [InlineData(4, 1f)]
    [InlineData(7, 1f)]
    public void A_formation_move_lands_exactly_on_the_spots_and_colliders_return_a_frame_later(int formation, float speed)
    {
        using var field = SquadField.Start();
        var squads = field.Squads;
        var team = PlayerAI.playerTeam;
        // Takes one unit off its spot, so the move has a distance to cover even if the formation
        // leaves that spot unchanged.
        team[0].Transform.Position = new Vector3(3f, 3f, -0.5f);

        squads.StartRoutine(squads.changeFormation(team, formation, speed, 1));
        Assert.False(team[0].GetComponent<DiscCollider>()!.Enabled);
        // The routine's first step already ran inside StartRoutine, as the disabled collider
        // shows, so its frame time counts too. The loop then stops on the frame where summed time
        // × speed reaches 1: about 1.67 seconds at speed 0.6, one second at speed 1.
        var summed = field.Runtime.Clock.DeltaTime;
        while (summed * speed < 1f)
        {
            field.Host.RunFrame();
            summed += field.Runtime.Clock.DeltaTime;
        }

        for (var i = 0; i < team.Length; i++)
        {
            var spot = FormationManager.getPositionInFormation(formation, i);
            Assert.Equal(new Vector3(spot.X, spot.Y, -0.5f), team[i].Transform.Position);
            // Colliders are still off in the frame of landing; the single frame run after this
            // loop must bring them back and allow a new move.
            Assert.False(team[i].GetComponent<DiscCollider>()!.Enabled);
        }

        field.Host.RunFrame();
        Assert.True(squads.canChangeFormation);
        Assert.All(team, unit => Assert.True(unit.GetComponent<DiscCollider>()!.Enabled));
    }

    [Fact]
    public void A_move_stands_still_while_the_game_is_paused()
    {
        using var field = SquadField.Start();
        var squads = field.Squads;
        var unit = PlayerAI.playerTeam[0];
        unit.Transform.Position = new Vector3(3f, 3f, -0.5f);
        squads.StartRoutine(squads.changeFormation(PlayerAI.playerTeam, 0, 1f, 1));
        // Read after the routine has started, because its first step may already have moved the
        // unit.
        var held = unit.Transform.Position;

        field.Runtime.Clock.TimeScale = 0f;
        field.Host.RunSeconds(2);

        Assert.Equal(held, unit.Transform.Position, new Vector3Comparer(Tolerance));
        // The collider still being off proves the move is held, not finished; without the pause,
        // two seconds would be enough to complete it at speed 1.
        Assert.False(unit.GetComponent<DiscCollider>()!.Enabled);
    }

    [Fact]
    public void The_pointer_marker_follows_the_pointer_on_the_units_plane()
    {
        using var field = SquadField.Start();
        var marker = field.Runtime.FindWithTag("mouseHelperBegin")!;

        field.Host.MoveTo(new Vector3(4f, -3f, -0.5f));

        Assert.Equal(new Vector3(4f, -3f, -0.5f), marker.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(0f, marker.GetComponent<mouseFollow>()!.tmpPosition.Z, Tolerance);
    }

    [Theory]
    [InlineData("camera moves")]
    [InlineData("camera zooms")]
    [InlineData("window resizes")]
    public void Under_a_still_pointer_the_marker_follows_a_change_of_view(string change)
    {
        using var field = SquadField.Start();
        var marker = field.Runtime.FindWithTag("mouseHelperBegin")!;
        var point = new Vector3(4f, -3f, -0.5f);
        field.Host.MoveTo(point);
        // The screen point is taken before the view changes. Afterwards the same point is
        // projected through the changed camera, which gives the place where the marker has to be.
        var pointer = field.Host.ScreenPointOf(point);
        var camera = field.Runtime.MainCamera!;

        switch (change)
        {
            case "camera moves":
                camera.Transform.Position += new Vector3(2f, 1f, 0f);
                break;
            case "camera zooms":
                camera.OrthographicSize *= 2f;
                break;
            default:
                field.Runtime.Screen.Resize(1000, 800);
                break;
        }

        field.Host.RunFrame();
        var expected = camera.ScreenToWorldPoint(new Vector3(pointer, 10f)) with { Z = -0.5f };
        Assert.Equal(expected, marker.Transform.Position, new Vector3Comparer(1e-3f));
        // Guards against a change that does nothing: the marker must have left its old place by
        // more than 0.01, ten times the tolerance used above.
        Assert.NotEqual(point, marker.Transform.Position, new Vector3Comparer(1e-2f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
        /// their coordinates could not promise; a constant does.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
