using SkiaSharp;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Content;

/// <summary>The pictures of the shop and the tournament screens: a light card that shows a tint, formation diagrams, slot frames.</summary>
public sealed class ShopArt
{
    private const int DiagramWidth = 192;
    private const int DiagramHeight = 128;

    private static readonly Lazy<ShopArt> SharedArt = new(() => new ShopArt());

    private ShopArt()
    {
        ItemCard = Canvas.Draw("shop-card", 256, 320, PaintItemCard);
        SlotFrame = Canvas.Draw("bracket-slot", 96, 96, c => PaintSlotFrame(c, new SKColor(255, 255, 255, 150)));
        PlayerSlotFrame = Canvas.Draw("bracket-slot-player", 96, 96, c => PaintSlotFrame(c, new SKColor(0xF5, 0xC2, 0x1B)));
        var diagrams = new Texture[FormationManager.formations];
        for (var i = 0; i < diagrams.Length; i++)
        {
            var formation = i;
            diagrams[i] = Canvas.Draw($"formation-{i}", DiagramWidth, DiagramHeight, c => PaintFormation(c, formation));
        }

        FormationDiagrams = diagrams;
    }

    public static ShopArt Shared => SharedArt.Value;

    /// <summary>A light card: white leaves it as drawn, and the green of a bought item shows plainly.</summary>
    public Texture ItemCard { get; }

    /// <summary>The frame behind a bracket slot, visible while the slot is still empty.</summary>
    public Texture SlotFrame { get; }

    /// <summary>The player's own slot: a gold frame.</summary>
    public Texture PlayerSlotFrame { get; }

    /// <summary>Side 1's half of the pitch with its five units, one picture per formation.</summary>
    public IReadOnlyList<Texture> FormationDiagrams { get; }

    private static void PaintItemCard(SKCanvas canvas)
    {
        var body = new SKRect(6, 6, 250, 314);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 314), [new SKColor(0xF4, 0xF7, 0xF2), new SKColor(0xB9, 0xC6, 0xBD)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawRoundRect(body, 22, 22, fill);
        }

        using var rim = Canvas.Stroke(new SKColor(0x14, 0x5C, 0x2A), 5f);
        canvas.DrawRoundRect(body, 22, 22, rim);
    }

    private static void PaintSlotFrame(SKCanvas canvas, SKColor rimColour)
    {
        using (var fill = Canvas.Fill(new SKColor(0, 0, 0, 130)))
        {
            canvas.DrawRoundRect(new SKRect(2, 2, 94, 94), 12, 12, fill);
        }

        using var rim = Canvas.Stroke(rimColour, 5f);
        canvas.DrawRoundRect(new SKRect(4, 4, 92, 92), 10, 10, rim);
    }

    /// <summary>The half pitch spans x −16 to 0 and y −8 to 8 of the match, mapped onto the picture.</summary>
    private static void PaintFormation(SKCanvas canvas, int formation)
    {
        using (var grass = Canvas.Fill(new SKColor(0x2E, 0x8B, 0x45)))
        {
            canvas.DrawRoundRect(new SKRect(0, 0, DiagramWidth, DiagramHeight), 10, 10, grass);
        }

        using (var line = Canvas.Stroke(new SKColor(255, 255, 255, 170), 3f))
        {
            canvas.DrawRect(new SKRect(6, 6, DiagramWidth - 6, DiagramHeight - 6), line);
            canvas.DrawRect(new SKRect(6, (DiagramHeight / 2f) - 28, 34, (DiagramHeight / 2f) + 28), line);
            canvas.DrawCircle(DiagramWidth - 6, DiagramHeight / 2f, 24, line);
        }

        using var unit = Canvas.Fill(new SKColor(0xF5, 0xC2, 0x1B));
        using var rim = Canvas.Stroke(new SKColor(0x15, 0x15, 0x15), 2.5f);
        for (var i = 0; i < 5; i++)
        {
            var spot = FormationManager.getPositionInFormation(formation, i);
            var x = 6f + ((spot.X + 16f) / 16f * (DiagramWidth - 12f));
            var y = (DiagramHeight / 2f) - ((spot.Y - FormationManager.yFixer) / 8f * ((DiagramHeight / 2f) - 6f));
            canvas.DrawCircle(x, y, 9, unit);
            canvas.DrawCircle(x, y, 9, rim);
        }
    }
}
