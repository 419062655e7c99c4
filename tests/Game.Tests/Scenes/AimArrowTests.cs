/*
 * Aims and flicks discs through the pointer of a headless match, then compares the arrow's drawn
 * direction or the disc's travel with the reverse of the drag. The art points along the quad's
 * negative X, so turning that axis by the arrow's rotation gives the direction a player sees. One
 * test covers discs at rest, one a disc already spun by a knock, and one the shot itself.
 */
using System.Numerics;
using TableFlick.Engine.Mathematics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Match;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>The arrow's art and the flick's turn together make the arrow point where the disc will go.</summary>
public sealed class AimArrowTests
{
    /// <summary>
    /// Four straight drags and two diagonal ones, so a wrong sign on one axis or swapped axes
    /// cannot pass.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        { -2f, 0f },
        { 2f, 0f },
        { 0f, 2f },
        { 0f, -2f },
        { -1.5f, 1.5f },
        { 1f, -2.5f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Arrow_points_away_from_the_pointer(float dx, float dy)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Units("Player")[3];
        var start = unit.Transform.Position;
        var target = start + new Vector3(dx, dy, 0f);

        match.Host.PressAt(start);
        match.Host.MoveTo(target);
        match.Host.MoveTo(target);

        var arrow = match.Tagged("helperArrow");
        Assert.True(arrow.GetComponent<ShapeRenderer>()!.Enabled);
        var pointing = Vector3.Transform(-Vector3.UnitX, arrow.Transform.Rotation);
        // The shot runs against the drag: dragging by (-2, 0) must turn the arrow to (1, 0).
        var away = Vector3.Normalize(new Vector3(-dx, -dy, 0f));
        // For unit vectors a dot product above 0.99 means they are within about 8 degrees of each
        // other.
        Assert.True(Vector3.Dot(pointing, away) > 0.99f, $"arrow points {pointing}, the shot goes {away}");
        // Letting go back on the disc cancels the aim, so the test ends without a shot.
        match.Host.ReleaseAt(start);
    }

    [Fact]
    public void On_a_disc_spun_by_a_knock_the_arrow_still_points_where_the_shot_goes()
    {
        using var match = MatchHarness.Start(mode: 1);
        match.Run(1.5);
        // Unit 2 knocks unit 4 off-centre; side 2 then makes a short shot of its own to hand the turn back.
        match.Flick(match.Named("PlayerUnit-2"), new Vector3(-3f, 1.2f, 0f));
        // The second flick is accepted only from the side whose turn it is, so the test waits for
        // the turn to pass, and below for it to return.
        Assert.True(match.RunUntil(() => GlobalGameManager.opponentsTurn, 4));
        match.Flick(match.Named("Player2Unit-1"), new Vector3(0f, 0.8f, 0f));
        Assert.True(match.RunUntil(() => GlobalGameManager.playersTurn, 4));
        var unit = match.Named("PlayerUnit-4");
        // An unturned disc has its Forward along (0, -1, 0), so the angle from there is how far
        // the knock has turned it.
        var spin = VectorMath.Angle(unit.Transform.Forward, new Vector3(0f, -1f, 0f));
        // Without a real spin the loop below would only repeat the case of a disc at rest, so too
        // weak a knock fails the test.
        Assert.True(spin > 20f, $"the knock spun the disc by only {spin}°");
        var arrow = match.Tagged("helperArrow");

        foreach (var (dx, dy) in new[] { (-2f, 0f), (0f, 2f), (1.5f, -1.5f), (2.5f, 1f) })
        {
            var start = unit.Transform.Position;
            var drag = new Vector3(dx, dy, 0f);
            match.Host.PressAt(start);
            match.Host.MoveTo(start + drag);
            match.Host.MoveTo(start + drag);

            var pointing = Vector3.Transform(-Vector3.UnitX, arrow.Transform.Rotation);
            // The angle is taken to the negated drag, so 0 is a perfect aim; an arrow that took on
            // the disc's spin would be more than 20 degrees off.
            var error = VectorMath.Angle(pointing, -drag);
            Assert.True(error < 1f, $"drag {drag}: the arrow is {error}° off the shot");

            // Back onto the disc before letting go: a cancelled aim, so the same disc can aim again.
            match.Host.MoveTo(start);
            match.Host.MoveTo(start);
            match.Host.ReleaseAt(start);
        }
    }

    [Fact]
    public void A_flick_to_the_left_sends_the_disc_right_where_the_arrow_points()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Units("Player")[3];
        var start = unit.Transform.Position;

        // The vector is the drag, so pulling left by 2.5 must send the disc to greater X.
        match.Flick(unit, new Vector3(-2.5f, 0f, 0f));
        match.Run(0.5);

        Assert.True(unit.Transform.Position.X > start.X + 2f, $"{start} → {unit.Transform.Position}");
    }
}
