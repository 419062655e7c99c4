using TableFlick.Game.Match;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The tap mechanism every menu screen shares: a finished touch or click is hit-tested against the buttons (3D objects with
/// colliders, known by name), the tapped button pulses while the tap guard is closed, a click plays on the controller's own
/// audio source, and the screen's English or Arabic texts are shown from the language option.
/// A screen derives from it, sets its pulse speed and answers <see cref="dispatch"/> for its own button names.
/// </summary>
public abstract class MenuScreen : Component
{
    private const int DefaultTextSlots = 10;
    private const float GrowFactor = 1.1f;

    private readonly float buttonAnimationSpeed;
    private MenuFocus? _focus;

    // Whether this screen saw the press of the gesture now under way: a press made on the last screen, whose button loaded
    // this one, must not finish as a tap on whatever stands here under the pointer.
    private bool _pressSeen;

    // The pulse running on each button, and the scale it came to rest at before its first one.
    private readonly Dictionary<SceneObject, Pulse> _pulses = [];

    // Handlers whose delayed action (a scene load, as a rule) is still waiting.
    private int _waitingHandlers;

    // Enter or Space on a button while a pulse held the tap guard shut: pressed once the guard opens, so a key press is
    // never lost without a word. One waits at most; a click in the same spell is lost, as ever.
    private SceneObject? _waitingKeyPress;

    /// <summary>The tap guard: open, each frame may run one tap; closed for the length of a pulse.</summary>
    public bool canTap = true;

    public AudioClip? tapSfx;

    public SceneObject?[] eng_text = new SceneObject?[DefaultTextSlots];

    /// <summary>Paired with <see cref="eng_text"/> by index.</summary>
    public SceneObject?[] arab_text = new SceneObject?[DefaultTextSlots];

    public RaycastHit hitInfo;

    public Ray ray;

    protected MenuScreen(float buttonAnimationSpeed) => this.buttonAnimationSpeed = buttonAnimationSpeed;

    /// <summary>Pulse rate: each phase lasts about 1 / speed seconds.</summary>
    public float ButtonAnimationSpeed => buttonAnimationSpeed;

    /// <summary>A tapped button's action is still waiting: the screen may be about to change.</summary>
    public bool IsActionWaiting => _waitingHandlers > 0;

    /// <summary>The tap routine: hit test, then the handler of the tapped button; its first step runs inside the start call.</summary>
    public IEnumerator<Wait> tapManager()
    {
        if (!hitTest(out var tapped))
        {
            yield break;
        }

        var steps = dispatch(tapped);
        _waitingHandlers++;
        try
        {
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            _waitingHandlers--;
        }
    }

    /// <summary>Grows <paramref name="_btn"/> by a tenth and shrinks it back; the tap guard stays closed meanwhile.</summary>
    public IEnumerator<Wait> animateButton(SceneObject _btn)
    {
        canTap = false;
        var transform = _btn.Transform;

        // A pulse that starts while the button's last one still runs takes over from it and grows from the rest scale,
        // not from wherever the last one had got to: otherwise quick taps would leave the button bigger each time.
        var pulse = BeginPulse(_btn, transform.LocalScale);
        var start = pulse.Rest;
        var grown = start * GrowFactor;
        var t = 0f;
        do
        {
            t += Runtime.Clock.DeltaTime * buttonAnimationSpeed;
            transform.LocalScale = new Vector3(Interpolation.SmoothStep(start.X, grown.X, t), Interpolation.SmoothStep(start.Y, grown.Y, t), transform.LocalScale.Z);
            yield return Wait.NextFrame;
            if (pulse.Superseded)
            {
                yield break;
            }
        }
        while (t <= 1f);

        if (transform.LocalScale.X >= grown.X)
        {
            var r = 0f;
            do
            {
                r += Runtime.Clock.DeltaTime * buttonAnimationSpeed;
                transform.LocalScale = new Vector3(Interpolation.SmoothStep(grown.X, start.X, r), Interpolation.SmoothStep(grown.Y, start.Y, r), transform.LocalScale.Z);
                yield return Wait.NextFrame;
                if (pulse.Superseded)
                {
                    yield break;
                }
            }
            while (r <= 1f);
        }

        _pulses.Remove(_btn);

        // Reopened even when something else held the button below its grown size: a guard left shut would deafen the screen.
        canTap = true;
    }

    /// <summary>Plays <paramref name="_clip"/> on the controller's audio source, unless that source is playing already.</summary>
    public void playSfx(AudioClip? _clip) => SceneObject.GetComponent<AudioSource>()?.PlayUnlessPlaying(_clip);

    /// <summary>Shows the English texts when the language option is 0, the Arabic ones otherwise.</summary>
    public virtual void language()
    {
        var arabic = pubR.language_option != 0;
        for (var i = 0; i < eng_text.Length; i++)
        {
            eng_text[i]?.SetActive(!arabic);
            if (i < arab_text.Length)
            {
                arab_text[i]?.SetActive(arabic);
            }
        }

        // An Arabic text with no English partner must still hide in English.
        for (var i = eng_text.Length; i < arab_text.Length; i++)
        {
            arab_text[i]?.SetActive(arabic);
        }
    }

    private Pulse BeginPulse(SceneObject button, Vector3 scale)
    {
        if (_pulses.TryGetValue(button, out var running))
        {
            running.Superseded = true;
            scale = running.Rest;
        }

        var pulse = new Pulse(scale);
        _pulses[button] = pulse;
        return pulse;
    }

    /// <summary>Starts the pulse of <paramref name="button"/> on this controller.</summary>
    protected void pulse(SceneObject? button)
    {
        if (button is not null)
        {
            StartRoutine(animateButton(button));
        }
    }

    /// <summary>The handler of the button <paramref name="tapped"/>, by its name; a name that is no button of the screen yields nothing.</summary>
    protected abstract IEnumerator<Wait> dispatch(SceneObject tapped);

    /// <summary>The screen's key checks, after the tap; none by default.</summary>
    protected virtual void checkKeys()
    {
    }

    /// <summary>What Enter presses while <paramref name="focused"/> holds the ring: the button itself, as a rule; null presses nothing.</summary>
    protected virtual SceneObject? keyPressTarget(SceneObject focused) => focused;

    /// <summary>Moves buttons in the Tab order where the layout alone reads wrong; the order stands as laid out by default.</summary>
    protected virtual void arrangeFocus(List<SceneObject> order)
    {
    }

    /// <summary>The keyboard focus and the pointer's hover on this screen's buttons.</summary>
    internal MenuFocus Focus => _focus ??= new MenuFocus(Runtime, arrange: arrangeFocus);

    protected override void OnUpdate()
    {
        language();
        notePress();
        // A tap routine is only worth starting in a frame that finished a touch or a click: the other frames allocate nothing.
        if (canTap && finishedTapPoint(out _))
        {
            StartRoutine(tapManager());
        }

        forgetFinishedPress();
        var pressed = Focus.ReadKeys(Runtime.Input) && Focus.Focused is { } focused ? keyPressTarget(focused) : null;
        if (canTap && _waitingKeyPress is { } waiting)
        {
            _waitingKeyPress = null;
            if (waiting is { ActiveInHierarchy: true, IsDestroyed: false })
            {
                pressByKey(waiting);
            }
        }

        if (pressed is not null)
        {
            pressByKey(pressed);
        }

        Focus.FindHovered(Runtime.MainCamera, Runtime.Input.PointerPosition);
        checkKeys();
    }

    protected override void OnLateUpdate() => _focus?.Draw();

    protected override void OnDestroyed() => _focus?.Release();

    /// <summary>Enter or Space on the focused button is the same tap, pulse and sound included; during a pulse it waits for the guard.</summary>
    private void pressByKey(SceneObject button)
    {
        if (canTap)
        {
            hitInfo = default;
            StartRoutine(dispatch(button));
        }
        else if (_waitingKeyPress is null)
        {
            _waitingKeyPress = button;
        }
        else
        {
            Runtime.Log.Info($"Key press on \"{button.Name}\" dropped: one already waits for the button's pulse to end.");
        }
    }

    /// <summary>The object under the touch that ended in this frame, else under the pointer released in this frame.</summary>
    private bool hitTest(out SceneObject tapped)
    {
        tapped = null!;
        var camera = Runtime.MainCamera;
        if (!finishedTapPoint(out var point) || camera is null)
        {
            return false;
        }

        ray = camera.ScreenPointToRay(point);
        if (!Runtime.Physics.Raycast(ray, float.PositiveInfinity, Layers.DefaultRaycast, out hitInfo))
        {
            return false;
        }

        tapped = hitInfo.SceneObject;
        return true;
    }

    private void notePress()
    {
        var input = Runtime.Input;
        if (input.PointerPressed || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began))
        {
            _pressSeen = true;
        }
    }

    private void forgetFinishedPress()
    {
        var input = Runtime.Input;
        if (input.PointerReleased || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended))
        {
            _pressSeen = false;
        }
    }

    // A touch that ended takes precedence over a pointer release in the same frame.
    private bool finishedTapPoint(out Vector2 point)
    {
        var input = Runtime.Input;
        point = input.PointerPosition;
        bool finished;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended)
        {
            point = input.GetTouch(0).Position;
            finished = true;
        }
        else
        {
            finished = input.PointerReleased;
        }

        return finished && _pressSeen;
    }

    private sealed class Pulse(Vector3 rest)
    {
        public Vector3 Rest { get; } = rest;

        public bool Superseded { get; set; }
    }
}
