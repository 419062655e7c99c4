/*
 * Feeds the button one frame at a time with the sampled state, the pointer position and the counts
 * of presses and releases, and checks the state and position handed back. The button remembers a
 * click between calls, so the order of the calls matters.
 */
using System.Numerics;
using TableFlick.Engine.Desktop.Input;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>raylib's per-frame button turned into whole gestures: quick clicks.</summary>
public sealed class PointerButtonTests
{
    private static readonly Vector2 Here = new(100f, 200f);
    private static readonly Vector2 There = new(400f, 50f);

    [Fact]
    public void A_press_and_release_inside_one_frame_becomes_a_press_then_a_release_where_the_pointer_was()
    {
        var button = new PointerButton();

        Assert.Equal((true, Here), button.Next(false, Here, presses: 1, releases: 1, focused: true, onWindow: true));
        // The release follows one frame later, still at Here though the pointer has moved on; the
        // new position shows in the frame after.
        Assert.Equal((false, Here), button.Next(false, There, 0, 0, true, true));
        Assert.Equal((false, There), button.Next(false, There, 0, 0, true, true));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_counted_while_the_window_is_not_the_players_is_not_taken(bool focused, bool onWindow)
    {
        var button = new PointerButton();

        Assert.False(button.Next(false, Here, 1, 1, focused, onWindow).Down);
    }

    [Fact]
    public void An_ordinary_click_passes_as_it_is_whatever_the_counts_say()
    {
        var button = new PointerButton();

        Assert.Equal((true, Here), button.Next(true, Here, 1, 0, true, true));
        // The sampled state wins over the release count: the button stays down until the sample
        // itself is up.
        Assert.Equal((true, There), button.Next(true, There, 0, 1, true, true));
        Assert.Equal((false, There), button.Next(false, There, 0, 0, true, true));
    }
}
