using System.Diagnostics;
using SkiaSharp;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>The aim in a real window under real X input: nothing for a press held still, the full-power glow once dragged.</summary>
public sealed class AimWindowTests
{
    private static readonly TimeSpan Attempts = GameWindow.Patience * 3;

    [SkippableFact]
    public void A_disc_held_still_shows_no_arrow_and_dragged_far_back_shows_the_full_power_arrow()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720", "--scene", "Game-ux");
        window.WaitForLine("P1 shoot time: ");

        // Side 1's fourth disc, dragged 4 units straight back: past full power (3), so the arrow stands 3 units ahead.
        var disc = ScreenLayout.PictureOf(ScreenLayout.SideOneFourthDisc, ScreenLayout.MatchHalfHeight);
        var back = disc with { X = disc.X - ScreenLayout.PixelsOf(4f, ScreenLayout.MatchHalfHeight) };
        var near = disc with { X = disc.X - ScreenLayout.PixelsOf(0.5f, ScreenLayout.MatchHalfHeight) };
        var arrow = disc with { X = disc.X + ScreenLayout.PixelsOf(3f, ScreenLayout.MatchHalfHeight) };

        // The squads glide into formation with their colliders off first, so a press may miss; then no arrow comes and
        // the aim is tried again. A turn lost to the shot clock on a slow machine comes back after the CPU's.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Attempts)
        {
            using (var before = Settled(window, disc))
            {
                // The screenshot comes from a frame that saw the press, so the drag starts from the disc.
                window.Press(disc);
                using var still = Picture.Load(window.Screenshot());
                var changed = Changed(before, still, disc);
                Assert.True(changed < 20, $"{changed} pixels around the disc changed on a press held still: an arrow or a circle came up.");
            }

            // The aim is measured at the pointer's marker, a frame behind the pointer, and begins where the first drag
            // frame finds it; a slow machine may see a whole drag in one frame. So a frame sees the drag begin, and the
            // picture of its end comes from the second frame after it.
            window.DragTo(disc, near);
            window.Screenshot();
            window.DragTo(near, back);
            window.Screenshot();
            using var dragged = Picture.Load(window.Screenshot());
            var ink = ArrowInk(dragged, arrow);
            if (ink > 0)
            {
                window.Release();
                Assert.True(ink > 15, $"Only {ink} of 25 pixels at the arrow's middle glow.");
                window.WaitForLine("shoot power: ", "The full-power drag shot nothing");
                return;
            }

            // Let go back on the disc, a cancelled aim, once the aim has been measured there: a shot taken unseen would
            // move the disc away from the next try.
            window.DragTo(back, disc);
            window.Screenshot();
            window.Screenshot();
            window.Release();
        }

        Assert.Fail($"The drag never showed an arrow.\n{window.App.Output}");
    }

    /// <summary>
    /// A picture taken once the disc stands still: the one before the press must not catch it mid-glide, or the glide
    /// would pass for an aim shown on a press held still.
    /// </summary>
    private static Picture Settled(GameWindow window, System.Numerics.Vector2 disc)
    {
        var last = Picture.Load(window.Screenshot());
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < GameWindow.Patience)
        {
            var next = Picture.Load(window.Screenshot());
            var moved = Changed(last, next, disc);
            last.Dispose();
            last = next;
            if (moved == 0)
            {
                return last;
            }
        }

        last.Dispose();
        Assert.Fail($"The disc never came to rest.\n{window.App.Output}");
        return null!;
    }

    /// <summary>Pixels of the 40 × 40 block around <paramref name="centre"/> that differ clearly between two pictures.</summary>
    private static int Changed(Picture a, Picture b, System.Numerics.Vector2 centre)
    {
        var (x, y) = ((int)centre.X, (int)centre.Y);
        var changed = 0;
        for (var j = y - 20; j < y + 20; j++)
        {
            for (var i = x - 20; i < x + 20; i++)
            {
                var (p, q) = (a.At(i, j), b.At(i, j));
                changed += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60 ? 1 : 0;
            }
        }

        return changed;
    }

    /// <summary>Pixels of the 5 × 5 block at <paramref name="centre"/> in the full-power glow: warm, red above green, little blue.</summary>
    private static int ArrowInk(Picture picture, System.Numerics.Vector2 centre)
    {
        var (x, y) = ((int)centre.X, (int)centre.Y);
        return picture.Count(x - 2, y - 2, x + 3, y + 3, static (SKColor c) => c.Red > 180 && c.Blue < 110 && c.Red > c.Green);
    }
}
