/*
 * Paints the textures of the match scene with SkiaSharp: pitch, time bars, aiming marks, buttons,
 * result pictures and goal banners. The constructor does the work: four thread-pool tasks paint
 * the pictures that carry words while the calling thread paints the others, and it returns once
 * both are done. From then on the object just hands out finished textures. The Paint methods work
 * in the pixel coordinates of the size given to Canvas.Draw, from back to front, so their numbers
 * and that size have to change together.
 */
using SkiaSharp;
using TableFlick.Game.Match;

namespace TableFlick.Game.Content;

/// <summary>The pictures of the match scene other than the flags.</summary>
public sealed class MatchArt
{
    /// <summary>
    /// Ink backs the result pictures and the scorer's plate and outlines the banners and the arrow;
    /// Gold fills the banners and rims the results and the panel. Changing either recolours all its
    /// users together.
    /// </summary>
    private static readonly SKColor Ink = new(0x14, 0x21, 0x5E);
    private static readonly SKColor Gold = new(0xFF, 0xD2, 0x3F);

    /// <summary>English result pictures by outcome: 0 side 1 beat the CPU, 1 the CPU won, 2 player 1 won, 3 player 2 won, 4 a draw.</summary>
    public static readonly IReadOnlyList<string> ResultTexts = ["YOU BEAT THE CPU!", "THE CPU WINS", "PLAYER 1 WINS!", "PLAYER 2 WINS!", "IT'S A DRAW"];

    /// <summary>The same outcomes in Arabic.</summary>
    public static readonly IReadOnlyList<string> ResultTextsArabic = ["لقد هزمت الحاسوب!", "فاز الحاسوب", "فاز اللاعب الأول!", "فاز اللاعب الثاني!", "تعادل"];

    internal MatchArt()
    {
        // The pictures with text wait for the typeface and shape their words: painted on the thread pool meanwhile.
        var goalBanners = Task.Run(static () => GoalBannersIn("goal-banner", "GOAL!", ["PLAYER 1", "CPU", "PLAYER 2"]));
        // Static lambdas cannot capture the instance, so no task touches the half-built object.
        // Canvas.Draw and TextPainter run on several threads at once from here on, so any state
        // they share has to tolerate that.
        var goalBannersArabic = Task.Run(static () => GoalBannersIn("goal-banner-arab", "هدف!", [MatchTexts.PlayerOneArabic, MatchTexts.CpuArabic, MatchTexts.PlayerTwoArabic]));
        var statusModes = Task.Run(static () => Results("result", ResultTexts));
        var statusModesArabic = Task.Run(static () => Results("result-arab", ResultTextsArabic));
        Pitch = Canvas.Draw("pitch", 1024, 600, PaintPitch);
        PlayerOneBar = Bar("time-bar-1", new SKColor(0x2E, 0x86, 0xDE), new SKColor(0x9C, 0xD3, 0xFF));
        PlayerTwoBar = Bar("time-bar-2", new SKColor(0xD7, 0x26, 0x3D), new SKColor(0xFF, 0xA8, 0xB4));
        BarFrame = Canvas.Draw("time-bar-frame", 256, 32, PaintBarFrame);
        SelectionRing = Canvas.Draw("selection-ring", 128, 128, PaintSelectionRing);
        Arrow = Canvas.Draw("aim-arrow", 128, 128, PaintArrow);
        PowerCircle = Canvas.Draw("power-circle", 256, 256, PaintPowerCircle);
        Panel = Canvas.Draw("panel", 512, 320, c => PaintPanel(c, 512, 320));
        Button = Canvas.Draw("button", 256, 96, PaintButton);
        PauseIcon = Canvas.Draw("pause-icon", 96, 96, PaintPauseIcon);
        PlayIcon = Canvas.Draw("play-icon", 96, 96, PaintPlayIcon);
        // GetResult blocks until the task ends and rethrows the task's own exception instead of an
        // AggregateException, so a picture that fails to paint makes the constructor throw.
        GoalBanners = goalBanners.GetAwaiter().GetResult();
        GoalBannersArabic = goalBannersArabic.GetAwaiter().GetResult();
        StatusModes = statusModes.GetAwaiter().GetResult();
        StatusModesArabic = statusModesArabic.GetAwaiter().GetResult();
    }

    public Texture Pitch { get; }

    public Texture PlayerOneBar { get; }

    public Texture PlayerTwoBar { get; }

    public Texture BarFrame { get; }

    public Texture SelectionRing { get; }

    /// <summary>Points along the quad's local −x: the flick turns local +x toward the pointer, and the disc goes the other way.</summary>
    public Texture Arrow { get; }

    public Texture PowerCircle { get; }

    /// <summary>
    /// "GOAL!" over the scorer, by <see cref="GoalScorer"/>, drawn mirrored: the banner crosses the screen turned half a
    /// turn about y.
    /// </summary>
    public Texture[] GoalBanners { get; }

    /// <summary>The same in Arabic: "هدف!" over the scorer.</summary>
    public Texture[] GoalBannersArabic { get; }

    public Texture Panel { get; }

    public Texture Button { get; }

    public Texture PauseIcon { get; }

    /// <summary>The pause button's face while a replay stands still: pressing it plays.</summary>
    public Texture PlayIcon { get; }

    public Texture[] StatusModes { get; }

    public Texture[] StatusModesArabic { get; }

    /// <summary>
    /// The gradient takes light first, at the top, and dark at the bottom, the reverse of the
    /// parameter order. The body spans 2 to 254 by 4 to 28, and its radius of 12 is half its
    /// height, which rounds the ends into half circles. BarFrame fills the whole 256 by 32, so laid
    /// over the same rectangle it leaves a dark margin round the bar.
    /// </summary>
    private static Texture Bar(string name, SKColor dark, SKColor light) =>
        Canvas.Draw(name, 256, 32, canvas =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), [light, dark], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.DrawRoundRect(2, 4, 252, 24, 12, 12, paint);
        });

    /// <summary>
    /// Picture i shows texts[i], so the order of the list is the outcome numbering; an empty list
    /// gives an empty array.
    /// </summary>
    private static Texture[] Results(string prefix, IReadOnlyList<string> texts)
    {
        var pictures = new Texture[texts.Count];
        for (var i = 0; i < pictures.Length; i++)
        {
            // A copy for each turn of the loop: a lambda that used i itself would share one
            // variable with the other turns.
            var text = texts[i];
            pictures[i] = Canvas.Draw($"{prefix}-{i}", 512, 128, canvas =>
            {
                using var back = Canvas.Fill(Ink);
                using var rim = Canvas.Stroke(Gold, 6);
                canvas.DrawRoundRect(4, 4, 504, 120, 24, 24, back);
                canvas.DrawRoundRect(4, 4, 504, 120, 24, 24, rim);
                TextPainter.DrawCentred(canvas, text, 256, 64, 56, 470, SKColors.White);
            });
        }

        return pictures;
    }

    private static void PaintPitch(SKCanvas canvas)
    {
        const float w = 1024;
        const float h = 600;
        // The stripes are opaque, so they go down before the lines. Each is 1024 / 12, about 85.3,
        // wide and starts at i * w / 12: stripe 3 starts at 256.
        for (var i = 0; i < 12; i++)
        {
            using var stripe = Canvas.Fill(i % 2 == 0 ? new SKColor(0x2F, 0x8F, 0x3A) : new SKColor(0x38, 0x9E, 0x44));
            canvas.DrawRect(i * w / 12f, 0, w / 12f, h, stripe);
        }

        using var line = Canvas.Stroke(new SKColor(255, 255, 255, 220), 5);
        canvas.DrawRect(8, 8, w - 16, h - 16, line);
        canvas.DrawLine(w / 2, 8, w / 2, h - 8, line);
        canvas.DrawCircle(w / 2, h / 2, 85, line);
        using var spot = Canvas.Fill(SKColors.White);
        canvas.DrawCircle(w / 2, h / 2, 6, spot);
        // The right-hand boxes mirror the left ones: 8 to 138 becomes 886 to 1016, and 8 to 58
        // becomes 966 to 1016. Widening a box on the right therefore means changing its start as
        // well as its width.
        canvas.DrawRect(8, (h / 2) - 150, 130, 300, line);
        canvas.DrawRect(w - 138, (h / 2) - 150, 130, 300, line);
        canvas.DrawRect(8, (h / 2) - 80, 50, 160, line);
        canvas.DrawRect(w - 58, (h / 2) - 80, 50, 160, line);
    }

    private static void PaintBarFrame(SKCanvas canvas)
    {
        using var back = Canvas.Fill(new SKColor(0, 0, 0, 150));
        canvas.DrawRoundRect(0, 0, 256, 32, 16, 16, back);
    }

    /// <summary>
    /// Full colour holds to 0.8 of the radius, 51.2 units, then fades to nothing at 64. A mesh that
    /// starts at 75 %, 48 units, so shows about 3 units of solid ring before the fade.
    /// </summary>
    private static void PaintSelectionRing(SKCanvas canvas)
    {
        // The ring mesh samples this picture between 75 % and 100 % of its radius: bright at the disc, fading outwards.
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(64, 64), 64, [new SKColor(0xFF, 0xE0, 0x40, 255), new SKColor(0xFF, 0xE0, 0x40, 255), new SKColor(0xFF, 0xF5, 0xB0, 0)],
            [0f, 0.8f, 1f], SKShaderTileMode.Clamp);
        using var glow = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawCircle(64, 64, 64, glow);
    }

    /// <summary>
    /// The outline is symmetric about y = 64: the tip at x = 6, the head's base at x = 56 from 18
    /// to 110, and the shaft from 46 to 82. The rim follows the fill, which would otherwise cover
    /// the rim's inner half.
    /// </summary>
    private static void PaintArrow(SKCanvas canvas)
    {
        using var path = new SKPath();
        path.MoveTo(6, 64);
        path.LineTo(56, 18);
        path.LineTo(56, 46);
        path.LineTo(122, 46);
        path.LineTo(122, 82);
        path.LineTo(56, 82);
        path.LineTo(56, 110);
        path.Close();
        using var fill = Canvas.Fill(new SKColor(0xFF, 0xFF, 0xFF, 235));
        using var rim = Canvas.Stroke(Ink, 4);
        canvas.DrawPath(path, fill);
        canvas.DrawPath(path, rim);
    }

    /// <summary>
    /// Alpha climbs from 0 at the centre to 70 at 0.85 of the radius, about 107, and 150 at the
    /// edge, so what lies beneath stays visible in the middle. The rim's radius of 124 keeps it
    /// within the fill's 126.
    /// </summary>
    private static void PaintPowerCircle(SKCanvas canvas)
    {
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(128, 128), 126, [new SKColor(255, 255, 255, 0), new SKColor(0xFF, 0xD2, 0x3F, 70), new SKColor(0xFF, 0xD2, 0x3F, 150)],
            [0f, 0.85f, 1f], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        using var rim = Canvas.Stroke(new SKColor(255, 255, 255, 200), 3);
        canvas.DrawCircle(128, 128, 126, fill);
        canvas.DrawCircle(128, 128, 124, rim);
    }

    /// <summary>
    /// Index i is at once the GoalScorer value and the position in scorers and inks, so the three
    /// orders must agree. The array runs up to and including GoalScorer.Unknown; an index past the
    /// end of scorers gets a null name, which PaintGoalBanner draws as the goal word alone.
    /// </summary>
    private static Texture[] GoalBannersIn(string prefix, string goal, string[] scorers)
    {
        // The light ends of the time bars' gradients: player 1's blue, then player 2's red for
        // both the CPU and player 2.
        SKColor[] inks = [new(0x9C, 0xD3, 0xFF), new(0xFF, 0xA8, 0xB4), new(0xFF, 0xA8, 0xB4)];
        var pictures = new Texture[(int)GoalScorer.Unknown + 1];
        for (var i = 0; i < pictures.Length; i++)
        {
            var scorer = i < scorers.Length ? scorers[i] : null;
            var ink = i < inks.Length ? inks[i] : SKColors.White;
            pictures[i] = Canvas.Draw($"{prefix}-{i}", 512, 256, canvas => PaintGoalBanner(canvas, goal, scorer, ink));
        }

        return pictures;
    }

    private static void PaintGoalBanner(SKCanvas canvas, string goal, string? scorer, SKColor ink)
    {
        canvas.Save();
        // Maps x to 512 - x, so 56 lands on 456. The boxes are symmetric and look the same; the
        // words are what comes out reversed. Restore undoes the flip for whatever is drawn next.
        canvas.Scale(-1, 1, 256, 128);
        using var back = Canvas.Fill(Gold);
        using var rim = Canvas.Stroke(Ink, 10);
        canvas.DrawRoundRect(8, 8, 496, 240, 40, 40, back);
        canvas.DrawRoundRect(8, 8, 496, 240, 40, 40, rim);
        if (scorer is null)
        {
            TextPainter.DrawCentred(canvas, goal, 256, 128, 130, 460, SKColors.White);
        }
        else
        {
            // The plate spans 158 to 226, centred on the name's 192. The goal word moves up from
            // 128 to 86 and shrinks from 130 to 110 to make room for it.
            using var plate = Canvas.Fill(Ink);
            canvas.DrawRoundRect(56, 158, 400, 68, 30, 30, plate);
            TextPainter.DrawCentred(canvas, goal, 256, 86, 110, 460, SKColors.White);
            TextPainter.DrawCentred(canvas, scorer, 256, 192, 50, 370, ink);
        }

        canvas.Restore();
    }

    /// <summary>
    /// The inset of 4 on each side leaves room for the outer half of the rim: 512 by 320 gives a
    /// body from 4 to 508 by 4 to 316.
    /// </summary>
    private static void PaintPanel(SKCanvas canvas, int width, int height)
    {
        using var back = Canvas.Fill(new SKColor(0x0B, 0x12, 0x36, 225));
        using var rim = Canvas.Stroke(Gold, 6);
        canvas.DrawRoundRect(4, 4, width - 8, height - 8, 28, 28, back);
        canvas.DrawRoundRect(4, 4, width - 8, height - 8, 28, 28, rim);
    }

    private static void PaintButton(SKCanvas canvas)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 96), [new SKColor(0x4F, 0xB3, 0x5A), new SKColor(0x1E, 0x6E, 0x2A)], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        using var rim = Canvas.Stroke(SKColors.White, 5);
        canvas.DrawRoundRect(4, 4, 248, 88, 30, 30, fill);
        canvas.DrawRoundRect(4, 4, 248, 88, 30, 30, rim);
    }

    /// <summary>
    /// The triangle's corners average to (48, 48), so it balances on the disc's centre although it
    /// reaches from 36 to 72 across.
    /// </summary>
    private static void PaintPlayIcon(SKCanvas canvas)
    {
        using var back = Canvas.Fill(new SKColor(0, 0, 0, 150));
        using var mark = Canvas.Fill(SKColors.White);
        using var triangle = new SKPath();
        triangle.MoveTo(36, 26);
        triangle.LineTo(72, 48);
        triangle.LineTo(36, 70);
        triangle.Close();
        canvas.DrawCircle(48, 48, 46, back);
        canvas.DrawPath(triangle, mark);
    }

    /// <summary>
    /// The bars, 30 to 42 and 54 to 66, mirror each other about 48. The disc and the mark's height,
    /// 26 to 70, match the play icon, so swapping the two changes the mark alone.
    /// </summary>
    private static void PaintPauseIcon(SKCanvas canvas)
    {
        using var back = Canvas.Fill(new SKColor(0, 0, 0, 150));
        using var bars = Canvas.Fill(SKColors.White);
        canvas.DrawCircle(48, 48, 46, back);
        canvas.DrawRoundRect(30, 26, 12, 44, 4, 4, bars);
        canvas.DrawRoundRect(54, 26, 12, 44, 4, 4, bars);
    }
}
