using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Turns a polyline with a width and colour per point into quads with mitred joints (the
/// mitre is capped so sharp turns do not spike). Shared by lines and trails.
/// </summary>
internal static class StripBuilder
{
    private const float MaxMiter = 2.5f;

    /// <param name="count">points used from the spans</param>
    public static void Emit(WorldBatch batch, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, int count, bool loop)
    {
        if (count < 2) return;
        int segments = loop ? count : count - 1;
        // No multisampling in the targets: a one-pixel band fading out on each side smooths the edges.
        float feather = 1f / MathF.Max(1e-3f, batch.pixelsPerUnit);
        Vector2 prevLeft = default, prevRight = default, prevOuterLeft = default, prevOuterRight = default;
        Vector2 firstLeft = default, firstRight = default, firstOuterLeft = default, firstOuterRight = default;
        for (int i = 0; i <= segments; i++)
        {
            int idx = i % count;
            var miter = MiterOffset(points, count, idx, loop);
            float half = MathF.Max(0f, widths[idx] * 0.5f - feather * 0.5f);
            var left = points[idx] + miter * half;
            var right = points[idx] - miter * half;
            var outerLeft = points[idx] + miter * (half + feather);
            var outerRight = points[idx] - miter * (half + feather);
            if (i == 0) { firstLeft = left; firstRight = right; firstOuterLeft = outerLeft; firstOuterRight = outerRight; }
            else
            {
                int prev = (i - 1) % count;
                if (loop && i == segments) { left = firstLeft; right = firstRight; outerLeft = firstOuterLeft; outerRight = firstOuterRight; }
                var c0 = WorldBatch.ToRaylib(colors[prev]);
                var c1 = WorldBatch.ToRaylib(colors[idx]);
                var t0 = c0; t0.A = 0;
                var t1 = c1; t1.A = 0;
                batch.ColorQuad(prevLeft, left, right, prevRight, c0, c1, c1, c0);
                batch.ColorQuad(prevOuterLeft, outerLeft, left, prevLeft, t0, t1, c1, c0);
                batch.ColorQuad(prevRight, right, outerRight, prevOuterRight, c0, c1, t1, t0);
            }
            prevLeft = left;
            prevRight = right;
            prevOuterLeft = outerLeft;
            prevOuterRight = outerRight;
        }
    }

    /// <summary>Unit normal at a point scaled by the mitre length (1 on straight parts).</summary>
    private static Vector2 MiterOffset(ReadOnlySpan<Vector2> p, int count, int i, bool loop)
    {
        bool hasPrev = i > 0 || loop, hasNext = i < count - 1 || loop;
        Vector2 dirIn = hasPrev ? Direction(p[(i - 1 + count) % count], p[i]) : Vector2.Zero;
        Vector2 dirOut = hasNext ? Direction(p[i], p[(i + 1) % count]) : Vector2.Zero;
        if (dirIn == Vector2.Zero) dirIn = dirOut;
        if (dirOut == Vector2.Zero) dirOut = dirIn;
        var nIn = new Vector2(-dirIn.Y, dirIn.X);
        var nOut = new Vector2(-dirOut.Y, dirOut.X);
        var sum = nIn + nOut;
        float len = sum.Length();
        if (len < 1e-5f) return nOut;
        var miter = sum / len;
        float cos = Vector2.Dot(miter, nOut);
        return miter * MathF.Min(MaxMiter, 1f / MathF.Max(cos, 1e-3f));
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : d / len;
    }
}
