/*
 * Defines the teams and paints a square flag for each. DrawAll walks the Teams list and has Paint
 * lay down the field colour and then the shape its pattern calls for, with FillPolygon and Star
 * building the outlines that are not plain rectangles or circles. The resulting array is in the
 * order of Teams, and Of looks a flag up in it by team index, falling back to the first flag. List
 * position is thus the link between a team and its picture.
 */
using SkiaSharp;
using TableFlick.Engine.Diagnostics;

namespace TableFlick.Game.Content;

/// <summary>The bold, simple shapes a team flag is made of.</summary>
public enum FlagPattern
{
    VerticalHalves,
    HorizontalHalves,
    VerticalThirds,
    HorizontalStripes,
    VerticalStripes,
    DiagonalHalves,
    DiagonalBand,
    Cross,
    Saltire,
    Quarters,
    Disc,
    Ring,
    Star,
    Chevron,
    /// <summary>
    /// The one pattern for which Paint uses the accent colour; the others show field and figure
    /// only.
    /// </summary>
    BandWithDisc,
    Border,
}

/// <summary>One fictional team: its name and its flag (pattern and colours: field, figure, accent).</summary>
public sealed record TeamDesign(string Name, FlagPattern Pattern, uint Field, uint Figure, uint Accent);

/// <summary>The 21 teams' flags, drawn in code. The index is the team index everywhere.</summary>
public static class TeamFlags
{
    /// <summary>The flag of <paramref name="team"/>, or flag 0 with one log line when <paramref name="flags"/> has no such entry.</summary>
    public static Texture? Of(Texture[] flags, int team, Log log)
    {
        ArgumentNullException.ThrowIfNull(flags);
        ArgumentNullException.ThrowIfNull(log);
        // With 21 flags the valid indexes are 0 to 20; -1 and 21 both go on to the fallback.
        if (team >= 0 && team < flags.Length)
        {
            return flags[team];
        }

        log.Warning($"No flag for team {team}; showing flag 0.");
        // An empty array has no flag 0 either, so the result is null and callers must allow for
        // it.
        return flags.Length > 0 ? flags[0] : null;
    }

    /// <summary>Pixels per side. A disc shows its flag at about 50 px, so shapes are big and colours far apart.</summary>
    public const int Size = 128;

    /// <summary>
    /// Colours are 0xRRGGBB. Moving or inserting an entry shifts the index of the teams after it,
    /// so add new ones at the end.
    /// </summary>
    public static readonly IReadOnlyList<TeamDesign> Teams =
    [
        new("Harbour Reds", FlagPattern.VerticalHalves, 0xD7263D, 0xFFFFFF, 0xD7263D),
        new("Comet Blue", FlagPattern.Star, 0x1B4DB1, 0xFFFFFF, 0xFFD23F),
        new("Valley Greens", FlagPattern.HorizontalStripes, 0x1E8C3A, 0xFFD23F, 0x1E8C3A),
        new("Amber Lions", FlagPattern.DiagonalHalves, 0xF28C28, 0x151515, 0xF28C28),
        new("Night Owls", FlagPattern.Border, 0x14215E, 0xFFD23F, 0x14215E),
        new("Crimson Cross", FlagPattern.Cross, 0xFFD23F, 0xC8102E, 0xC8102E),
        new("Violet Tide", FlagPattern.HorizontalHalves, 0x6A2C91, 0xFFFFFF, 0x6A2C91),
        new("Sky Riders", FlagPattern.Chevron, 0x5BC0EB, 0xFFFFFF, 0x14215E),
        new("Black Knights", FlagPattern.Quarters, 0x151515, 0xFFFFFF, 0x151515),
        new("Golden Sun", FlagPattern.Disc, 0xFFD23F, 0xD7263D, 0xFFD23F),
        new("Forest Stars", FlagPattern.Star, 0x0B5D1E, 0xFFFFFF, 0x0B5D1E),
        new("Coral Bay", FlagPattern.VerticalThirds, 0x00A6A6, 0xFF7F66, 0x00A6A6),
        new("Iron Hill", FlagPattern.DiagonalBand, 0x7A7F85, 0xD7263D, 0x7A7F85),
        new("Mint Arrows", FlagPattern.Chevron, 0x98E2C6, 0x14215E, 0x98E2C6),
        new("Royal Ring", FlagPattern.Ring, 0x1B4DB1, 0xFFFFFF, 0x1B4DB1),
        new("Desert Foxes", FlagPattern.Saltire, 0xE9C46A, 0x8A4B08, 0xE9C46A),
        new("Ice Bears", FlagPattern.HorizontalHalves, 0xFFFFFF, 0x2E86DE, 0xFFFFFF),
        new("Magenta Storm", FlagPattern.DiagonalBand, 0xC2187A, 0xFFFFFF, 0xC2187A),
        new("Lime Strikers", FlagPattern.VerticalStripes, 0x9BE31F, 0x151515, 0x9BE31F),
        new("Ocean Wave", FlagPattern.BandWithDisc, 0x0E7C86, 0x14215E, 0xFFFFFF),
        new("Ruby Crown", FlagPattern.Saltire, 0x8E1B2C, 0xFFD23F, 0x8E1B2C),
    ];

    public static Texture[] DrawAll()
    {
        var flags = new Texture[Teams.Count];
        for (var i = 0; i < flags.Length; i++)
        {
            // A local of its own for each round: the lambda captures this team, not the loop
            // counter, which changes later.
            var team = Teams[i];
            flags[i] = Canvas.Draw($"flag-{i}", Size, Size, canvas => Paint(canvas, team));
        }

        return flags;
    }

    /// <summary>
    /// Shifts each channel down and keeps its low eight bits: 0xD7263D gives red 0xD7, green 0x26
    /// and blue 0x3D, fully opaque.
    /// </summary>
    private static SKColor Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static void Paint(SKCanvas canvas, TeamDesign team)
    {
        // Shapes are fractions of the side, so they keep their proportions if Size changes.
        const float s = Size;
        const float h = s / 2f;
        using var field = Canvas.Fill(Rgb(team.Field));
        using var figure = Canvas.Fill(Rgb(team.Figure));
        using var accent = Canvas.Fill(Rgb(team.Accent));
        // The field must come first, as it covers the whole square; a pattern with no case below
        // stays plain.
        canvas.DrawRect(0, 0, s, s, field);
        switch (team.Pattern)
        {
            case FlagPattern.VerticalHalves:
                canvas.DrawRect(h, 0, h, s, figure);
                break;
            case FlagPattern.HorizontalHalves:
                canvas.DrawRect(0, h, s, h, figure);
                break;
            case FlagPattern.VerticalThirds:
                canvas.DrawRect(s / 3f, 0, s / 3f, s, figure);
                break;
            case FlagPattern.HorizontalStripes:
                // One central stripe: 0.36 + 0.28 + 0.36 makes the full height.
                canvas.DrawRect(0, s * 0.36f, s, s * 0.28f, figure);
                break;
            case FlagPattern.VerticalStripes:
                // Five equal columns, of which 1 and 3 are painted; 0, 2 and 4 keep the field
                // colour.
                for (var i = 1; i < 5; i += 2)
                {
                    canvas.DrawRect(i * s / 5f, 0, s / 5f, s, figure);
                }

                break;
            case FlagPattern.DiagonalHalves:
                // The triangle below the diagonal from bottom left to top right.
                FillPolygon(canvas, figure, (s, 0), (s, s), (0, s));
                break;
            case FlagPattern.DiagonalBand:
                // The bottom-left and top-right corners are points of the outline, so the band
                // fills them completely.
                FillPolygon(canvas, figure, (0, s * 0.7f), (s * 0.7f, 0), (s, 0), (s, s * 0.3f), (s * 0.3f, s), (0, s));
                break;
            case FlagPattern.Cross:
                canvas.DrawRect(s * 0.38f, 0, s * 0.24f, s, figure);
                canvas.DrawRect(0, s * 0.38f, s, s * 0.24f, figure);
                break;
            case FlagPattern.Saltire:
                using (var band = Canvas.Stroke(Rgb(team.Figure), s * 0.2f))
                {
                    canvas.DrawLine(0, 0, s, s, band);
                    canvas.DrawLine(s, 0, 0, s, band);
                }

                break;
            case FlagPattern.Quarters:
                canvas.DrawRect(h, 0, h, h, figure);
                canvas.DrawRect(0, h, h, h, figure);
                break;
            case FlagPattern.Disc:
                canvas.DrawCircle(h, h, s * 0.3f, figure);
                break;
            case FlagPattern.Ring:
                // The stroke straddles the radius: 0.27 ± 0.055 of the side, about 27.5 to 41.6 px
                // from the centre.
                using (var ring = Canvas.Stroke(Rgb(team.Figure), s * 0.11f))
                {
                    canvas.DrawCircle(h, h, s * 0.27f, ring);
                }

                break;
            case FlagPattern.Star:
                using (var star = Star(h, h, s * 0.36f, s * 0.15f))
                {
                    canvas.DrawPath(star, figure);
                }

                break;
            case FlagPattern.Chevron:
                // A V pointing down, 0.3 of the side thick measured vertically.
                FillPolygon(canvas, figure, (0, s * 0.15f), (h, s * 0.55f), (s, s * 0.15f), (s, s * 0.45f), (h, s * 0.85f), (0, s * 0.45f));
                break;
            case FlagPattern.Border:
                using (var frame = Canvas.Stroke(Rgb(team.Figure), s * 0.14f))
                {
                    // The stroke runs from 0.13 to 0.27 of the side, leaving field colour both
                    // outside and inside the frame.
                    canvas.DrawRect(s * 0.2f, s * 0.2f, s * 0.6f, s * 0.6f, frame);
                }

                break;
            case FlagPattern.BandWithDisc:
                canvas.DrawRect(0, s * 0.3f, s, s * 0.4f, figure);
                // Drawn after the band so it lies on top; its radius of 0.16 fits inside the
                // band's half height of 0.2.
                canvas.DrawCircle(h, h, s * 0.16f, accent);
                break;
        }
    }

    /// <summary>
    /// Points must follow the outline in order, and there must be at least one, since the first is
    /// read unchecked. Close adds the last edge.
    /// </summary>
    private static void FillPolygon(SKCanvas canvas, SKPaint paint, params (float X, float Y)[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++)
        {
            path.LineTo(points[i].X, points[i].Y);
        }

        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Returns a new path that the caller must dispose, as Paint does with its using.
    /// </summary>
    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even steps are the five tips, odd ones the notches between them.
            var radius = i % 2 == 0 ? outer : inner;
            // Starts at -90°, which is straight up because y grows downwards, and turns 36° a
            // step: i = 0 is the top tip, i = 1 a notch at -54°, i = 2 the next tip at -18°.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var (x, y) = (cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        path.Close();
        return path;
    }
}
