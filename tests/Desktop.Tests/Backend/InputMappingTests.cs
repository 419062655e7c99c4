/*
 * Checks two steps of input translation: the key table gives each engine key but None a raylib key
 * of its own, and the touch filter drops the point that only mirrors the held mouse.
 */
using System.Numerics;
using TableFlick.Engine.Desktop.Input;
using TableFlick.Engine.Input;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key()
    {
        var mapped = KeyMap.Pairs.Select(pair => pair.Key).ToList();

        foreach (var key in Enum.GetValues<Key>().Where(key => key != Key.None))
        {
            Assert.Single(mapped, key);
        }

        Assert.Equal(mapped.Count, KeyMap.Pairs.Select(pair => pair.Raylib).Distinct().Count());
    }

    /// <summary>
    /// Point 0 goes only when the mouse is down and at the same place: at (300, 40) with the mouse
    /// at (100, 100) it stays. Point 1 stays either way.
    /// </summary>
    public static TheoryData<(int, Vector2)[], Vector2, bool, int[]> Touches => new()
    {
        { [(0, new Vector2(100, 100))], new Vector2(100, 100), true, [] },
        { [(0, new Vector2(100, 100))], new Vector2(100, 100), false, [0] },
        { [(0, new Vector2(300, 40))], new Vector2(100, 100), true, [0] },
        { [(0, new Vector2(100, 100)), (1, new Vector2(500, 200))], new Vector2(100, 100), true, [1] },
        { [], new Vector2(100, 100), true, [] },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void The_held_mouse_copied_into_touch_point_0_is_not_a_finger((int, Vector2)[] raw, Vector2 mouse, bool mouseDown, int[] expectedIds)
    {
        var into = new (int Id, Vector2 Position)[10];

        var count = InputPoller.FilterTouches(raw, mouse, mouseDown, into);

        // The buffer is larger than the result, so only the first count slots are compared.
        Assert.Equal(expectedIds, into[..count].Select(touch => touch.Id));
    }
}
