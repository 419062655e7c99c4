/*
 * Plays whole flicks on a small field with the real playerController: a pointer drag sets the
 * power and places the arrow, circle and shot line, and the release turns the last drag into an
 * impulse or cancels it. Tests read the outcome from the controller, the markers, the unit's body
 * and the log, where a "shoot power: " line stands for one shot. Turn flags and canShoot are
 * static, so tests that need another state set them after SquadField.Start and before the input
 * they concern.
 */
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Squads;

public sealed class FlickTests
{
    private const float Tolerance = 1e-3f;

    private static readonly Vector3 Left = new(-1f, 0f, 0f);

    // Drag straight down from the unit: nothing of the field stands in the shot line above it.
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>
    /// Power and arrow distance stop growing at a drag of 3, so the drag of 5 gives 3 × 12 = 36 and
    /// an arrow 3 away. The scales follow the held distance as well.
    /// </summary>
    public static TheoryData<float, float, float, float, float> DragLengths => new()
    {
        // drag, pwr, arrow's distance from the unit, arrow scale, circle scale
        { 1f, 12f, 1f, 2.287f, 4.861f },
        { 2f, 24f, 2f, 3.2f, 7.6f },
        { 5f, 36f, 3f, 3.908f, 9.725f },
    };

    [Theory]
    [MemberData(nameof(DragLengths))]
    public void A_drag_sets_the_power_and_places_the_arrow_opposite_the_pointer(float drag, float power, float arrowDistance, float arrowScale, float circleScale)
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        var controller = unit.GetComponent<playerController>()!;
        var at = unit.Transform.Position;

        field.Drag(unit, Down * drag);

        Assert.Equal(power, controller.pwr, Tolerance);
        var arrow = field.Arrow.Transform;
        Assert.Equal(-1.5f, arrow.Position.Z, Tolerance);
        // The arrow stands at its own depth, z = −1.5, so its distance from the unit is taken from
        // the flattened offset.
        var toArrow = SquadField.Flat(arrow.Position - at);
        Assert.Equal(arrowDistance, toArrow.Length(), Tolerance);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(toArrow), -Down), Tolerance);
        var lineEnd = field.LineEnd.Transform.Position;
        Assert.Equal(-0.5f, lineEnd.Z, Tolerance);
        // The line end follows the full drag, unlike the arrow: for a drag of 5 it lies 5 from the
        // unit.
        Assert.Equal(drag, SquadField.Flat(lineEnd - at).Length(), Tolerance);
        Assert.Equal(arrowScale, arrow.LocalScale.X, Tolerance);
        Assert.Equal(circleScale, field.Circle.Transform.LocalScale.X, Tolerance);
        Assert.True(field.Arrow.GetComponent<Renderer>()!.Enabled);
        Assert.True(field.Circle.GetComponent<Renderer>()!.Enabled);
    }

    /// <summary>
    /// With the pointer above the unit the arrow turns by 90 degrees, which carries its local −x to
    /// −y, the way the disc will go. Turns are read back from Euler angles as positive values, so a
    /// turn of −90 shows as 270.
    /// </summary>
    public static TheoryData<string, float, float, float> Turns => new()
    {
        // the pointer's side of the unit, drag, expected turn of the arrow about z
        { "right", 1f, 0f, 0f },
        { "up", 0f, 1f, 90f },
        { "left", -1f, 0f, 180f },
        { "down", 0f, -1f, 270f },
        { "down-left", -1f, -1f, 225f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_arrow_turns_so_that_its_point_shows_where_the_disc_will_go(string side, float dx, float dy, float turn)
    {
        _ = side;
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-3");
        var drag = new Vector3(dx, dy, 0f) * 2f;

        field.Drag(unit, drag);

        var arrow = field.Arrow.Transform;
        Assert.Equal(turn, arrow.EulerAngles.Z, 0.01f);
        // The art points along the arrow's local −x.
        var pointsAt = Vector3.Transform(-Vector3.UnitX, arrow.Rotation);
        Assert.Equal(1f, Vector3.Dot(pointsAt, -Vector3.Normalize(drag)), Tolerance);
    }

    /// <summary>
    /// A full drag has power 36, raised by a fiftieth per point of the team's power rating: team 4
    /// has 9 and gives 42.48, team 20 has 3 and gives 38.16. With no team stored the result is
    /// 41.04, which is team 0's rating of 7.
    /// </summary>
    public static TheoryData<int?, float> Teams => new()
    {
        { 4, 42.48f },
        { null, 41.04f },
        { 20, 38.16f },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void A_full_drag_flicks_the_unit_away_from_the_pointer_scaled_by_side_1s_team(int? team, float impulse)
    {
        using var field = SquadField.Start(prefs: p =>
        {
            if (team is { } stored)
            {
                p.SetInt(PrefKeys.PlayerFlag, stored);
            }
        });
        var unit = field.Unit("PlayerUnit-1");

        // A drag of 4 lies past the limit of 3, so the expected impulse depends on the team alone.
        field.Flick(unit, Down * 4f);

        // The momentum is compared before the test runs another frame, since a simulated step may
        // change the speed.
        Assert.Equal(impulse, unit.Momentum(), Tolerance);
        field.Host.RunFrame();
        Assert.False(playerController.canShoot);
        var velocity = unit.GetComponent<Rigidbody>()!.Velocity;
        // A dot product above 0.99 allows the direction to stray by about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), -Down) > 0.99f);
        Assert.False(field.Arrow.GetComponent<Renderer>()!.Enabled);
        Assert.False(field.Circle.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_release_uses_the_last_drag_frames_values()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        var at = unit.Transform.Position;

        field.Drag(unit, Down * 2f);
        // The release point is half a unit from the disc. Measured there, the drag would fall
        // under the 0.75 needed for a flick and nothing would be shot, so a shot at all shows that
        // the earlier drag was used.
        field.Host.ReleaseAt(at + (Left * 0.5f));

        // 24 × (1 + 7 / 50) for team 0, straight up, though the pointer went up half a unit to the left.
        Assert.Equal(27.36f, unit.Momentum(), Tolerance);
        field.Host.RunFrame();
        Assert.True(Vector3.Dot(Vector3.Normalize(unit.GetComponent<Rigidbody>()!.Velocity), -Down) > 0.99f);
    }

    [Fact]
    public void A_short_drag_is_a_cancelled_aim_and_the_side_may_aim_again()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-2");

        // A drag of 0.74 is just under the 0.75 at which a flick counts.
        field.Flick(unit, Down * 0.74f);

        Assert.Equal(0, field.LogCount("shoot power: "));
        Assert.True(playerController.canShoot);
        Assert.False(field.Arrow.GetComponent<Renderer>()!.Enabled);
        Assert.False(field.Circle.GetComponent<Renderer>()!.Enabled);

        // The second flick shows that the cancelled one used up neither the turn nor the
        // permission to shoot.
        field.Flick(unit, Down * 2f);
        Assert.Equal(1, field.LogCount("shoot power: "));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    public void A_tap_on_a_unit_is_no_flick(float pointerAway)
    {
        // An earlier aim of the same unit leaves its measurements behind; the tap must not reuse them.
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        field.Flick(unit, Down * 2f);
        field.Host.RunSeconds(3);
        unit.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // The first flick took the shot permission away, so it is given back by hand. Without this
        // the tap would be refused for that reason and the test would prove nothing about old
        // measurements.
        playerController.canShoot = true;

        // The pointer last stood on the unit (a mouse) or across the pitch (a finger that lands on the unit).
        var at = unit.Transform.Position;
        field.Host.MoveTo(at + new Vector3(0f, pointerAway, 0f));
        field.Host.MoveTo(at + new Vector3(0f, pointerAway, 0f));
        field.Host.TapAt(at);

        // The one logged shot is the first flick's; a tap that reused its drag of 2 would make it
        // two.
        Assert.Equal(1, field.LogCount("shoot power: "));
        Assert.True(playerController.canShoot);
        Assert.False(field.Arrow.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_side_1_release_during_the_cpus_turn_makes_no_shot()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        field.Drag(unit, Down * 2f);

        // The turn changes between the drag and the release, so the release meets an aim that was
        // valid when it was made.
        GlobalGameManager.playersTurn = false;
        GlobalGameManager.opponentsTurn = true;
        field.Host.Release();

        Assert.Equal(0, field.LogCount("shoot power: "));
        // The distance line must be missing too, which tells this refusal apart from one that
        // comes after the drag has been logged.
        Assert.Equal(0, field.LogCount("currentDistance: "));
        Assert.True(playerController.canShoot);
        Assert.False(field.Arrow.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void Without_shot_permission_a_drag_shows_nothing_and_a_release_shoots_nothing()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        // Permission is withdrawn before the press, so the drag of 3, long enough for a full shot,
        // must not even bring up the arrow.
        playerController.canShoot = false;

        field.Flick(unit, Down * 3f);

        Assert.False(field.Arrow.GetComponent<Renderer>()!.Enabled);
        Assert.Equal(0, field.LogCount("shoot power: "));
        Assert.Equal(Vector3.Zero, unit.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void With_the_pointer_on_the_unit_the_shot_line_stays_and_the_direction_is_zero()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        var controller = unit.GetComponent<playerController>()!;
        // A real drag comes first so that the shot line has a place to keep. A line end worked out
        // from a zero direction would land on the unit instead.
        field.Drag(unit, Down * 2f);
        var lineEnd = field.LineEnd.Transform.Position;

        field.Host.MoveTo(unit.Transform.Position);
        field.Host.MoveTo(unit.Transform.Position);

        Assert.Equal(0f, controller.currentDistance, Tolerance);
        Assert.Equal(Vector3.Zero, controller.shootDirectionVector);
        Assert.Equal(lineEnd, field.LineEnd.Transform.Position);
        // Normalizing a zero vector gives NaN, which would spread into the arrow's rotation if the
        // zero distance were not handled.
        Assert.False(float.IsNaN(field.Arrow.Transform.EulerAngles.Z));
        field.Host.Release();
        Assert.Equal(0, field.LogCount("shoot power: "));
    }

    [Fact]
    public void The_ray_along_the_shot_line_logs_a_hit_once_while_it_stays_on_the_same_object()
    {
        using var field = SquadField.Start();
        var unit = field.Unit("PlayerUnit-1");
        field.Ball.Transform.Position = unit.Transform.Position + new Vector3(0f, 1.5f, 0f);
        field.Host.RunFrame();

        field.Drag(unit, Down * 2.5f);
        // The aim is held for ten more frames; a log line per frame would push the count past one.
        field.Host.RunFrames(10);

        Assert.Equal(1, field.LogCount("Ray hits: Ball At "));
        Assert.Equal("Ball", unit.GetComponent<playerController>()!.hitInfo.SceneObject.Name);
    }

    [Fact]
    public void In_two_player_mode_side_2_shoots_on_its_turn_scaled_by_side_1s_team()
    {
        using var field = SquadField.Start(mode: 1, prefs: p =>
        {
            p.SetInt(PrefKeys.PlayerFlag, 4);
            p.SetInt(PrefKeys.Player2Flag, 13);
        });
        var unit = field.Unit("Player2Unit-1");
        // The turn is handed to side 2 by hand, as no shot by side 1 comes before it here.
        GlobalGameManager.playersTurn = false;
        GlobalGameManager.opponentsTurn = true;
        playerController.canShoot = true;

        field.Flick(unit, Down * 3f);

        // The rating is that of team 4, stored for side 1: 36 × (1 + 9 / 50) = 42.48.
        Assert.Equal(42.48f, unit.Momentum(), Tolerance);
    }

    /// <summary>
    /// The tag is passed through in modes 0 and 1, while mode 2 yields null even for "Player".
    /// </summary>
    [Theory]
    [InlineData(0, "Player", "Player")]
    [InlineData(1, "Player", "Player")]
    [InlineData(1, "Player_2", "Player_2")]
    [InlineData(2, "Player", null)]
    public void The_post_shot_routine_learns_who_shot(int mode, string tag, string? code) =>
        Assert.Equal(code, playerController.ShooterCode(mode, tag));

    /// <summary>
    /// A goal hides both sides' circles, whichever side is to move.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> Circles => new()
    {
        // side 1 to move, side 2 to move, goal, side 1's circles shown, side 2's circles shown
        { true, false, false, true, false },
        { false, true, false, false, true },
        { true, false, true, false, false },
        { false, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Selection_circles_show_the_units_of_the_side_to_move(bool players, bool opponents, bool goal, bool side1, bool side2)
    {
        using var field = SquadField.Start(mode: 1);
        GlobalGameManager.playersTurn = players;
        GlobalGameManager.opponentsTurn = opponents;
        GlobalGameManager.goalHappened = goal;
        // With shooting barred the circles must still appear, so they depend on the turn and the
        // goal and not on this permission.
        playerController.canShoot = false;

        field.Host.RunFrame();

        foreach (var unit in PlayerAI.playerTeam)
        {
            Assert.Equal(side1, unit.GetComponent<playerController>()!.selectionCircle!.GetComponent<Renderer>()!.Enabled);
        }

        foreach (var unit in PlayerAI.player2Team)
        {
            Assert.Equal(side2, unit.GetComponent<playerController>()!.selectionCircle!.GetComponent<Renderer>()!.Enabled);
        }
    }
}
