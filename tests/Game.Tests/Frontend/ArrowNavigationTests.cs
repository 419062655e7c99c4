using System.Numerics;
using TableFlick.Game.Frontend;

namespace TableFlick.Game.Tests.Frontend;

/// <summary>Arrows take the focus to the nearest button that way on screen, on a small layout that shows each rule.</summary>
public sealed class ArrowNavigationTests
{
    //           [      top      ]
    //
    //  [left]      [mid]         [right]
    //                       [low]
    //  [far]
    private static readonly (string Name, ButtonBox Box)[] Layout =
    [
        ("top", Box(0f, 6f, 10f, 2f)),
        ("left", Box(-10f, 0f, 4f, 2f)),
        ("mid", Box(0f, 0.3f, 4f, 2f)),
        ("right", Box(10f, 0f, 4f, 2f)),
        ("low", Box(7f, -3f, 4f, 2f)),
        ("far", Box(-10f, -8f, 4f, 2f)),
    ];

    public static TheoryData<string, string, string> Moves => new()
    {
        // A level button beats a nearer one off to the side.
        { "mid", "right", "right" },
        { "left", "right", "mid" },
        { "left", "down", "far" },
        // A row's buttons a little out of line are still one row: Up from one never lands on the next.
        { "right", "up", "top" },
        { "mid", "up", "top" },
        // Nothing straight that way: the nearest off to the side, the side counting double.
        { "mid", "down", "low" },
        { "low", "down", "far" },
        // Nothing that way at all: round to the far end of the row or column.
        { "right", "right", "left" },
        { "left", "left", "right" },
        { "top", "up", "mid" },
        { "far", "down", "left" },
        // Nothing that way and nothing else in the row: the focus stays.
        { "far", "left", "far" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_goes_to_the_nearest_button_that_way(string from, string arrow, string expected)
    {
        var boxes = Layout.Select(static button => button.Box).ToArray();
        var at = Array.FindIndex(Layout, button => button.Name == from);

        var next = ArrowNavigation.Next(boxes, at, Direction(arrow));

        Assert.Equal(expected, Layout[next].Name);
    }

    private static ButtonBox Box(float x, float y, float width, float height) => new(new Vector2(x, y), new Vector2(width, height) / 2f);

    private static Vector2 Direction(string arrow) => arrow switch
    {
        "up" => Vector2.UnitY,
        "down" => -Vector2.UnitY,
        "left" => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };
}
