using System.Numerics;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>A disc flicked with the real pointer: pressed, dragged away from where it should go, let go.</summary>
internal static class Flick
{
    // Long enough for the CPU's whole turn and the squads' glide back on a loaded machine.
    private static readonly TimeSpan Turns = GameWindow.Patience * 3;

    /// <summary>
    /// Drags the disc at <paramref name="disc"/> (world, match view) by two discs' width along <paramref name="away"/>
    /// until the log shows one more shot than before. A disc whose side is not to move, or that is still gliding into
    /// formation with its collider off, takes no press, so the drag is tried again.
    /// </summary>
    public static void Shoot(GameWindow window, Vector2 disc, float away)
    {
        var before = window.Count("shoot power: ");
        var start = ScreenLayout.Match(disc);
        var end = start with { X = start.X + (away * 2f * ScreenLayout.PixelsOf(ScreenLayout.DiscDiameter, ScreenLayout.MatchHalfHeight)) };
        var shot = GameWindow.WaitFor(
            () =>
            {
                window.Drag(start, end);
                return GameWindow.WaitFor(() => window.Count("shoot power: ") > before, TimeSpan.FromMilliseconds(700));
            },
            Turns);
        Assert.True(shot, $"The disc at {disc} never shot.\n{window.App.Output}");
    }
}
