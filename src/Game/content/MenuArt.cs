/*
 * Paints the menu textures with SkiaSharp and keeps them in one shared instance. The first read of
 * Shared runs the private constructor, which draws each picture through Canvas.Draw and a Paint
 * method; later reads return the same object. The Paint methods are static and use fixed pixel
 * coordinates that fit the size given beside them in the constructor, so the two must change
 * together. PaintBall is also open to the rest of the assembly, and GameIcon draws the same ball
 * with it without creating the shared instance.
 */
using SkiaSharp;

namespace TableFlick.Game.Content;

/// <summary>The pictures of the menu screens, drawn once per run: backdrop, buttons, arrows, the ball emblem and status icons.</summary>
public sealed class MenuArt
{
    /// <summary>
    /// Lazy runs the constructor once even if several threads ask together, and the thread that
    /// gets there first does all the painting. An exception from it is kept and rethrown at later
    /// reads.
    /// </summary>
    private static readonly Lazy<MenuArt> SharedArt = new(() => new MenuArt());

    private MenuArt()
    {
        Backdrop = Canvas.Draw("menu-backdrop", 640, 360, PaintBackdrop);
        Button = Canvas.Draw("menu-button", 384, 96, c => PaintButton(c, new SKColor(0x2E, 0x9E, 0x4F), new SKColor(0x14, 0x5C, 0x2A)));
        AccentButton = Canvas.Draw("menu-button-accent", 384, 96, c => PaintButton(c, new SKColor(0xF5, 0xB7, 0x2B), new SKColor(0xB3, 0x6B, 0x05)));
        QuietButton = Canvas.Draw("menu-button-quiet", 384, 96, c => PaintButton(c, new SKColor(0x3C, 0x4A, 0x5C), new SKColor(0x1C, 0x24, 0x30)));
        ArrowRight = Canvas.Draw("menu-arrow-right", 96, 96, c => PaintArrow(c, pointsRight: true));
        ArrowLeft = Canvas.Draw("menu-arrow-left", 96, 96, c => PaintArrow(c, pointsRight: false));
        Ball = Canvas.Draw("menu-ball", 128, 128, PaintBall);
        Coin = Canvas.Draw("menu-coin", 96, 96, PaintCoin);
        Trophy = Canvas.Draw("menu-trophy", 96, 96, PaintTrophy);
        Plaque = Canvas.Draw("menu-plaque", 320, 96, PaintPlaque);
        Card = Canvas.Draw("menu-card", 320, 400, PaintCard);
        ButtonGlow = Canvas.Draw("menu-button-glow", 384, 96, c => PaintGlow(c, 384, 96));
        // 256 by 320 has the same 4 to 5 shape as the card's 320 by 400, so the glow scales evenly
        // over it and its corners stay round.
        CardGlow = Canvas.Draw("menu-card-glow", 256, 320, c => PaintGlow(c, 256, 320));
        RoundGlow = Canvas.Draw("menu-round-glow", 128, 128, PaintRoundGlow);
    }

    public static MenuArt Shared => SharedArt.Value;

    /// <summary>
    /// Lets a caller check without triggering the painting that reading Shared would start.
    /// </summary>
    internal static bool IsMade => SharedArt.IsValueCreated;

    /// <summary>A dark pitch seen from above, its lines faint.</summary>
    public Texture Backdrop { get; }

    public Texture Button { get; }

    /// <summary>Laid over a button under the pointer: the button's own shape, lighter.</summary>
    public Texture ButtonGlow { get; }

    /// <summary>The same over a card, a button taller than it is wide, whose corners the wide glow would stretch.</summary>
    public Texture CardGlow { get; }

    /// <summary>The same over a round button (an arrow, the pause button).</summary>
    public Texture RoundGlow { get; }

    /// <summary>The button that starts something (the tournament, the match).</summary>
    public Texture AccentButton { get; }

    /// <summary>Back and quit.</summary>
    public Texture QuietButton { get; }

    public Texture ArrowRight { get; }

    public Texture ArrowLeft { get; }

    public Texture Ball { get; }

    public Texture Coin { get; }

    public Texture Trophy { get; }

    /// <summary>The frame behind a status number.</summary>
    public Texture Plaque { get; }

    /// <summary>The panel behind one side's choices.</summary>
    public Texture Card { get; }

    private static void PaintBackdrop(SKCanvas canvas)
    {
        const int width = 640;
        const int height = 360;
        // The radius is 640 * 0.7 = 448, but a corner lies about 367 from the centre, so the
        // corners reach some 82 % of the way to the dark colour and no part is fully dark.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), width * 0.7f, [new SKColor(0x1D, 0x5E, 0x32), new SKColor(0x07, 0x22, 0x10)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader })
        {
            canvas.DrawRect(0, 0, width, height, fill);
        }

        using var stripe = Canvas.Fill(new SKColor(255, 255, 255, 10));
        // Eight faint stripes, 40 wide with gaps of 40: the first starts at 0, the last at 560.
        for (var x = 0; x < width; x += 80)
        {
            canvas.DrawRect(x, 0, 40, height, stripe);
        }

        using var line = Canvas.Stroke(new SKColor(255, 255, 255, 36), 3f);
        canvas.DrawRect(24, 24, width - 48, height - 48, line);
        canvas.DrawLine(width / 2f, 24, width / 2f, height - 24, line);
        canvas.DrawCircle(width / 2f, height / 2f, 52, line);
        canvas.DrawRect(24, (height / 2f) - 70, 70, 140, line);
        // Mirrors the left box: 24 to 94 becomes 546 to 616, ending on the outer line.
        canvas.DrawRect(width - 94, (height / 2f) - 70, 70, 140, line);
    }

    /// <summary>
    /// The shadow is painted first and sits 2 to the right and 3 to 4 lower than the body, so just
    /// a sliver shows below and to the right. The gradient runs from 4 to 92, the body's own top
    /// and bottom, so both colours appear in full.
    /// </summary>
    private static void PaintButton(SKCanvas canvas, SKColor light, SKColor dark)
    {
        var body = new SKRect(4, 4, 380, 92);
        using (var shadow = Canvas.Fill(new SKColor(0, 0, 0, 90)))
        {
            canvas.DrawRoundRect(new SKRect(6, 8, 382, 95), 26, 26, shadow);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 92), [light, dark], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawRoundRect(body, 24, 24, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(255, 255, 255, 140), 3f);
        canvas.DrawRoundRect(body, 24, 24, rim);
    }

    /// <summary>
    /// At 384 by 96 this gives the same rectangle and corner radius as PaintButton's body, so the
    /// glow covers the button and leaves its shadow alone. Change the inset of 4 or the radius of
    /// 24 in both places.
    /// </summary>
    private static void PaintGlow(SKCanvas canvas, int width, int height)
    {
        var body = new SKRect(4, 4, width - 4, height - 4);
        using (var fill = Canvas.Fill(new SKColor(255, 255, 255, 60)))
        {
            canvas.DrawRoundRect(body, 24, 24, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(255, 255, 255, 230), 4f);
        canvas.DrawRoundRect(body, 24, 24, rim);
    }

    /// <summary>
    /// One picture serves round buttons of slightly different sizes: its radius is 60 / 128, about
    /// 0.47 of the width, between the arrow's 44 / 96 and the pause icon's 46 / 96.
    /// </summary>
    private static void PaintRoundGlow(SKCanvas canvas)
    {
        using (var fill = Canvas.Fill(new SKColor(255, 255, 255, 60)))
        {
            canvas.DrawCircle(64, 64, 60, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(255, 255, 255, 230), 4f);
        canvas.DrawCircle(64, 64, 60, rim);
    }

    private static void PaintArrow(SKCanvas canvas, bool pointsRight)
    {
        using (var disc = Canvas.Fill(new SKColor(0xF5, 0xB7, 0x2B)))
        {
            canvas.DrawCircle(48, 48, 44, disc);
        }

        using (var rim = Canvas.Stroke(new SKColor(0x7A, 0x45, 0x00), 4f))
        {
            canvas.DrawCircle(48, 48, 42, rim);
        }

        using var path = new SKPath();
        // The left arrow mirrors the right one about x = 48: the tip goes from 70 to 96 - 70 = 26
        // and the back from 34 to 62. The disc is symmetric and needs no such choice.
        var tip = pointsRight ? 70f : 26f;
        var back = pointsRight ? 34f : 62f;
        path.MoveTo(tip, 48);
        path.LineTo(back, 24);
        path.LineTo(back, 72);
        path.Close();
        using var head = Canvas.Fill(new SKColor(0x2A, 0x17, 0x00));
        canvas.DrawPath(path, head);
    }

    /// <summary>
    /// Expects a 128-unit square in the canvas's current coordinates and sets no transform itself,
    /// so a caller can scale or move the ball beforehand, as GameIcon does.
    /// </summary>
    internal static void PaintBall(SKCanvas canvas)
    {
        using (var white = Canvas.Fill(SKColors.White))
        {
            canvas.DrawCircle(64, 64, 60, white);
        }

        using var black = Canvas.Fill(new SKColor(0x15, 0x15, 0x15));
        using (var centre = Pentagon(64, 64, 18, 0f))
        {
            canvas.DrawPath(centre, black);
        }

        for (var i = 0; i < 5; i++)
        {
            // The y axis points down, so -90 degrees is straight up: patch 0 is centred on (64,
            // 18) and the others follow clockwise in steps of 72. Adding the angle to each patch's
            // turn makes the pattern repeat exactly round the ball. With 46 + 13 = 59, the patches
            // stay inside the white disc's 60.
            var angle = (i * 72f) - 90f;
            var radians = angle * MathF.PI / 180f;
            using var patch = Pentagon(64 + (46 * MathF.Cos(radians)), 64 + (46 * MathF.Sin(radians)), 13, 180f + angle);
            canvas.DrawPath(patch, black);
        }

        using var rim = Canvas.Stroke(new SKColor(0x15, 0x15, 0x15), 3f);
        canvas.DrawCircle(64, 64, 59, rim);
    }

    /// <summary>
    /// Places five corners 72 degrees apart on a circle, the first straight up when turnDegrees is
    /// 0: Pentagon(64, 64, 18, 0) starts at (64, 46). The caller owns the returned path and must
    /// dispose it.
    /// </summary>
    private static SKPath Pentagon(float x, float y, float radius, float turnDegrees)
    {
        var path = new SKPath();
        for (var i = 0; i < 5; i++)
        {
            var radians = ((i * 72f) - 90f + turnDegrees) * MathF.PI / 180f;
            var point = new SKPoint(x + (radius * MathF.Cos(radians)), y + (radius * MathF.Sin(radians)));
            if (i == 0)
            {
                path.MoveTo(point);
            }
            else
            {
                path.LineTo(point);
            }
        }

        path.Close();
        return path;
    }

    /// <summary>
    /// The outer ring's radius of 41 keeps its 5-wide stroke, 38.5 to 43.5, on the disc of 44; the
    /// same paint draws the inner ring.
    /// </summary>
    private static void PaintCoin(SKCanvas canvas)
    {
        using (var gold = Canvas.Fill(new SKColor(0xF5, 0xC2, 0x1B)))
        {
            canvas.DrawCircle(48, 48, 44, gold);
        }

        using var rim = Canvas.Stroke(new SKColor(0xA8, 0x6F, 0x00), 5f);
        canvas.DrawCircle(48, 48, 41, rim);
        canvas.DrawCircle(48, 48, 28, rim);
    }

    private static void PaintTrophy(SKCanvas canvas)
    {
        using var gold = Canvas.Fill(new SKColor(0xF5, 0xC2, 0x1B));
        using var cup = new SKPath();
        cup.MoveTo(22, 12);
        cup.LineTo(74, 12);
        // The two curves mirror each other about x = 48 and meet at (48, 60): control points 74
        // and 60 on the right become 22 and 36 on the left.
        cup.CubicTo(74, 50, 60, 58, 48, 60);
        cup.CubicTo(36, 58, 22, 50, 22, 12);
        cup.Close();
        canvas.DrawPath(cup, gold);
        using (var handles = Canvas.Stroke(new SKColor(0xF5, 0xC2, 0x1B), 6f))
        {
            // The handles are full circles centred near the cup's sides. Being the same gold,
            // their inner parts vanish into the cup and the outer loops remain.
            canvas.DrawCircle(20, 28, 11, handles);
            canvas.DrawCircle(76, 28, 11, handles);
        }

        // The stem overlaps its neighbours by 2, starting at 58 above the cup's foot at 60 and
        // ending at 74 below the base's top at 72, so no gap shows between them.
        canvas.DrawRect(43, 58, 10, 16, gold);
        canvas.DrawRoundRect(new SKRect(28, 72, 68, 86), 4, 4, gold);
    }

    /// <summary>
    /// The rim lies 2 inside the fill with a radius 2 smaller, 38 against 40, so the two corners
    /// share a centre and the border keeps an even width.
    /// </summary>
    private static void PaintPlaque(SKCanvas canvas)
    {
        using (var fill = Canvas.Fill(new SKColor(0, 0, 0, 120)))
        {
            canvas.DrawRoundRect(new SKRect(2, 2, 318, 94), 40, 40, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(0xF5, 0xC2, 0x1B, 200), 4f);
        canvas.DrawRoundRect(new SKRect(4, 4, 316, 92), 38, 38, rim);
    }

    /// <summary>
    /// Uses the plaque's scheme of a rim set 2 inside with a radius 2 smaller, 26 against 28. Both
    /// fill and rim are translucent, so the backdrop shows through.
    /// </summary>
    private static void PaintCard(SKCanvas canvas)
    {
        using (var fill = Canvas.Fill(new SKColor(0, 0, 0, 110)))
        {
            canvas.DrawRoundRect(new SKRect(2, 2, 318, 398), 28, 28, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(255, 255, 255, 70), 3f);
        canvas.DrawRoundRect(new SKRect(4, 4, 316, 396), 26, 26, rim);
    }
}
