using TableFlick.Game.Content;
using TableFlick.Game.Match;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The keyboard and pointer side of a menu screen: Tab walks a focus ring over the screen's buttons in reading order (right
/// to left in Arabic), an arrow takes it to the nearest button that way on screen, the button under the pointer glows and
/// shows the hand cursor. The ring and the glow are
/// drawn beside the button, never by changing its scale: the tap pulse owns that. A text box takes the ring too; while it
/// holds it, Space and the arrows are the typist's, only Tab and Enter are read, and the input says text is being entered
/// (so the window's letter shortcuts leave the letters alone). <paramref name="arrange"/> may move buttons in the reading
/// order where the layout alone reads wrong.
/// </summary>
internal sealed class MenuFocus(Runtime runtime, bool arrowsAndSpace = true, Action<List<SceneObject>>? arrange = null)
{
    /// <summary>The tag every menu button carries, so the focus knows what it may land on.</summary>
    public const string ButtonTag = "menuButton";

    // Buttons whose centres differ by less than this in height read as one row.
    internal const float RowTolerance = 0.9f;
    private const float RingMargin = 0.22f;
    private const float RingThickness = 0.16f;
    private const float RingDepth = -0.12f;
    private const float GlowDepth = -0.03f;

    private static readonly Color RingColor = Color.FromHex(0xFFD23F);

    private static readonly Comparer<SceneObject> LeftToRight =
        Comparer<SceneObject>.Create(static (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));

    private static readonly Comparer<SceneObject> RightToLeft =
        Comparer<SceneObject>.Create(static (a, b) => b.Transform.Position.X.CompareTo(a.Transform.Position.X));

    private readonly ShapeRenderer?[] _bars = new ShapeRenderer?[4];
    private ShapeRenderer? _roundRing;
    private ShapeRenderer? _glow;
    private Camera? _lastCamera;
    private long _lastView;
    private Vector2 _lastPointer;
    private Ray _lastRay;
    private readonly RaycastMemo _cast = new();
    private SceneObject? _under;
    private bool _underIsBox;

    public SceneObject? Focused
    {
        get;
        private set
        {
            field = value;
            Typing = IsTextBox(value);
            runtime.Input.TextEntry = Typing;
        }
    }

    public SceneObject? Hovered { get; private set; }

    private static bool Arabic => pubR.language_option != 0;

    /// <summary>A text box holds the ring: the keys it types with are its own.</summary>
    public bool Typing { get; private set; }

    /// <summary>Moves the focus for this frame's arrow and Tab presses; true when Enter or Space asks to tap the focused button.</summary>
    public bool ReadKeys(InputState input)
    {
        // Every move and tap here needs a key pressed in this frame.
        var keys = input.AnyKeyMoved;
        if (keys && input.KeyPressed(Key.Tab))
        {
            var shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
            Move(shift ? -1 : 1);
        }
        else if (keys && arrowsAndSpace && !Typing && ArrowDirection(input) is { } direction)
        {
            MoveTowards(direction);
        }

        if (Focused is { ActiveInHierarchy: false } or { IsDestroyed: true })
        {
            Focused = null;
        }

        if (!keys || Focused is null)
        {
            return false;
        }

        // Alt+Enter is the window's full-screen key, not a tap.
        var alt = input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt);
        return !alt && (input.KeyPressed(Key.Enter) || (arrowsAndSpace && !Typing && input.KeyPressed(Key.Space)));
    }

    /// <summary>This frame's arrow as a direction on screen (x to the right, y up), the same in either language.</summary>
    private static Vector2? ArrowDirection(InputState input) =>
        input.KeyPressed(Key.Up) ? Vector2.UnitY
        : input.KeyPressed(Key.Down) ? -Vector2.UnitY
        : input.KeyPressed(Key.Right) ? Vector2.UnitX
        : input.KeyPressed(Key.Left) ? -Vector2.UnitX
        : null;

    /// <summary>The button under the pointer, if any, from a ray through the pointer's position.</summary>
    public void FindHovered(Camera? camera, Vector2 pointer)
    {
        var under = camera is null ? null : UnderPointer(camera, pointer);
        under = under is not null && under.Tag == ButtonTag ? under : null;
        if (under != _under)
        {
            _under = under;
            _underIsBox = IsTextBox(under);
        }

        // A text box takes the text cursor, not a button's glow.
        Hovered = _underIsBox ? null : under;
        runtime.Display.Cursor = _underIsBox ? PointerCursor.Text : Hovered is null ? PointerCursor.Arrow : PointerCursor.Hand;
    }

    // The pointer's ray is worked out again only when the pointer or the camera's view moved, and the physics keeps the
    // cast's answer while nothing it can hit changed (testing only what the solver moved, when that is all).
    private SceneObject? UnderPointer(Camera camera, Vector2 pointer)
    {
        var view = camera.ViewVersion;
        if (camera != _lastCamera || view != _lastView || pointer != _lastPointer)
        {
            _lastCamera = camera;
            _lastView = view;
            _lastPointer = pointer;
            _lastRay = camera.ScreenPointToRay(pointer);
        }

        return runtime.Physics.Raycast(_cast, _lastRay, float.PositiveInfinity, Layers.DefaultRaycast, out var hit) ? hit.SceneObject : null;
    }

    /// <summary>Puts the ring round the focused button and the glow over the hovered one, where they stand this frame.</summary>
    public void Draw()
    {
        if (Focused is null && Hovered is null && _glow is null)
        {
            return;
        }

        EnsurePieces();
        var ring = Focused is not null ? Bounds(Focused) : default;
        var round = Focused is not null && RoundButton.IsRound(Focused);
        var square = Focused is not null && !round;
        var half = ring.Size / 2f;
        var thickness = RingThickness;
        Place(_bars[0]!, square, new Vector3(ring.Centre.X, ring.Centre.Y + half.Y, ring.Centre.Z), new Vector2(ring.Size.X + thickness, thickness));
        Place(_bars[1]!, square, new Vector3(ring.Centre.X, ring.Centre.Y - half.Y, ring.Centre.Z), new Vector2(ring.Size.X + thickness, thickness));
        Place(_bars[2]!, square, new Vector3(ring.Centre.X - half.X, ring.Centre.Y, ring.Centre.Z), new Vector2(thickness, ring.Size.Y + thickness));
        Place(_bars[3]!, square, new Vector3(ring.Centre.X + half.X, ring.Centre.Y, ring.Centre.Z), new Vector2(thickness, ring.Size.Y + thickness));

        // The round ring's band is the bars' band: centred on the same line, as thick.
        var across = MathF.Max(ring.Size.X, ring.Size.Y);
        Place(_roundRing!, round, ring.Centre, new Vector2(across + thickness));
        if (round)
        {
            _roundRing!.RingInnerRatio = (across - thickness) / (across + thickness);
        }

        var glow = Hovered is not null ? Bounds(Hovered, margin: 0f, depth: GlowDepth) : default;
        Place(_glow!, Hovered is not null, glow.Centre, glow.Size);
        if (Hovered is not null)
        {
            _glow!.Material.MainTexture = GlowFor(Hovered, glow.Size);
        }
    }

    /// <summary><paramref name="successor"/> took the place of <paramref name="button"/>: a ring round the one goes to the other.</summary>
    public void Hand(SceneObject? button, SceneObject? successor)
    {
        if (button is not null && Focused == button && successor is not null)
        {
            Focused = successor;
        }
    }

    /// <summary>Puts the ring on <paramref name="button"/>: a box clicked, or the one a screen opens on.</summary>
    public void Take(SceneObject button)
    {
        if (Focused != button)
        {
            Focused = button;
            runtime.Log.Info($"Focus on \"{button.Name}\".");
        }
    }

    /// <summary>The pointer and the keyboard left the screen: no hand cursor on the next one, and no box typed into.</summary>
    public void Release()
    {
        runtime.Display.Cursor = PointerCursor.Arrow;
        Focused = null;
    }

    private static bool IsTextBox(SceneObject? button) => button?.GetComponent<TextField>() is not null;

    /// <summary>The screen's active buttons, top row first, each row in the language's reading direction.</summary>
    public List<SceneObject> ReadingOrder()
    {
        var buttons = new List<SceneObject>(runtime.FindAllWithTag(ButtonTag));
        // A button whose collider is off takes no tap, so the ring skips it too.
        buttons.RemoveAll(static button => button.GetComponent<BoxCollider>() is not { Enabled: true });
        buttons.Sort(static (a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
        var arabic = Arabic;
        var rowStart = 0;
        for (var i = 1; i <= buttons.Count; i++)
        {
            // A row runs while each button stands level with the row's first.
            if (i < buttons.Count && buttons[rowStart].Transform.Position.Y - buttons[i].Transform.Position.Y < RowTolerance)
            {
                continue;
            }

            buttons.Sort(rowStart, i - rowStart, arabic ? RightToLeft : LeftToRight);
            rowStart = i;
        }

        arrange?.Invoke(buttons);
        return buttons;
    }

    private static (Vector3 Centre, Vector2 Size) Bounds(SceneObject button, float margin = RingMargin, float depth = RingDepth)
    {
        var scale = button.Transform.LossyScale;
        var box = button.GetComponent<BoxCollider>();
        var size = box is null ? Vector2.One : new Vector2(box.Size.X * scale.X, box.Size.Y * scale.Y);
        var centre = button.Transform.Position;
        return (centre with { Z = centre.Z + depth }, size + new Vector2(2f * margin));
    }

    /// <summary>The glow drawn over <paramref name="button"/> of this size: a disc for a round one, else the wide one for a button and the card one for anything squarer.</summary>
    internal static Texture GlowFor(SceneObject button, Vector2 size) =>
        RoundButton.IsRound(button) ? MenuArt.Shared.RoundGlow
        : size.X >= 2f * size.Y ? MenuArt.Shared.ButtonGlow
        : MenuArt.Shared.CardGlow;

    private static void Place(ShapeRenderer quad, bool shown, Vector3 centre, Vector2 size)
    {
        quad.Enabled = shown;
        if (shown)
        {
            quad.Transform.Position = centre;
            quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        }
    }

    /// <summary>Tab's step through the reading order, wrapping at either end.</summary>
    private void Move(int step)
    {
        var order = ReadingOrder();
        var at = Focused is null ? -1 : order.IndexOf(Focused);
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        FocusOn(order, next);
    }

    /// <summary>An arrow's step to the nearest button that way; with nothing focused yet, the first in reading order.</summary>
    private void MoveTowards(Vector2 direction)
    {
        var order = ReadingOrder();
        var at = Focused is null ? -1 : order.IndexOf(Focused);
        if (at < 0)
        {
            FocusOn(order, 0);
            return;
        }

        var boxes = new ButtonBox[order.Count];
        for (var i = 0; i < boxes.Length; i++)
        {
            var (centre, size) = Bounds(order[i], margin: 0f, depth: 0f);
            boxes[i] = new ButtonBox(new Vector2(centre.X, centre.Y), size / 2f);
        }

        var next = ArrowNavigation.Next(boxes, at, direction);
        if (next != at)
        {
            FocusOn(order, next);
        }
    }

    private void FocusOn(List<SceneObject> order, int index)
    {
        if (order.Count > 0)
        {
            Take(order[index]);
        }
    }

    private void EnsurePieces()
    {
        if (_glow is not null)
        {
            return;
        }

        for (var i = 0; i < _bars.Length; i++)
        {
            _bars[i] = Quad($"focusRing_{i}", RingColor);
        }

        _roundRing = Quad("focusRingRound", RingColor, Shape.Ring);
        _glow = Quad("hoverGlow", Color.White);
    }

    private ShapeRenderer Quad(string name, Color color, Shape shape = Shape.Quad)
    {
        var piece = runtime.CreateObject(name);
        var quad = piece.AddComponent(new ShapeRenderer { Shape = shape });
        quad.Material.Color = color;
        quad.Material.Unlit = true;
        quad.Enabled = false;
        return quad;
    }
}
