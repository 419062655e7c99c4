using Raylib_cs;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// The keys that went down since the last frame, from raylib's queue of pressed keys: a press always reaches it, while
/// raylib's key state misses a key that goes down and up inside one frame. The queue empties as it is read, so it is read
/// here once a frame and every key that needs its presses asks this.
/// </summary>
internal sealed class PressedKeys
{
    // raylib keeps at most this many presses between two frames.
    private const int Capacity = 16;

    private readonly int[] _keys = new int[Capacity];
    private int _count;

    /// <summary>Takes this frame's presses from raylib.</summary>
    public void Read() => Read(Raylib.GetKeyPressed);

    /// <summary>Takes the presses <paramref name="next"/> hands over, in order, until it gives 0.</summary>
    internal void Read(Func<int> next)
    {
        _count = 0;
        for (var key = next(); key != 0; key = next())
        {
            if (_count < Capacity)
            {
                _keys[_count++] = key;
            }
        }
    }

    public bool Contains(KeyboardKey key) => _keys.AsSpan(0, _count).Contains((int)key);

    /// <summary>
    /// <paramref name="key"/> went down with Alt held: Alt down now (<paramref name="altDown"/>), or gone down before it
    /// in this frame, as in a quick Alt+key tap that is over by the time the frame looks.
    /// </summary>
    public bool ContainsWithAlt(KeyboardKey key, bool altDown)
    {
        for (var i = 0; i < _count; i++)
        {
            altDown |= _keys[i] is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt;
            if (altDown && _keys[i] == (int)key)
            {
                return true;
            }
        }

        return false;
    }
}
