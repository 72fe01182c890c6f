namespace Riftball.Engine;

/// <summary>
/// The one seeded random source of a runtime. Integer draws in [a, b) are uniform over a..b-1;
/// real draws in [a, b] include both ends.
/// </summary>
/// <remarks>
/// The numbers are exactly those of <see cref="System.Random"/> made with the same seed (its
/// subtractive generator and the way it builds integer and 53-bit draws from it): recorded
/// sessions and the pinned runs depend on every draw. It is written out here because the
/// particle effects draw several numbers a frame, each about six generator steps, and the
/// library reaches every step through its virtual layers.
/// </remarks>
public sealed class GameRandom
{
    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextBehind;
    public int seed { get; private set; }

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        var s = _state;
        Array.Clear(s);
        int subtraction = newSeed == int.MinValue ? int.MaxValue : Math.Abs(newSeed);
        int mj = 161803398 - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        // Slot 0 is never used: the generator's table runs 1..55.
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextBehind = 21;
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        long range = (long)maxExclusive - minInclusive;
        if (range <= int.MaxValue) return (int)(Sample() * range) + minInclusive;
        // Wider than int.MaxValue: one sample gives the size, a second the sign.
        int result = Step();
        if (Step() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return (int)((long)(d * range) + minInclusive);
    }

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // One of 2^53 + 1 equal steps over [0, 1] makes both ends reachable.
        double u = Draw53Inclusive() / (double)(1L << 53);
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

    /// <summary>A whole number in [0, 2^53]: 54 random bits, drawn again while they exceed it.</summary>
    private long Draw53Inclusive()
    {
        const ulong limit = (1UL << 53) + 1;
        int next = _next, behind = _nextBehind;
        var s = _state;
        ulong result;
        do
        {
            // Three draws of 22, 22 and 20 bits, in this order, make 64 bits; the top 54 are kept.
            ulong bits = (uint)(int)(Step(s, ref next, ref behind) * (1.0 / int.MaxValue) * (1 << 22));
            bits |= (ulong)(uint)(int)(Step(s, ref next, ref behind) * (1.0 / int.MaxValue) * (1 << 22)) << 22;
            bits |= (ulong)(uint)(int)(Step(s, ref next, ref behind) * (1.0 / int.MaxValue) * (1 << 20)) << 44;
            result = bits >> 10;
        } while (result >= limit);
        _next = next;
        _nextBehind = behind;
        return (long)result;
    }

    private double Sample() => Step() * (1.0 / int.MaxValue);

    private int Step()
    {
        int next = _next, behind = _nextBehind;
        int value = Step(_state, ref next, ref behind);
        _next = next;
        _nextBehind = behind;
        return value;
    }

    /// <summary>One step of the subtractive generator: a whole number in [0, int.MaxValue).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Step(int[] s, ref int next, ref int behind)
    {
        if (++next >= 56) next = 1;
        if (++behind >= 56) behind = 1;
        int value = s[next] - s[behind];
        if (value == int.MaxValue) value--;
        // Negative about half the time: added without a branch the processor would mispredict.
        value += (value >> 31) & int.MaxValue;
        s[next] = value;
        return value;
    }
}
