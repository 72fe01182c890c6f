using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>The small formulas the motion components share.</summary>
internal static class MotionMath
{
    /// <summary>Triangle wave between 0 and <paramref name="length"/> with period 2 × length (negative inputs reflect).</summary>
    public static float PingPong(float value, float length)
    {
        if (length <= 0f) return 0f;
        float period = 2f * length;
        float m = value % period;
        if (m < 0f) m += period;
        return length - MathF.Abs(m - length);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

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
