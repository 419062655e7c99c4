namespace TableFlick.Game.Squads;

/// <summary>How the aim arrow and the power circle are tinted: plain below full power, a warm glow at it.</summary>
internal static class AimLook
{
    private const float GlowPerSecond = 3f;

    private static readonly Color Plain = Color.White;
    private static readonly Color FullPowerLow = Color.FromHex(0xFF5A1F);
    private static readonly Color FullPowerHigh = Color.FromHex(0xFFC83A);

    /// <summary>The tint at drag <paramref name="safeDistance"/> of at most <paramref name="maxDistance"/>, <paramref name="time"/> seconds in.</summary>
    public static Color Tint(float safeDistance, float maxDistance, double time)
    {
        if (safeDistance < maxDistance)
        {
            return Plain;
        }

        var glow = 0.5f + (0.5f * MathF.Sin((float)(time * GlowPerSecond * 2.0 * Math.PI)));
        return Lerp(FullPowerLow, FullPowerHigh, glow);
    }

    /// <summary>Paints the tint on a marker; a missing one is left alone.</summary>
    public static void Apply(Renderer? marker, Color tint)
    {
        if (marker is not null)
        {
            marker.Material.Color = tint;
        }
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
