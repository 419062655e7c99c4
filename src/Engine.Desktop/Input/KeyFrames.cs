using TableFlick.Engine.Input;

namespace TableFlick.Engine.Desktop.Input;

/// <summary>
/// The keyboard's presses and releases, in the order they happened, dealt out to frames: a frame takes the releases that
/// come first and at most one press, and no key changes twice in it. So a key tapped down and up between two frames is
/// down in the first and up in the next, and a key goes down in a frame that holds exactly the keys held when it went
/// down: Alt let go just after Enter still counts for Alt+Enter, Alt let go just before it does not.
/// </summary>
internal sealed class KeyFrames
{
    // A frame's worth of mashing and more; past it the keys jump to where they ended, taps in between lost.
    private const int Capacity = 64;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly (Key Key, bool Down)[] _pending = new (Key, bool)[Capacity];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _latest = new bool[KeyCount];
    private readonly bool[] _changed = new bool[KeyCount];
    private int _head;
    private int _count;
    private bool _overflowed;

    /// <summary>The key is down in this frame.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>The key went down in this frame.</summary>
    public bool WentDown(Key key) => _changed[(int)key] && _down[(int)key];

    /// <summary>Reports a press or a release; one that changes nothing (a repeat, a release of a key never seen down) is dropped.</summary>
    public void Add(Key key, bool down)
    {
        if (_latest[(int)key] == down)
        {
            return;
        }

        _latest[(int)key] = down;
        if (_overflowed)
        {
            return;
        }

        if (_count == Capacity)
        {
            _overflowed = true;
            _count = 0;
            return;
        }

        _pending[(_head + _count) % Capacity] = (key, down);
        _count++;
    }

    /// <summary>Lets go of every key that is down (the window lost the keyboard).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (_latest[i])
            {
                Add((Key)i, false);
            }
        }
    }

    /// <summary>Starts the next frame: takes the waiting changes in order up to and with the first press, until a key would change twice.</summary>
    public void Advance()
    {
        Array.Clear(_changed);
        if (_overflowed)
        {
            _overflowed = false;
            for (var i = 0; i < KeyCount; i++)
            {
                _changed[i] = _down[i] != _latest[i];
                _down[i] = _latest[i];
            }

            return;
        }

        var pressed = false;
        while (_count > 0 && !pressed)
        {
            var (key, down) = _pending[_head];
            if (_changed[(int)key])
            {
                return;
            }

            _head = (_head + 1) % Capacity;
            _count--;
            _changed[(int)key] = true;
            _down[(int)key] = down;
            pressed = down;
        }
    }
}
