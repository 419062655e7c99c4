namespace TableFlick.Game.Frontend;

/// <summary>A button's rectangle on the screen's plane: centre and half size, in world units (x to the right, y up).</summary>
internal readonly record struct ButtonBox(Vector2 Centre, Vector2 Half);

/// <summary>
/// Where an arrow key takes the focus: to the nearest button that way on screen, whatever the reading direction.
/// A button level with the focused one (their spans across the arrow overlap) beats one off to the side however near;
/// with none that way the focus wraps to the far end of its own row or column, and stays where that is empty too.
/// </summary>
internal static class ArrowNavigation
{
    // A button counts as lying that way once its centre is this far beyond the focused one's: less reads as one row.
    private const float MinStep = MenuFocus.RowTolerance;

    // Off to the side costs this much more than straight ahead.
    private const float SideWeight = 2f;

    /// <summary>The index in <paramref name="buttons"/> the focus moves to from <paramref name="from"/>; <paramref name="from"/> itself when it stays.</summary>
    public static int Next(ReadOnlySpan<ButtonBox> buttons, int from, Vector2 direction)
    {
        var focused = buttons[from];
        var best = -1;
        var bestLevel = false;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < buttons.Length; i++)
        {
            var ahead = Ahead(focused, buttons[i], direction);
            if (i == from || ahead < MinStep)
            {
                continue;
            }

            var side = SideGap(focused, buttons[i], direction);
            var level = side < 0f;
            var score = ahead + SideWeight * Math.Max(side, 0f);
            if ((level && !bestLevel) || (level == bestLevel && score < bestScore))
            {
                (best, bestLevel, bestScore) = (i, level, score);
            }
        }

        return best >= 0 ? best : FarEndOfLine(buttons, from, direction);
    }

    /// <summary>The level button farthest back against <paramref name="direction"/>, or <paramref name="from"/> when there is none.</summary>
    private static int FarEndOfLine(ReadOnlySpan<ButtonBox> buttons, int from, Vector2 direction)
    {
        var focused = buttons[from];
        var far = from;
        var farthest = -MinStep;
        for (var i = 0; i < buttons.Length; i++)
        {
            var ahead = Ahead(focused, buttons[i], direction);
            if (i != from && ahead <= farthest && SideGap(focused, buttons[i], direction) < 0f)
            {
                (far, farthest) = (i, ahead);
            }
        }

        return far;
    }

    private static float Ahead(ButtonBox from, ButtonBox to, Vector2 direction) => Vector2.Dot(to.Centre - from.Centre, direction);

    /// <summary>The gap between the two buttons across <paramref name="direction"/>; below zero where their spans overlap.</summary>
    private static float SideGap(ButtonBox from, ButtonBox to, Vector2 direction)
    {
        var across = new Vector2(-direction.Y, direction.X);
        var distance = Math.Abs(Vector2.Dot(to.Centre - from.Centre, across));
        var halves = Math.Abs(Vector2.Dot(from.Half, across)) + Math.Abs(Vector2.Dot(to.Half, across));
        return distance - halves;
    }
}
