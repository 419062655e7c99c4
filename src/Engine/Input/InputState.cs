using System.Numerics;

namespace TableFlick.Engine.Input;

/// <summary>
/// The frame's input. A backend (or a test) reports the raw state (pointer, keys, fingers) before each frame;
/// the engine turns it into this frame's edges: pressed and released this frame, touch phases.
/// On a touch screen the first touch drives the primary pointer.
/// </summary>
public sealed class InputState
{
    private const int MaxTouches = 10;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysWereDown = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];
    private readonly List<(int Id, Vector2 Position)> _rawTouches = new(MaxTouches);
    private readonly List<Touch> _previousTouches = new(MaxTouches);
    private readonly List<Touch> _touches = new(MaxTouches);
    private const int MaxTypedChars = 32;

    private readonly char[] _rawTyped = new char[MaxTypedChars];
    private readonly char[] _typed = new char[MaxTypedChars];
    private int _rawTypedCount;
    private int _typedCount;
    private Vector2 _rawPointer;
    private bool _rawPointerDown;
    private bool _pointerWasDown;
    private bool _captured;
    private bool _keysMoved;
    private bool _keyEdges;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer stands elsewhere than in the frame before, or its button went down or up (captured or not).</summary>
    public bool PointerMoved { get; private set; }

    public bool PointerHeld => !_captured && PointerHeldRaw;

    /// <summary>The primary pointer button (or the first finger) went down in this frame.</summary>
    public bool PointerPressed => !_captured && PointerPressedRaw;

    /// <summary>The primary pointer button (or the first finger) went up in this frame.</summary>
    public bool PointerReleased => !_captured && PointerReleasedRaw;

    /// <summary>Fingers of this frame, oldest first; a finger that left the screen is listed once more with phase Ended.</summary>
    public int TouchCount => _captured ? 0 : _touches.Count;

    /// <summary>An overlay took this frame's input; the game sees none of it.</summary>
    public bool IsCaptured => _captured;

    private bool PointerHeldRaw { get; set; }

    private bool PointerPressedRaw { get; set; }

    private bool PointerReleasedRaw { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The characters typed in this frame, in order (text fields read them; keys stay in <see cref="KeyPressed"/>).</summary>
    public ReadOnlySpan<char> TypedText => _captured ? [] : _typed.AsSpan(0, _typedCount);

    /// <summary>A text box has the keyboard: the game sets it so the window's letter shortcuts leave typed letters alone.</summary>
    public bool TextEntry { get; set; }

    /// <summary>Reports a character typed for the coming frame; past a frame's worth the rest are dropped.</summary>
    public void AddTypedChar(char typed)
    {
        if (_rawTypedCount < MaxTypedChars)
        {
            _rawTyped[_rawTypedCount++] = typed;
        }
    }

    /// <summary>
    /// A key went down or up in this frame (told even while an overlay holds the input): without one, no key is pressed or
    /// released this frame, so whoever only reacts to those may skip asking.
    /// </summary>
    public bool AnyKeyMoved => _keyEdges;

    public bool KeyHeld(Key key) => !_captured && _keysDown[(int)key];

    public bool KeyPressed(Key key) => !_captured && _keysPressed[(int)key];

    public bool KeyReleased(Key key) => !_captured && _keysReleased[(int)key];

    /// <summary>Hides this frame's input from the game (a full-window advert holds the input until closed).</summary>
    public void Capture() => _captured = true;

    /// <summary>Reports the mouse (or pen) for the coming frame.</summary>
    public void SetPointer(Vector2 position, bool buttonDown)
    {
        _rawPointer = position;
        _rawPointerDown = buttonDown;
    }

    public void SetKey(Key key, bool down)
    {
        if (_keysDown[(int)key] != down)
        {
            _keysDown[(int)key] = down;
            _keysMoved = true;
        }
    }

    /// <summary>Reports the fingers on the screen for the coming frame (none when the platform has no touch screen).</summary>
    public void SetTouches(ReadOnlySpan<(int Id, Vector2 Position)> touches)
    {
        _rawTouches.Clear();
        foreach (var touch in touches)
        {
            if (_rawTouches.Count < MaxTouches)
            {
                _rawTouches.Add(touch);
            }
        }
    }

    /// <summary>Turns the reported state into this frame's edges. Called by the engine at the start of each frame.</summary>
    internal void Latch()
    {
        _captured = false;
        // Most frames no key moved and none did in the last: the edges are already all clear.
        if (_keysMoved || _keyEdges)
        {
            _keyEdges = false;
            for (var i = 0; i < KeyCount; i++)
            {
                _keysPressed[i] = _keysDown[i] && !_keysWereDown[i];
                _keysReleased[i] = !_keysDown[i] && _keysWereDown[i];
                _keysWereDown[i] = _keysDown[i];
                _keyEdges |= _keysPressed[i] || _keysReleased[i];
            }

            _keysMoved = false;
        }

        _rawTyped.AsSpan(0, _rawTypedCount).CopyTo(_typed);
        _typedCount = _rawTypedCount;
        _rawTypedCount = 0;
        LatchTouches();
        bool down;
        Vector2 pointer;
        if (_touches.Count > 0)
        {
            var first = _touches[0];
            pointer = first.Position;
            down = first.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        else
        {
            pointer = _rawPointer;
            down = _rawPointerDown;
        }

        PointerMoved = pointer != PointerPosition || down != _pointerWasDown;
        PointerPosition = pointer;

        PointerPressedRaw = down && !_pointerWasDown;
        PointerReleasedRaw = !down && _pointerWasDown;
        PointerHeldRaw = down;
        _pointerWasDown = down;
    }

    private void LatchTouches()
    {
        // Without a touch screen there are no fingers, then or now.
        if (_touches.Count == 0 && _rawTouches.Count == 0)
        {
            return;
        }

        _previousTouches.Clear();
        foreach (var touch in _touches)
        {
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                _previousTouches.Add(touch);
            }
        }

        _touches.Clear();
        foreach (var previous in _previousTouches)
        {
            var stillDown = false;
            foreach (var raw in _rawTouches)
            {
                if (raw.Id == previous.Id)
                {
                    var phase = raw.Position == previous.Position ? TouchPhase.Stationary : TouchPhase.Moved;
                    _touches.Add(new Touch(raw.Id, phase, raw.Position));
                    stillDown = true;
                    break;
                }
            }

            if (!stillDown)
            {
                _touches.Add(previous with { Phase = TouchPhase.Ended });
            }
        }

        foreach (var raw in _rawTouches)
        {
            var known = false;
            foreach (var previous in _previousTouches)
            {
                known |= previous.Id == raw.Id;
            }

            if (!known)
            {
                _touches.Add(new Touch(raw.Id, TouchPhase.Began, raw.Position));
            }
        }
    }
}
