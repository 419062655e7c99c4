using System.Numerics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>The arrow's art and the flick's turn together make the arrow point where the disc will go.</summary>
public sealed class AimArrowTests
{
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
        var away = Vector3.Normalize(new Vector3(-dx, -dy, 0f));
        Assert.True(Vector3.Dot(pointing, away) > 0.99f, $"arrow points {pointing}, the shot goes {away}");
        match.Host.ReleaseAt(start);
    }

    [Fact]
    public void A_flick_to_the_left_sends_the_disc_right_where_the_arrow_points()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Units("Player")[3];
        var start = unit.Transform.Position;

        match.Flick(unit, new Vector3(-2.5f, 0f, 0f));
        match.Run(0.5);

        Assert.True(unit.Transform.Position.X > start.X + 2f, $"{start} → {unit.Transform.Position}");
    }
}
