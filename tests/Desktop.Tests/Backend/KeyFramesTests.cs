using System.Text;
using Raylib_cs;
using TableFlick.Engine.Desktop.Input;
using TableFlick.Engine.Input;

namespace TableFlick.Desktop.Tests.Backend;

/// <summary>
/// Keys pressed and released between frames, dealt out so that every press is seen and a modifier is held exactly when
/// it was. A script is the presses (+Key) and releases (-Key) that come in before each frame, frames split by "|"; the
/// frames seen list the keys down in the engine's order, a key that went down in that frame marked "!", "." for none.
/// </summary>
public sealed class KeyFramesTests
{
    public static TheoryData<string, string> Scripts => new()
    {
        // A tap inside one frame is down in it and up in the next.
        { "+M -M", "M! | ." },
        { "+M | | -M", "M! | M | ." },
        // A quick Alt+Enter: Alt is held in the frame where Enter goes down, in one frame or spread over two, and
        // however the two are let go.
        { "+LeftAlt +Enter -Enter -LeftAlt", "LeftAlt! | Enter! LeftAlt | ." },
        { "+LeftAlt | +Enter -LeftAlt -Enter", "LeftAlt! | Enter! LeftAlt | ." },
        { "+LeftShift +Tab -LeftShift -Tab", "LeftShift! | Tab! LeftShift | ." },
        // Alt let go before Enter, or pressed after it: never held with it, though all come in one frame.
        { "+LeftAlt -LeftAlt +Enter -Enter", "LeftAlt! | Enter! | ." },
        { "+Enter +LeftAlt -LeftAlt -Enter", "Enter! | Enter LeftAlt! | ." },
        // Releases go with the next press; two taps in one frame are two presses.
        { "+A +B | -A -B +C -C", "A! | A B! | C! | ." },
        { "+Space -Space +Space -Space", "Space! | . | Space! | ." },
        // A repeat and a release of a key never down change nothing.
        { "+M +M -Escape | -M", "M! | ." },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_press_is_seen_and_modifiers_are_held_when_they_were(string script, string expected)
    {
        var frames = new KeyFrames();
        var seen = new List<string>();
        var polls = script.Split('|');
        for (var frame = 0; frame < expected.Split('|').Length; frame++)
        {
            foreach (var token in frame < polls.Length ? polls[frame].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [])
            {
                frames.Add(Enum.Parse<Key>(token[1..]), token[0] == '+');
            }

            frames.Advance();
            seen.Add(Describe(frames));
        }

        Assert.Equal(expected, string.Join(" | ", seen));
    }

    [Fact]
    public void Past_a_frames_worth_of_mashing_the_keys_land_where_they_ended_and_none_sticks()
    {
        var frames = new KeyFrames();
        for (var i = 0; i < 200; i++)
        {
            frames.Add(Key.A, true);
            frames.Add(Key.A, false);
        }

        frames.Add(Key.B, true);
        frames.Advance();
        Assert.Equal("B!", Describe(frames));

        frames.Add(Key.B, false);
        frames.Advance();
        Assert.Equal(".", Describe(frames));
    }

    [Fact]
    public void Letting_go_of_every_key_releases_what_is_down_and_what_waits()
    {
        var frames = new KeyFrames();
        frames.Add(Key.LeftAlt, true);
        frames.Advance();
        frames.Add(Key.Enter, true);
        frames.Add(Key.Enter, false);
        frames.Add(Key.Tab, true);

        frames.ReleaseAll();
        frames.Advance();
        frames.Advance();
        frames.Advance();

        Assert.Equal(".", Describe(frames));
    }

    public static TheoryData<KeyboardKey[][], KeyboardKey[][], string> WindowQueues => new()
    {
        // Down and up inside one frame: queued, but no longer down.
        { [[KeyboardKey.F11]], [[]], "F11! | ." },
        // Alt queued and held in one frame, Enter queued after Alt was let go: Alt counts as held with it, and with a
        // key queued after it in the same frame.
        { [[KeyboardKey.LeftAlt], [KeyboardKey.Enter]], [[KeyboardKey.LeftAlt], []], "LeftAlt! | Enter! LeftAlt | ." },
        { [[KeyboardKey.LeftShift, KeyboardKey.Tab]], [[]], "LeftShift! | Tab! LeftShift | ." },
        // Held keys are down only once queued (F12 is reported down always, to hide it from raylib).
        { [[], [KeyboardKey.M]], [[KeyboardKey.F12], [KeyboardKey.F12, KeyboardKey.M]], ". | M!" },
    };

    [Theory]
    [MemberData(nameof(WindowQueues))]
    public void Without_X_the_window_queue_still_gives_every_press_and_its_modifiers(KeyboardKey[][] queued, KeyboardKey[][] held, string expected)
    {
        var keyboard = new Keyboard(null);
        var seen = new List<string>();
        for (var frame = 0; frame < expected.Split('|').Length; frame++)
        {
            var codes = frame < queued.Length ? queued[frame].Select(static key => (int)key).ToArray() : [];
            var down = frame < held.Length ? held[frame] : [];
            keyboard.AddFromWindow(codes, key => down.Contains(key));
            keyboard.Frames.Advance();
            seen.Add(Describe(keyboard.Frames));
        }

        Assert.Equal(expected, string.Join(" | ", seen));
    }

    [Theory]
    [InlineData("AC01", Key.A)]
    [InlineData("AB07", Key.M)]
    [InlineData("AD01", Key.Q)]
    [InlineData("AE10", Key.Digit0)]
    [InlineData("FK11", Key.F11)]
    [InlineData("RTRN", Key.Enter)]
    [InlineData("LALT", Key.LeftAlt)]
    [InlineData("TAB", Key.Tab)]
    [InlineData("KPEN", Key.None)]
    public void X_key_names_stand_for_the_key_at_that_place(string name, Key expected)
    {
        var padded = new byte[XkbKeyNames.NameLength];
        Encoding.ASCII.GetBytes(name).CopyTo(padded, 0);

        Assert.Equal(expected, XkbKeyNames.KeyOf(padded));
    }

    private static string Describe(KeyFrames frames)
    {
        var down = Enum.GetValues<Key>().Where(frames.IsDown).Select(key => frames.WentDown(key) ? $"{key}!" : key.ToString()).ToList();
        return down.Count == 0 ? "." : string.Join(' ', down);
    }
}
