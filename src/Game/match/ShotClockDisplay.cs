using System.Globalization;

namespace TableFlick.Game.Match;

/// <summary>
/// Beside each side's shot-clock bar, the whole seconds left; in the last seconds the number turns red and ticks once a
/// second, and a turn lost to the clock shows "TIME!" under the bar for a moment. It follows the match's manager, or,
/// with none (a joiner's stage), what <see cref="Show"/> and <see cref="ShowTimeUp"/> are told.
/// </summary>
public sealed class ShotClockDisplay : Component
{
    /// <summary>The last seconds, in which the number is red and ticks.</summary>
    public const int WarningSeconds = 5;

    /// <summary>Seconds of game time "TIME!" stays up.</summary>
    public const float TimeUpSeconds = 1.2f;

    private const float TimeUpPop = 0.4f;
    private const float TimeUpPopSeconds = 0.2f;
    private const float TickPop = 0.35f;
    private const float TickPopSeconds = 0.25f;

    // Seconds a shot clock can show: 15 plus the largest team bonus, with room to spare.
    private static readonly string[] SecondsTexts = buildSecondsTexts(99);

    private static readonly Color Calm = Color.White;
    private static readonly Color Warning = Color.FromHex(0xFF4A3D);

    public GlobalGameManager? manager;
    public TextLabel? p1SecondsText;
    public TextLabel? p2SecondsText;

    /// <summary>Each side's "TIME!" in every language; the language switch picks the one that shows.</summary>
    public TextLabel[] p1TimeUp = [];

    public TextLabel[] p2TimeUp = [];
    public AudioClip? tickSfx;

    private readonly SideClock _p1 = new();
    private readonly SideClock _p2 = new();
    private AudioSource? _audio;

    /// <summary>Whole seconds shown for a clock at <paramref name="fraction"/> of a <paramref name="length"/>-second turn.</summary>
    public static int SecondsLeft(float fraction, float length) =>
        Math.Max(0, (int)MathF.Ceiling((fraction * length) - 1e-4f));

    protected override void OnCreate()
    {
        _audio = SceneObject.GetComponent<AudioSource>();
        manager?.TurnLostToClock += ShowTimeUp;
        manager?.wakeOnClockChange(this);
        hide(p1TimeUp);
        hide(p2TimeUp);
    }

    protected override void OnDestroyed()
    {
        manager?.TurnLostToClock -= ShowTimeUp;
        manager?.stopWakingOnClockChange(this);
    }

    /// <summary>Whole seconds shown for a clock whose bar stands at <paramref name="scale"/> of <paramref name="initScale"/>.</summary>
    internal static int SecondsShown(float scale, float initScale, float length) => SecondsLeft(scale / fullOf(initScale), length);

    // Asleep while neither number changes and nothing pops or fades: the manager wakes it when a clock's whole seconds
    // change, and "TIME!" or a clock told from outside wakes it too.
    protected override void OnUpdate()
    {
        if (manager is not null)
        {
            show(_p1, p1SecondsText, manager.p1TimeBarCurrentScale, manager.p1TimeBarInitScale, manager.p1ShootTime);
            show(_p2, p2SecondsText, manager.p2TimeBarCurrentScale, manager.p2TimeBarInitScale, manager.p2ShootTime);
        }

        settleTick(_p1, p1SecondsText);
        settleTick(_p2, p2SecondsText);
        fadeTimeUp(_p1, p1TimeUp);
        fadeTimeUp(_p2, p2TimeUp);
        if (_p1.IsStill && _p2.IsStill)
        {
            Sleep();
        }
    }

    /// <summary>Each side's clock at a fraction (1 full, 0 empty) of its turn's length in seconds.</summary>
    public void Show(float p1Fraction, float p1Length, float p2Fraction, float p2Length)
    {
        // Told from outside: the manager's clocks, if any, are shown again at the next step.
        Wake();
        show(_p1, p1SecondsText, SecondsLeft(p1Fraction, p1Length));
        show(_p2, p2SecondsText, SecondsLeft(p2Fraction, p2Length));
    }

    private static float fullOf(float initScale) => initScale > 0f ? initScale : 1f;

    private static string[] buildSecondsTexts(int most)
    {
        var texts = new string[most + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private static void hide(TextLabel[] labels)
    {
        foreach (var label in labels)
        {
            label.Enabled = false;
        }
    }

    private void show(SideClock side, TextLabel? label, float scale, float initScale, float length) =>
        show(side, label, SecondsShown(scale, initScale, length));

    private void show(SideClock side, TextLabel? label, int seconds)
    {
        if (seconds == side.Shown)
        {
            return;
        }

        // A tick for each second counted down into the last ones; a refill that lands there stays silent.
        var countedDown = side.Shown > 0 && seconds == side.Shown - 1;
        side.Shown = seconds;
        if (label is null)
        {
            return;
        }

        label.Text = seconds < SecondsTexts.Length ? SecondsTexts[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
        var warning = seconds <= WarningSeconds;
        label.Color = warning ? Warning : Calm;
        if (warning && countedDown && seconds > 0)
        {
            side.TickLeft = TickPopSeconds;
            if (tickSfx is not null)
            {
                _audio?.PlayOneShot(tickSfx);
            }
        }
    }

    // Each tick pops the number, easing back to its size within the tick's quarter second.
    private void settleTick(SideClock side, TextLabel? label)
    {
        if (side.TickLeft <= 0f || label is null)
        {
            return;
        }

        side.TickLeft = Math.Max(0f, side.TickLeft - Runtime.Clock.DeltaTime);
        label.Transform.LocalScale = Vector3.One * (1f + (TickPop * side.TickLeft / TickPopSeconds));
    }

    /// <summary>"TIME!" under side <paramref name="side"/>'s bar (1 or 2): its turn was lost to the clock.</summary>
    public void ShowTimeUp(int side)
    {
        var (clock, labels) = side == 1 ? (_p1, p1TimeUp) : (_p2, p2TimeUp);
        Wake();
        clock.TimeUpLeft = TimeUpSeconds;
        foreach (var label in labels)
        {
            label.Enabled = true;
            label.Transform.LocalScale = Vector3.One * (1f + TimeUpPop);
        }
    }

    private void fadeTimeUp(SideClock side, TextLabel[] labels)
    {
        if (side.TimeUpLeft <= 0f)
        {
            return;
        }

        side.TimeUpLeft -= Runtime.Clock.DeltaTime;
        var shownFor = TimeUpSeconds - side.TimeUpLeft;
        var pop = 1f + (TimeUpPop * Math.Clamp(1f - (shownFor / TimeUpPopSeconds), 0f, 1f));
        foreach (var label in labels)
        {
            label.Enabled = side.TimeUpLeft > 0f;
            label.Transform.LocalScale = Vector3.One * pop;
        }
    }

    private sealed class SideClock
    {
        public int Shown = -1;
        public float TimeUpLeft;
        public float TickLeft;

        /// <summary>Neither a tick's pop nor "TIME!" is under way.</summary>
        public bool IsStill => TickLeft <= 0f && TimeUpLeft <= 0f;
    }
}
