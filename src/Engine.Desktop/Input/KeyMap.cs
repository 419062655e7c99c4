/*
 * Builds one table of engine keys paired with raylib keys, and derives from it an array indexed by
 * raylib code. Callers walk the pairs to visit the mapped keys, while a single code is looked up
 * in the array, where the unsigned comparison also turns a negative code into None. A key left out
 * of the table is unknown in both directions.
 */
using Raylib_cs;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>raylib's keys for each engine key.</summary>
public static class KeyMap
{
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs { get; } = Build();

    /// <summary>
    /// Must stay below Pairs: static initializers run in textual order, and Reverse would otherwise
    /// read Pairs while it is still null.
    /// </summary>
    private static readonly Key[] ByRaylib = Reverse();

    /// <summary>The engine key for a raylib key code, or None.</summary>
    public static Key Of(int raylib) => (uint)raylib < (uint)ByRaylib.Length ? ByRaylib[raylib] : Key.None;

    private static Key[] Reverse()
    {
        // The code itself is the index, hence the highest code plus one; codes in between without
        // a pair keep default(Key).
        var keys = new Key[Pairs.Max(static pair => (int)pair.Raylib) + 1];
        foreach (var (key, raylib) in Pairs)
        {
            keys[(int)raylib] = key;
        }

        return keys;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering the letters consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C.
        for (var i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // Paired by name, so these do not depend on how either enum orders them.
        pairs.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. pairs];
    }
}
