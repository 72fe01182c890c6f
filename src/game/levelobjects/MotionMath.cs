using System.Numerics;
using System.Runtime.CompilerServices;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>The small formulas the motion components share.</summary>
internal static class MotionMath
{
    /// <summary>Triangle wave between 0 and <paramref name="length"/> with period 2 × length (negative inputs reflect).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PingPong(float value, float length)
    {
        if (length <= 0f) return 0f;
        float period = 2f * length;
        float m = Remainder(value, period);
        if (m < 0f) m += period;
        return length - MathF.Abs(m - length);
    }

    /// <summary>
    /// <c>value % period</c>. A remainder is exact, and for a power-of-two period (a pulse's 2) it
    /// comes out of a division and a subtraction that are exact too, so the answer is the same
    /// (only a zero may lose the sign of <paramref name="value"/>, which the triangle ignores);
    /// the library's remainder works through the bits one at a time and was most of a pulse's update.
    /// </summary>
    internal static float Remainder(float value, float period)
    {
        // A positive normal number with no fraction bits (checked on the bits: this runs every step).
        int bits = BitConverter.SingleToInt32Bits(period);
        bool powerOfTwo = (bits & 0x007F_FFFF) == 0 && bits > 0 && bits < 0x7F80_0000;
        if (!powerOfTwo || !(MathF.Abs(value) < 16_777_216f)) return value % period;
        return value - MathF.Truncate(value / period) * period;
    }

    // (The clamp written out: a pulse lerps every step, and this is Math.Clamp's answer for every t, NaN included.)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * (t < 0f ? 0f : t > 1f ? 1f : t);

    /// <summary>Steps from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxStep"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var gap = to - from;
        float distance = gap.Length();
        if (distance <= maxStep || distance <= 1e-9f) return to;
        return from + gap / distance * maxStep;
    }

    /// <summary>
    /// A displacement given in the object's own axes, in world units: the axes turn and mirror
    /// with the object but are not stretched by its scale, so a big ball flies as fast as a small one.
    /// </summary>
    public static Vector2 OwnAxesToWorld(Transform transform, Vector2 local)
    {
        var m = transform.localToWorldMatrix;
        var right = new Vector2(m.M11, m.M12);
        var up = new Vector2(m.M21, m.M22);
        float rl = right.Length(), ul = up.Length();
        if (rl > 1e-9f) right /= rl; else right = Vector2.Zero;
        if (ul > 1e-9f) up /= ul; else up = Vector2.Zero;
        return right * local.X + up * local.Y;
    }
}
