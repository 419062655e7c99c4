/*
 * Paints the house adverts' pictures with Skia and keeps them as textures for the rest of the run.
 * A request picks a slot by advert and language; if the slot is empty, Canvas.Draw runs the
 * matching Paint method with the wording from Copy.For, and later requests get the same texture.
 * The Paint methods place everything in fixed pixels from the top left, so their numbers must
 * agree with the size handed to Canvas.Draw. They share small drawing helpers, which mostly take a
 * centre and a scale.
 */
using SkiaSharp;
using TableFlick.Game.Adverts;

namespace TableFlick.Game.Content;

/// <summary>
/// The look of our house adverts (the shop, the teams, the tournament), in English and Arabic: a banner strip, a medium
/// rectangle and a full-window picture each, and the close button. Each picture is drawn the first time it is shown.
/// </summary>
public sealed class AdvertArt
{
    /// <summary>
    /// Sizes the texture slots and bounds the index into the wording, so both Copy tables need this
    /// many entries.
    /// </summary>
    private const int CreativeCount = 3;

    private const float WindowWidth = 960f;
    private const float WindowHeight = 540f;
    /// <summary>
    /// The button's place in the 960 by 540 picture. It is both painted and reported through
    /// WindowActionArea, so moving it here moves the two together. As fractions it runs from about
    /// (0.365, 0.815) to (0.635, 0.944).
    /// </summary>
    private static readonly SKRect WindowAction = new(350f, 440f, 610f, 510f);

    private static readonly Lazy<AdvertArt> SharedArt = new(() => new AdvertArt());
    private static readonly SKColor Night = new(0x0B, 0x12, 0x36);
    private static readonly SKColor Royal = new(0x1E, 0x3A, 0x8A);
    private static readonly SKColor Gold = new(0xFF, 0xD2, 0x3F);
    private static readonly SKColor Grass = new(0x2F, 0x8F, 0x3A);

    /// <summary>
    /// Two slots per advert, English then Arabic; null until first shown.
    /// </summary>
    private readonly Texture?[] _banners = new Texture?[CreativeCount * 2];
    private readonly Texture?[] _rectangles = new Texture?[CreativeCount * 2];
    private readonly Texture?[] _windows = new Texture?[CreativeCount * 2];
    /// <summary>
    /// The button carries no words, so one texture serves both languages.
    /// </summary>
    private readonly Lazy<Texture> _close = new(() => Canvas.Draw("advert-close", 96, 96, PaintClose));

    private AdvertArt()
    {
    }

    public static AdvertArt Shared => SharedArt.Value;

    public Texture CloseButton => _close.Value;

    /// <summary>Where the full-window picture's action button ("TO THE SHOP", …) lies, as fractions of the picture from its top left.</summary>
    public static (Vector2 Min, Vector2 Max) WindowActionArea =>
        (new Vector2(WindowAction.Left / WindowWidth, WindowAction.Top / WindowHeight),
         new Vector2(WindowAction.Right / WindowWidth, WindowAction.Bottom / WindowHeight));

    public Texture Banner(HouseAdvert advert, bool arabic) =>
        Cached(_banners, advert, arabic, static (a, ar) => Canvas.Draw(Name("advert-banner", a, ar), 640, 100, c => PaintBanner(c, Copy.For(a, ar))));

    public Texture RectBanner(HouseAdvert advert, bool arabic) =>
        Cached(_rectangles, advert, arabic, static (a, ar) => Canvas.Draw(Name("advert-rect", a, ar), 360, 300, c => PaintRectangle(c, a, Copy.For(a, ar))));

    public Texture FullWindow(HouseAdvert advert, bool arabic) =>
        Cached(_windows, advert, arabic, static (a, ar) => Canvas.Draw(Name("advert-window", a, ar), 960, 540, c => PaintWindow(c, a, Copy.For(a, ar))));

    /// <summary>
    /// The advert's number is clamped, then doubled, with one added for Arabic: advert 1 in Arabic
    /// uses slot 1 * 2 + 1 = 3, and a number above 2 shares the last pair, 4 and 5. The draw
    /// callback runs only when the slot is still null.
    /// </summary>
    private static Texture Cached(Texture?[] cache, HouseAdvert advert, bool arabic, Func<HouseAdvert, bool, Texture> draw)
    {
        var index = (Math.Clamp((int)advert, 0, CreativeCount - 1) * 2) + (arabic ? 1 : 0);
        return cache[index] ??= draw(advert, arabic);
    }

    /// <summary>
    /// Canvas builds its disk cache key from this name and the size, so the kind, advert and
    /// language must all be in it; otherwise one picture would be read back in place of another.
    /// Shop in Arabic gives "advert-banner-shop-arab".
    /// </summary>
    private static string Name(string kind, HouseAdvert advert, bool arabic) => $"{kind}-{advert}{(arabic ? "-arab" : "")}".ToLowerInvariant();

    private static void PaintBanner(SKCanvas canvas, Copy copy)
    {
        Backdrop(canvas, 640, 100, 14);
        Badge(canvas, copy.Badge, 584, 50, 34);
        using var coin = Canvas.Fill(Gold);
        canvas.DrawCircle(52, 50, 30, coin);
        using var ball = Canvas.Fill(SKColors.White);
        canvas.DrawCircle(52, 50, 16, ball);
        // A 440 wide text area centred on 318 spans 98 to 538, between the coin, which ends at 82,
        // and the badge, which starts at 550.
        TextPainter.DrawCentred(canvas, copy.Headline, 318, 36, 36, 440, Gold);
        TextPainter.DrawCentred(canvas, copy.Line, 318, 74, 24, 440, SKColors.White, bold: false);
    }

    private static void PaintRectangle(SKCanvas canvas, HouseAdvert advert, Copy copy)
    {
        Backdrop(canvas, 360, 300, 24);
        Illustration(canvas, advert, 180, 120, 70);
        TextPainter.DrawCentred(canvas, copy.Headline, 180, 222, 34, 320, Gold);
        TextPainter.DrawCentred(canvas, copy.Line, 180, 262, 20, 320, SKColors.White, bold: false);
        Badge(canvas, copy.Badge, 40, 32, 30);
    }

    private static void PaintWindow(SKCanvas canvas, HouseAdvert advert, Copy copy)
    {
        using var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 540), [Royal, Night], SKShaderTileMode.Clamp);
        using var back = new SKPaint { Shader = sky };
        canvas.DrawRect(0, 0, 960, 540, back);
        using var field = Canvas.Fill(Grass);
        // The field covers the sky's lowest 120 pixels, so the sky must be painted first.
        canvas.DrawRect(0, 420, 960, 120, field);
        using var lines = Canvas.Stroke(new SKColor(255, 255, 255, 120), 4);
        canvas.DrawLine(480, 420, 480, 540, lines);
        canvas.DrawOval(480, 480, 110, 36, lines);

        Illustration(canvas, advert, 480, 175, 105);
        TextPainter.DrawCentred(canvas, copy.Headline, 480, 318, 64, 820, Gold);
        TextPainter.DrawCentred(canvas, copy.Line, 480, 376, 30, 820, SKColors.White, bold: false);

        using var button = Canvas.Fill(new SKColor(0x4F, 0xB3, 0x5A));
        using var rim = Canvas.Stroke(SKColors.White, 4);
        // Half the height, 35 pixels, as corner radius makes the button's ends full half circles.
        var corner = WindowAction.Height * 0.5f;
        // Painted after the pitch lines, so the opaque fill hides the halfway line behind the
        // button's text.
        canvas.DrawRoundRect(WindowAction, corner, corner, button);
        canvas.DrawRoundRect(WindowAction, corner, corner, rim);
        TextPainter.DrawCentred(canvas, copy.Action, WindowAction.MidX, WindowAction.MidY, 34, WindowAction.Width - 30f, SKColors.White);
        Badge(canvas, copy.Badge, 52, 40, 40);
    }

    private static void Backdrop(SKCanvas canvas, int width, int height, float corner)
    {
        // The paint uses this shader, and using declarations are disposed in reverse order, so the
        // paint goes before it.
        using var shade = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [Royal, Night], SKShaderTileMode.Clamp);
        using var back = new SKPaint { Shader = shade, IsAntialias = true };
        using var rim = Canvas.Stroke(Gold, 4);
        // A 4 pixel stroke lies half outside its outline, so the 2 pixel inset keeps the whole rim
        // in the picture. Outside the rounded corners the canvas stays transparent.
        canvas.DrawRoundRect(2, 2, width - 4, height - 4, corner, corner, back);
        canvas.DrawRoundRect(2, 2, width - 4, height - 4, corner, corner, rim);
    }

    // The small tag every advert carries, so nobody takes it for part of the game.
    private static void Badge(SKCanvas canvas, string text, float x, float y, float size)
    {
        using var fill = Canvas.Fill(Gold);
        // The tag is centred on x, y, with size as its height and twice that as its width: size 34
        // at (584, 50) covers 550 to 618 across and 33 to 67 down.
        canvas.DrawRoundRect(x - size, y - (size * 0.5f), size * 2f, size, size * 0.25f, size * 0.25f, fill);
        TextPainter.DrawCentred(canvas, text, x, y, size * 0.6f, size * 1.8f, Night);
    }

    private static void Illustration(SKCanvas canvas, HouseAdvert advert, float x, float y, float r)
    {
        switch (advert)
        {
            case HouseAdvert.Shop:
                Coins(canvas, x, y, r);
                break;
            case HouseAdvert.Teams:
                Discs(canvas, x, y, r);
                break;
            // Any value other than the two named gets the cup, so an unexpected one still has a
            // drawing.
            default:
                Cup(canvas, x, y, r);
                break;
        }
    }

    private static void Coins(SKCanvas canvas, float x, float y, float r)
    {
        using var face = Canvas.Fill(Gold);
        using var edge = Canvas.Stroke(new SKColor(0xB8, 0x86, 0x0B), r * 0.06f);
        for (var i = 0; i < 3; i++)
        {
            // Centres lie 0.9 r apart while a coin is 1.1 r wide, so neighbours overlap and the
            // later coin lies on top. With r = 105 around x = 480 they fall at 385.5, 480 and
            // 574.5; the middle one is raised.
            var cx = x + ((i - 1) * r * 0.9f);
            var cy = y + (i == 1 ? -r * 0.25f : r * 0.15f);
            canvas.DrawCircle(cx, cy, r * 0.55f, face);
            canvas.DrawCircle(cx, cy, r * 0.55f, edge);
            canvas.DrawCircle(cx, cy, r * 0.38f, edge);
        }
    }

    private static void Discs(SKCanvas canvas, float x, float y, float r)
    {
        SKColor[] shirts = [new(0x2E, 0x86, 0xDE), new(0xD7, 0x26, 0x3D), new(0xF5, 0xF5, 0xF5)];
        using var rim = Canvas.Stroke(Night, r * 0.06f);
        for (var i = 0; i < shirts.Length; i++)
        {
            // Subtracting 1 centres the row for exactly three shirts; another count would need a
            // different offset.
            var cx = x + ((i - 1) * r * 1.05f);
            using var fill = Canvas.Fill(shirts[i]);
            using var stripe = Canvas.Fill(Gold);
            canvas.DrawCircle(cx, y, r * 0.5f, fill);
            canvas.DrawRect(cx - (r * 0.5f), y - (r * 0.08f), r, r * 0.16f, stripe);
            // The rim comes last because the stripe's square ends reach slightly past the circle,
            // and the rim covers them.
            canvas.DrawCircle(cx, y, r * 0.5f, rim);
        }
    }

    /// <summary>
    /// Drawn within about r of the centre, from 0.8 r above it to 0.87 r below.
    /// </summary>
    private static void Cup(SKCanvas canvas, float x, float y, float r)
    {
        using var gold = Canvas.Fill(Gold);
        using var dark = Canvas.Stroke(new SKColor(0xB8, 0x86, 0x0B), r * 0.07f);
        using var bowl = new SKPath();
        bowl.MoveTo(x - (r * 0.7f), y - (r * 0.8f));
        bowl.LineTo(x + (r * 0.7f), y - (r * 0.8f));
        // This curve runs from the right lip to the bottom; the next mirrors it up to the left
        // lip, so a change to one needs the same change in the other.
        bowl.CubicTo(x + (r * 0.7f), y, x + (r * 0.3f), y + (r * 0.3f), x, y + (r * 0.3f));
        bowl.CubicTo(x - (r * 0.3f), y + (r * 0.3f), x - (r * 0.7f), y, x - (r * 0.7f), y - (r * 0.8f));
        bowl.Close();
        // The handles are full rings; the bowl painted afterwards hides their inner parts.
        canvas.DrawCircle(x - (r * 0.7f), y - (r * 0.4f), r * 0.3f, dark);
        canvas.DrawCircle(x + (r * 0.7f), y - (r * 0.4f), r * 0.3f, dark);
        canvas.DrawPath(bowl, gold);
        canvas.DrawRect(x - (r * 0.12f), y + (r * 0.3f), r * 0.24f, r * 0.35f, gold);
        // The foot starts at 0.62 r, just above the stem's end at 0.65 r, so no gap shows between
        // them.
        canvas.DrawRoundRect(x - (r * 0.45f), y + (r * 0.62f), r * 0.9f, r * 0.25f, r * 0.05f, r * 0.05f, gold);
    }

    private static void PaintClose(SKCanvas canvas)
    {
        using var back = Canvas.Fill(new SKColor(0, 0, 0, 190));
        using var rim = Canvas.Stroke(SKColors.White, 4);
        using var cross = Canvas.Stroke(SKColors.White, 9);
        cross.StrokeCap = SKStrokeCap.Round;
        // Radius 44 plus half the 4 pixel rim reaches 46, leaving 2 pixels clear on each side of
        // the 96 pixel picture. The fill is translucent, so the advert shows faintly through.
        canvas.DrawCircle(48, 48, 44, back);
        canvas.DrawCircle(48, 48, 44, rim);
        canvas.DrawLine(31, 31, 65, 65, cross);
        canvas.DrawLine(65, 31, 31, 65, cross);
    }

    /// <summary>
    /// The wording of one advert in one language. An entry's position is the advert's number, so
    /// both tables must keep the same order.
    /// </summary>
    private sealed record Copy(string Headline, string Line, string Action, string Badge)
    {
        private static readonly Copy[] English =
        [
            new("THE SHOP IS OPEN", "Spend your coins on new formations", "TO THE SHOP", "AD"),
            new("NEW TEAMS TO PLAY", "Unlock more teams with the coins you win", "SEE THE TEAMS", "AD"),
            new("WIN THE CUP", "Eight teams, three rounds, one trophy", "PLAY NOW", "AD"),
        ];

        private static readonly Copy[] Arabic =
        [
            new("المتجر مفتوح", "اشترِ تشكيلات جديدة بعملاتك", "إلى المتجر", "إعلان"),
            new("فرق جديدة للعب", "افتح فرقًا أكثر بالعملات التي تربحها", "شاهد الفرق", "إعلان"),
            new("اربح الكأس", "ثمانية فرق وثلاث جولات وكأس واحدة", "العب الآن", "إعلان"),
        ];

        /// <summary>
        /// Clamps as Cached does, so a texture slot and its wording come from the same entry even
        /// for a number out of range.
        /// </summary>
        public static Copy For(HouseAdvert advert, bool arabic) => (arabic ? Arabic : English)[Math.Clamp((int)advert, 0, CreativeCount - 1)];
    }
}
