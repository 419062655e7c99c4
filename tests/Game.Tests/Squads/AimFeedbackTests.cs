using System.Numerics;
using TableFlick.Engine.Rendering;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Squads;

/// <summary>What the aim shows a player: nothing for a press held still, a warm glow at full power, always in sight.</summary>
public sealed class AimFeedbackTests
{
    [Fact]
    public void A_press_held_still_shows_no_arrow_or_circle_until_the_pointer_moves()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4").Transform.Position;

        match.Host.PressAt(unit);
        match.RunFrames(10);
        Assert.False(Marker(match, "helperArrow").Enabled);
        Assert.False(Marker(match, "shootCircle").Enabled);

        match.Host.MoveTo(unit + new Vector3(-1f, 0f, 0f));
        match.RunFrames(2);
        Assert.True(Marker(match, "helperArrow").Enabled);
        Assert.True(Marker(match, "shootCircle").Enabled);

        // Back over the unit, the aim stays: the pointer has moved in this press.
        match.Host.MoveTo(unit);
        match.RunFrames(2);
        Assert.True(Marker(match, "helperArrow").Enabled);
        match.Host.Release();
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.95f, false)]
    [InlineData(3f, true)]
    [InlineData(5f, true)]
    public void Arrow_and_circle_glow_from_full_power_on(float drag, bool full)
    {
        using var match = MatchHarness.Start(mode: 0);
        match.Run(1.5);
        var unit = match.Named("PlayerUnit-4").Transform.Position;

        match.Host.PressAt(unit);
        match.Host.MoveTo(unit + new Vector3(-drag, 0f, 0f));
        match.RunFrames(2);
        var first = Marker(match, "helperArrow").Material.Color;
        match.RunFrames(8);
        var later = Marker(match, "helperArrow").Material.Color;

        Assert.Equal(full, first != Color.White);
        Assert.Equal(first == Color.White, Marker(match, "shootCircle").Material.Color == Color.White);

        // At full power the glow pulses; below it the tint stands still.
        Assert.Equal(full, first != later);
        match.Host.Release();
    }

    [Fact]
    public void Arrow_and_circle_draw_over_the_walls_and_discs()
    {
        using var match = MatchHarness.Start(mode: 0);

        Assert.True(Marker(match, "helperArrow").DrawsOverSolids);
        Assert.True(Marker(match, "shootCircle").DrawsOverSolids);
    }

    private static Renderer Marker(MatchHarness match, string tag) => match.Tagged(tag).GetComponent<Renderer>()!;
}
