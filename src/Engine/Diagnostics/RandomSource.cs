namespace TableFlick.Engine.Diagnostics;

/// <summary>Uniform random numbers; seed it for repeatable runs.</summary>
public sealed class RandomSource(int seed)
{
    private Random _random = new(seed);

    public RandomSource()
        : this(Environment.TickCount)
    {
    }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value01());

    /// <summary>A float in the closed range [0, 1].</summary>
    public float Value01() => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
