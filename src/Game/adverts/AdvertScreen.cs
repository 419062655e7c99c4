using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Match;

namespace TableFlick.Game.Adverts;

/// <summary>
/// Where the house adverts appear: banners at the top left, and one full-window advert at a time with a close button.
/// While a full-window advert is up it takes every frame's input before the game sees it, and it keeps the gesture that
/// closed it too, so the release of that tap reaches nothing behind.
/// </summary>
public sealed class AdvertScreen : Component, IInputOverlay
{
    // Nearer the camera than anything a screen builds, full-window art in front of the banners.
    private const float BannerDepth = 0.5f;
    private const float WindowDepth = 0.42f;
    private const float CloseDepth = 0.4f;

    private readonly List<BannerAd> _banners = new(4);
    private ShapeRenderer? _strip;
    private ShapeRenderer? _rectangle;
    private ShapeRenderer? _window;
    private ShapeRenderer? _close;
    private TextLabel? _countdown;
    private double _openedAt;
    private bool _holdingClosingGesture;
    private bool _rectangleShown;

    /// <summary>The full-window advert on screen, if any.</summary>
    public FullWindowAd? Current { get; private set; }

    /// <summary>The banner strip drawn now, if any.</summary>
    public BannerAd? ShownBanner { get; private set; }

    public bool IsCloseButtonShown => Current is not null && CanClose;

    /// <summary>The match behind a full-window advert stands still, clocks and all.</summary>
    public bool HoldsGame => Current is not null;

    private bool CanClose => Current is not null && Runtime.Clock.RealTime - _openedAt + Clock.Tolerance >= Current.MinimumSeconds;

    private static bool Arabic => pubR.language_option != 0;

    /// <summary>The close button's area in screen pixels: a square at the top right.</summary>
    public (Vector2 Min, Vector2 Max) CloseButtonArea()
    {
        var screen = Runtime.Screen;
        var size = 0.09f * screen.Height;
        var margin = 0.025f * screen.Height;
        var min = new Vector2(screen.Width - margin - size, margin);
        return (min, min + new Vector2(size, size));
    }

    /// <summary>The full-window advert's action button in screen pixels, where its picture draws it.</summary>
    public (Vector2 Min, Vector2 Max) ActionButtonArea()
    {
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        var (min, max) = AdvertArt.WindowActionArea;
        return (min * screen, max * screen);
    }

    /// <summary>The banner strip's area in screen pixels: the top left corner.</summary>
    public (Vector2 Min, Vector2 Max) BannerArea()
    {
        var screen = Runtime.Screen;
        var height = 0.05f * screen.Height;
        return (Vector2.Zero, new Vector2(MathF.Min(6.4f * height, 0.2f * screen.Width), height));
    }

    public void TakeInput(InputState input)
    {
        if (Current is null)
        {
            HoldRestOfClosingGesture(input);
            TakeBannerPress(input);
            return;
        }

        var pressed = input.PointerPressed;
        var pressedClose = pressed && IsWithin(CloseButtonArea(), input.PointerPosition);
        var pressedAction = pressed && !pressedClose && IsWithin(ActionButtonArea(), input.PointerPosition);
        var backKey = input.KeyReleased(Key.Escape);
        input.Capture();
        if (CanClose && (pressedClose || pressedAction || backKey))
        {
            // The action button closes the advert as the close button does, and opens what it advertises where it can.
            var advertised = Current.Creative;
            _holdingClosingGesture = pressedClose || pressedAction;
            Close();
            if (pressedAction)
            {
                AdvertisedScreen.TryOpen(Runtime, advertised);
            }
        }
    }

    internal void Register(BannerAd banner) => _banners.Add(banner);

    /// <summary>A banner was asked on, or an advert's load state changed: what is shown may change.</summary>
    internal void NoteAdvertChange() => Wake();

    internal bool TryOpen(FullWindowAd ad)
    {
        if (Current is not null)
        {
            return false;
        }

        Current = ad;
        _openedAt = Runtime.Clock.RealTime;
        Layout();
        Wake();
        return true;
    }

    protected override void OnCreate()
    {
        Transform.Position = Vector3.Zero;
        _strip = Quad("AdBanner");
        _rectangle = Quad("AdRectBanner");
        _window = Quad("AdInterstitial");
        _close = Quad("AdCloseButton");
        _close.Material.MainTexture = AdvertArt.Shared.CloseButton;
        var countdown = Runtime.CreateObject("AdCountdown");
        countdown.Transform.SetParent(Transform);
        _countdown = countdown.AddComponent(new TextLabel { Bold = true, Color = Color.White, Enabled = false });
        Runtime.AddInputOverlay(this);
        Layout();
    }

    // Most frames nothing is up and nothing was placed: then there is nothing to lay out until a banner or an advert
    // changes (each wakes the screen).
    protected override void OnLateUpdate()
    {
        if (Current is null && ShownBanner is null && !_rectangleShown && Topmost(BannerSize.Standard) is null && Topmost(BannerSize.MediumRectangle) is null)
        {
            Sleep();
            return;
        }

        Layout();
    }

    protected override void OnDestroyed() => Runtime.RemoveInputOverlay(this);

    private void Close()
    {
        var closing = Current!;
        var watched = Runtime.Clock.RealTime - _openedAt;
        Current = null;
        Layout();
        closing.Close(watched);
    }

    private void HoldRestOfClosingGesture(InputState input)
    {
        if (!_holdingClosingGesture)
        {
            return;
        }

        var stillDown = input.PointerHeld;
        if (stillDown || input.PointerReleased)
        {
            input.Capture();
        }

        _holdingClosingGesture = stillDown;
    }

    // A press on the banner strip is the banner's, never the screen's below; on a menu at rest it opens what it advertises.
    private void TakeBannerPress(InputState input)
    {
        if (ShownBanner is not { } banner || !input.PointerPressed || !IsWithin(BannerArea(), input.PointerPosition))
        {
            return;
        }

        input.Capture();
        _holdingClosingGesture = true;
        AdvertisedScreen.TryOpen(Runtime, banner.Creative);
    }

    private static bool IsWithin((Vector2 Min, Vector2 Max) area, Vector2 point) =>
        point.X >= area.Min.X && point.X <= area.Max.X && point.Y >= area.Min.Y && point.Y <= area.Max.Y;

    private ShapeRenderer Quad(string name)
    {
        var piece = Runtime.CreateObject(name);
        piece.Transform.SetParent(Transform);
        var renderer = piece.AddComponent(new ShapeRenderer { Shape = Shape.Quad });
        renderer.Material.Unlit = true;
        renderer.Enabled = false;
        return renderer;
    }

    private void Layout()
    {
        if (_strip is null || _rectangle is null || _window is null || _close is null)
        {
            return;
        }

        var camera = Runtime.MainCamera;
        var screen = Runtime.Screen;
        float width = screen.Width;
        float height = screen.Height;
        var art = AdvertArt.Shared;

        ShownBanner = Topmost(BannerSize.Standard);
        var (_, strip) = BannerArea();
        var stripHeight = strip.Y;
        Place(camera, _strip, ShownBanner is null ? null : art.Banner(ShownBanner.Creative, Arabic), 0f, 0f, strip.X, stripHeight, BannerDepth);

        var rectangle = Topmost(BannerSize.MediumRectangle);
        _rectangleShown = rectangle is not null;
        var rectangleHeight = 0.3f * height;
        Place(camera, _rectangle, rectangle is null ? null : art.RectBanner(rectangle.Creative, Arabic), 0f, stripHeight, 1.2f * rectangleHeight, rectangleHeight, BannerDepth);

        Place(camera, _window, Current is null ? null : art.FullWindow(Current.Creative, Arabic), 0f, 0f, width, height, WindowDepth);

        var (min, max) = CloseButtonArea();
        Place(camera, _close, IsCloseButtonShown ? art.CloseButton : null, min.X, min.Y, max.X - min.X, max.Y - min.Y, CloseDepth);
        ShowCountdown(camera, min, max);
    }

    /// <summary>Seconds left before a video may be closed, in the close button's place until it appears.</summary>
    public int SecondsToClose => Current is null || CanClose ? 0 : (int)Math.Ceiling(Current.MinimumSeconds - (Runtime.Clock.RealTime - _openedAt) - Clock.Tolerance);

    private static readonly string[] Seconds = [.. Enumerable.Range(0, 121).Select(static n => n.ToString(CultureInfo.InvariantCulture))];

    private void ShowCountdown(Camera? camera, Vector2 min, Vector2 max)
    {
        var left = SecondsToClose;
        if (_countdown is null || camera is null || left <= 0)
        {
            _countdown?.Enabled = false;
            return;
        }

        var distance = camera.NearClip + CloseDepth;
        var topLeft = camera.ScreenToWorldPoint(new Vector3(min.X, min.Y, distance));
        var bottomRight = camera.ScreenToWorldPoint(new Vector3(max.X, max.Y, distance));
        _countdown.Transform.Position = (topLeft + bottomRight) * 0.5f;
        _countdown.FontSize = 0.7f * MathF.Abs(bottomRight.Y - topLeft.Y);
        _countdown.Text = Seconds[Math.Min(left, Seconds.Length - 1)];
        _countdown.Enabled = true;
    }

    private BannerAd? Topmost(BannerSize size)
    {
        BannerAd? shown = null;
        for (var i = 0; i < _banners.Count; i++)
        {
            var banner = _banners[i];
            if (banner.Size == size && banner.IsOnScreen)
            {
                shown = banner;
            }
        }

        return shown;
    }

    /// <summary>Puts a quad over a screen rectangle (pixels, from the top left), just in front of the camera; no picture hides it.</summary>
    private static void Place(Camera? camera, ShapeRenderer quad, Texture? picture, float x, float y, float width, float height, float depth)
    {
        if (camera is null || picture is null)
        {
            quad.Enabled = false;
            return;
        }

        var distance = camera.NearClip + depth;
        var topLeft = camera.ScreenToWorldPoint(new Vector3(x, y, distance));
        var bottomRight = camera.ScreenToWorldPoint(new Vector3(x + width, y + height, distance));
        quad.Transform.Position = (topLeft + bottomRight) * 0.5f;
        quad.Transform.LocalScale = new Vector3(MathF.Abs(bottomRight.X - topLeft.X), MathF.Abs(bottomRight.Y - topLeft.Y), 1f);
        quad.Material.MainTexture = picture;
        quad.Enabled = true;
    }
}
