namespace Riftball.Engine;

/// <summary>
/// A random stream for looks only (particle spreads, sizes, colours), one per effect, seeded by
/// <see cref="Runtime.NewEffectSeed"/>. Effects never take numbers from the game's own
/// <see cref="GameRandom"/>, so whether an effect ran, or how many numbers it drew, cannot change
/// what happens in the game; a host that draws nothing may skip them.
/// </summary>
/// <remarks>SplitMix64: one add and three mixes a draw, eight bytes of state, nothing to allocate.</remarks>
public struct EffectRandom
{
    private const ulong Gamma = 0x9E3779B97F4A7C15UL;
    private ulong _state;

    public EffectRandom(ulong seed) => _state = seed;

    /// <summary>64 random bits.</summary>
    public ulong NextBits() => Mix(_state += Gamma);

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 24 bits, a float's precision; the top value maps to 1 exactly.
        double u = (NextBits() >> 40) * (1.0 / ((1 << 24) - 1));
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong range = (ulong)((long)maxExclusive - minInclusive);
        // The top 32 bits scaled onto the range (its bias is far below what an eye can tell).
        return (int)((long)minInclusive + (long)(((NextBits() >> 32) * range) >> 32));
    }

    /// <summary>Uniform real in [0, 1].</summary>
    public float value => Range(0f, 1f);

    /// <summary>The SplitMix64 finaliser: spreads any 64-bit value over all 64 bits.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
