using System.Text;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// X keyboard names for the keys the engine reports. X names a key by its place ("AC01": row C, first key, where A is on
/// a US keyboard), as the window library does when it names its own keys, so a key means the same to both on any layout.
/// </summary>
internal static class XkbKeyNames
{
    /// <summary>X's key names are four bytes, padded with zeros.</summary>
    public const int NameLength = 4;

    private static readonly Dictionary<string, Key> Names = Build();

    /// <summary>The engine key X's name stands for, or None.</summary>
    public static Key KeyOf(ReadOnlySpan<byte> name)
    {
        var end = name.IndexOf((byte)0);
        return Names.GetValueOrDefault(Encoding.ASCII.GetString(end < 0 ? name : name[..end]), Key.None);
    }

    private static Dictionary<string, Key> Build()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal)
        {
            ["ESC"] = Key.Escape, ["RTRN"] = Key.Enter, ["SPCE"] = Key.Space, ["TAB"] = Key.Tab, ["BKSP"] = Key.Backspace,
            ["LEFT"] = Key.Left, ["RGHT"] = Key.Right, ["UP"] = Key.Up, ["DOWN"] = Key.Down,
            ["LALT"] = Key.LeftAlt, ["RALT"] = Key.RightAlt, ["LFSH"] = Key.LeftShift, ["RTSH"] = Key.RightShift,
            ["LCTL"] = Key.LeftControl, ["RCTL"] = Key.RightControl,
        };
        AddRow(names, "AD", "QWERTYUIOP");
        AddRow(names, "AC", "ASDFGHJKL");
        AddRow(names, "AB", "ZXCVBNM");
        for (var i = 1; i <= 10; i++)
        {
            names[$"AE{i:00}"] = Key.Digit0 + (i % 10);
        }

        for (var i = 1; i <= 12; i++)
        {
            names[$"FK{i:00}"] = Key.F1 + (i - 1);
        }

        return names;
    }

    private static void AddRow(Dictionary<string, Key> names, string row, string letters)
    {
        for (var i = 0; i < letters.Length; i++)
        {
            names[$"{row}{i + 1:00}"] = Key.A + (letters[i] - 'A');
        }
    }
}
