using TableFlick.Soak;

namespace TableFlick.Reliability.Tests;

/// <summary>Random presses, drags, releases and keys never throw and never leave the player on a screen with no way out.</summary>
public sealed class MonkeyTests
{
    public static TheoryData<string> Screens => [.. Monkey.Screens];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Random_input_inside_a_screen_never_throws(string scene)
    {
        var figures = Monkey.InScene(scene, frames: 6_000, seed: 3);

        Assert.True(figures.Exceptions == 0, string.Join('\n', figures.Faults));
    }

    [Fact]
    public void A_random_walk_from_the_menu_reaches_the_screens_and_is_never_stuck()
    {
        var figures = Monkey.Walk(frames: 120_000, seed: 5);

        Assert.True(figures.Faults.Count == 0, string.Join('\n', figures.Faults));
        Assert.True(figures.ScreensVisited >= 6, figures.ToString());
    }
}
