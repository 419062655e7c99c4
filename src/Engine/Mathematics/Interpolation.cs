namespace TableFlick.Engine.Mathematics;

public static class Interpolation
{
    /// <summary>Eased blend from <paramref name="from"/> (t ≤ 0) to exactly <paramref name="to"/> (t ≥ 1): e = 3t² − 2t³.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var eased = t * t * (3f - (2f * t));
        return (to * eased) + (from * (1f - eased));
    }
}
