/*
 * Checks a record of the keys pressed in a frame, filled by draining a queue until it yields 0.
 * The record outlives the read, so several keys can be asked about, and it keeps the order of
 * presses, which decides whether Enter came with Alt.
 */
using Raylib_cs;
using TableFlick.Engine.Desktop.Input;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class PressedKeysTests
{
    private const KeyboardKey Enter = KeyboardKey.Enter;
    private const KeyboardKey Alt = KeyboardKey.LeftAlt;

    /// <summary>
    /// Each case: the queue in order, whether Alt was down, and the answer. Alt queued after Enter
    /// does not count, and Alt without Enter is no match.
    /// </summary>
    public static TheoryData<KeyboardKey[], bool, bool> AltEnter => new()
    {
        { [Enter], true, true },
        { [Enter], false, false },
        // A quick Alt+Enter: Alt is up again by the time the frame looks.
        { [Alt, Enter], false, true },
        { [KeyboardKey.RightAlt, KeyboardKey.A, Enter], false, true },
        { [Enter, Alt], false, false },
        { [Alt], true, false },
        { [], true, false },
    };

    [Theory]
    [MemberData(nameof(AltEnter))]
    public void Enter_counts_with_Alt_held_before_the_frame_or_pressed_before_it_in_the_frame(KeyboardKey[] queue, bool altDown, bool expected)
    {
        var pressed = Drained(queue);

        Assert.Equal(expected, pressed.ContainsWithAlt(Enter, altDown));
    }

    [Fact]
    public void One_read_serves_every_key_and_the_next_read_starts_empty()
    {
        var pressed = Drained(KeyboardKey.F12, KeyboardKey.F11);

        Assert.True(pressed.Contains(KeyboardKey.F11));
        Assert.True(pressed.Contains(KeyboardKey.F12));
        Assert.False(pressed.Contains(KeyboardKey.F3));

        // A first code of 0 means an empty queue, and reading it must still clear the earlier
        // keys.
        pressed.Read(() => 0);
        Assert.False(pressed.Contains(KeyboardKey.F11));
    }

    private static PressedKeys Drained(params KeyboardKey[] queue)
    {
        var pressed = new PressedKeys();
        var next = 0;
        // Hands out one code per call and then 0, the way raylib's own key queue reports that it
        // is empty.
        pressed.Read(() => next < queue.Length ? (int)queue[next++] : 0);
        return pressed;
    }
}
