namespace Riftball.Engine;

/// <summary>
/// The one seeded random source of a runtime. Integer draws in [a, b) are uniform over a..b-1;
/// real draws in [a, b] include both ends.
/// </summary>
public sealed class GameRandom
{
    private Random _random;
    public int seed { get; private set; }

    public GameRandom(int seed) { this.seed = seed; _random = new Random(seed); }

    public void Reseed(int newSeed) { seed = newSeed; _random = new Random(newSeed); }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is in [0, 1); mapping 2^53 steps onto [0, 1] makes both ends reachable.
        double u = (_random.NextInt64(0, (1L << 53) + 1)) / (double)(1L << 53);
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform real in [0, 1].</summary>
    public float value => Range(0f, 1f);

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float radius = MathF.Sqrt(value);
        return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
