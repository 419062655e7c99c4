using Raylib_cs;
using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// This frame's keys, for the window's own keys and the game alike, from X's raw key events where X names the key and
/// otherwise from raylib: its queue of pressed keys, which every press reaches, and its key state for the releases.
/// </summary>
internal sealed class Keyboard(RawInput? raw)
{
    // raylib keeps at most this many presses between two frames.
    private const int MaxQueued = 16;

    private static readonly Func<KeyboardKey, bool> RaylibKeyDown = static key => Raylib.IsKeyDown(key);

    public KeyFrames Frames { get; } = new();

    /// <summary>
    /// Takes the window's presses and releases since the last frame and starts this frame's keys; X's raw ones are in
    /// <see cref="Frames"/> already (<see cref="RawInput.Read"/> has run, handed them only while <paramref name="focused"/>).
    /// </summary>
    public void Read(bool focused)
    {
        Span<int> queued = stackalloc int[MaxQueued];
        var count = 0;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (count < MaxQueued)
            {
                queued[count++] = code;
            }
        }

        AddFromWindow(queued[..count], RaylibKeyDown);

        // Whatever was held when another window took the keyboard is let go there.
        if (!focused)
        {
            Frames.ReleaseAll();
        }

        Frames.Advance();
    }

    /// <summary>
    /// The keys X does not name, from the window: presses from raylib's queue of pressed keys (<paramref name="queued"/>),
    /// releases from its key state (<paramref name="isDown"/>; F12's is not its own, so no press is taken from it). The
    /// queue has no releases, so a key queued again was let go in between; and as the order of presses and releases within
    /// the frame is lost, the presses go first: a modifier pressed before a key in one frame counts as held with it.
    /// </summary>
    internal void AddFromWindow(ReadOnlySpan<int> queued, Func<KeyboardKey, bool> isDown)
    {
        foreach (var code in queued)
        {
            var key = KeyMap.Of(code);
            if (key != Key.None && !Covered(key))
            {
                Frames.Add(key, false);
                Frames.Add(key, true);
            }
        }

        var keys = KeyMap.Pairs;
        for (var i = 0; i < keys.Count; i++)
        {
            if (!Covered(keys[i].Key) && !isDown(keys[i].Raylib))
            {
                Frames.Add(keys[i].Key, false);
            }
        }
    }

    private bool Covered(Key key) => raw is not null && raw.Covers[(int)key];
}
