/*
 * Compares a picture of the main menu before the language button is clicked with one taken after
 * the captions have changed. WaitForNewCaption polls screenshots until the first button differs,
 * then every captioned button is checked for ink and for change. A last check looks for a long
 * unbroken stroke, which separates joined Arabic from loose letters. All measurements are taken
 * inside the rectangles that Inside works out from the menu's layout.
 */
using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using TableFlick.Desktop.Tests.Support;

namespace TableFlick.Desktop.Tests.Flow;

/// <summary>The language button clicked with real X input turns the main menu's captions into shaped Arabic.</summary>
public sealed class ArabicMenuTests
{
    private static readonly TimeSpan Step = GameWindow.Step;

    // The button's rim is light too: look inside it.
    private const int RimInset = 8;

    /// <summary>
    /// In pixels of the 1280 × 720 window opened below. Strokes grow with the picture, so another
    /// window size needs another limit.
    /// </summary>
    private const int JoinedStroke = 38;

    [SkippableFact]
    public void The_language_button_puts_Arabic_ink_where_the_English_captions_were()
    {
        GameWindow.SkipWhenUnavailable();
        using var window = GameWindow.Open("--window", "1280x720");

        // Has to be taken before the click: it is the baseline for the wait and for each button's
        // check.
        using var english = Picture.Load(window.Screenshot());
        window.Click(ScreenLayout.PictureOf(ScreenLayout.LanguageButton, ScreenLayout.MenuHalfHeight));
        using var arabic = WaitForNewCaption(window, english);

        var (name, centre, size) = ScreenLayout.CaptionedMenuButtons[0];
        foreach (var (button, at, extent) in ScreenLayout.CaptionedMenuButtons)
        {
            var (x0, y0, x1, y1) = Inside(at, extent);
            var englishInk = english.Count(x0, y0, x1, y1, IsInk);
            var arabicInk = arabic.Count(x0, y0, x1, y1, IsInk);
            var changed = Changed(english, arabic, x0, y0, x1, y1);
            // Also gives the last check its meaning: with almost no English ink, half of it would
            // be passed by noise. With 400 pixels of ink, more than 200 must change.
            Assert.True(englishInk > 300, $"{button}: no English caption to begin with ({englishInk} pixels of ink).");
            Assert.True(arabicInk > 300, $"{button}: the Arabic caption is blank ({arabicInk} pixels of ink).");
            Assert.True(changed > englishInk / 2, $"{button}: the caption hardly changed ({changed} pixels of {englishInk}).");
        }

        // Letters joined: some row of the first caption runs unbroken across several letters. The widest English capital
        // there spans about 23 pixels, the joined Arabic about 50.
        var (left, top, right, bottom) = Inside(centre, size);
        var longest = LongestRun(arabic, left, top, right, bottom);
        Assert.True(longest > JoinedStroke, $"{name}: no joined stroke in the Arabic caption (longest {longest} pixels).");
    }

    /// <summary>The language flips after the button's pulse: screenshots until the first caption differs.</summary>
    private static Picture WaitForNewCaption(GameWindow window, Picture english)
    {
        var (_, centre, size) = ScreenLayout.CaptionedMenuButtons[0];
        var (x0, y0, x1, y1) = Inside(centre, size);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Step)
        {
            var picture = Picture.Load(window.Screenshot(Step));
            // The same limit as in the test, so small changes in the button's look do not end the
            // wait. The caller owns the returned picture; those that came too early are disposed
            // here.
            if (Changed(english, picture, x0, y0, x1, y1) > english.Count(x0, y0, x1, y1, IsInk) / 2)
            {
                return picture;
            }

            picture.Dispose();
        }

        Assert.Fail("The captions did not change after the language button was clicked.");
        // Never reached, since Assert.Fail throws, but the compiler asks for a return value.
        return null!;
    }

    /// <summary>
    /// Turns a button's centre and size in menu units into a pixel rectangle without its rim. With
    /// the middle at x = 640 and a half width of 100, x runs from 548 up to but not including 732.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Inside(Vector2 centre, Vector2 size)
    {
        var middle = ScreenLayout.PictureOf(centre, ScreenLayout.MenuHalfHeight);
        var halfWidth = ScreenLayout.PixelsOf(size.X, ScreenLayout.MenuHalfHeight) / 2f;
        var halfHeight = ScreenLayout.PixelsOf(size.Y, ScreenLayout.MenuHalfHeight) / 2f;
        return ((int)(middle.X - halfWidth) + RimInset, (int)(middle.Y - halfHeight) + RimInset, (int)(middle.X + halfWidth) - RimInset, (int)(middle.Y + halfHeight) - RimInset);
    }

    private static int Changed(Picture before, Picture after, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (a, b) = (before.At(x, y), after.At(x, y));
                // The three channel differences are added up: 30 on each makes 90 and does not
                // count, 31 on each does.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 90)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int LongestRun(Picture picture, int x0, int y0, int x1, int y1)
    {
        var longest = 0;
        for (var y = y0; y < y1; y++)
        {
            var run = 0;
            for (var x = x0; x < x1; x++)
            {
                // A pixel without ink sets the run back to 0, and each row starts afresh, so
                // strokes in different rows never add up. Two inked pixels, a gap and three more
                // give 3.
                run = IsInk(picture.At(x, y)) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
        }

        return longest;
    }

    // Captions are white on the buttons' green, orange and slate.
    private static bool IsInk(SKColor c) => c.Red > 215 && c.Green > 215 && c.Blue > 215;
}
