using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Riftball.Engine.Physics;

/// <summary>
/// Tells which convex pieces of a collider a new shape matrix could take out of the fat boxes
/// the broad phase holds for them, without working out their corners: each piece's box in local
/// space is mapped as a whole (the box of a mapped box holds every mapped corner), with a margin
/// larger than any rounding of the exact corners. A piece found inside would leave the tree as it
/// is if it were reshaped, so its corners can wait until something reads them.
/// </summary>
internal sealed class PieceBounds
{
    /// <summary>Margin per unit of coordinate size: far above the few roundings between the exact corners and this estimate.</summary>
    private const float Tolerance = 3e-5f;

    private readonly int _count;
    // Eight rows of one array, each padded to whole vectors: local box centres and half sizes, then
    // the fat boxes. The padding slots are empty boxes inside infinite fat boxes.
    private readonly float[] _rows;
    private readonly int _stride;
    private readonly int[] _leaving;
    private const int CentreX = 0, CentreY = 1, HalfX = 2, HalfY = 3, FatLowX = 4, FatLowY = 5, FatHighX = 6, FatHighY = 7;
    /// <summary>The largest coordinate of any local corner, for the rounding margin.</summary>
    private float _extent;
    /// <summary>Whether the fat boxes are the tree's (forgotten when the body is moved).</summary>
    public bool fatKnown;

    public PieceBounds(int count)
    {
        _count = count;
        _stride = (count + 7) & ~7;
        _rows = new float[8 * _stride];
        _leaving = new int[count];
        for (int i = count; i < _stride; i++)
        {
            Row(FatLowX)[i] = Row(FatLowY)[i] = float.NegativeInfinity;
            Row(FatHighX)[i] = Row(FatHighY)[i] = float.PositiveInfinity;
        }
    }

    private Span<float> Row(int row) => _rows.AsSpan(row * _stride, _stride);

    public int count => _count;

    /// <summary>Takes piece <paramref name="i"/>'s corners in local space.</summary>
    public void SetLocal(int i, ReadOnlySpan<AVector2> corners)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y);
            _extent = MathF.Max(_extent, MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)));
        }
        Row(CentreX)[i] = (minX + maxX) * 0.5f;
        Row(CentreY)[i] = (minY + maxY) * 0.5f;
        // Rounding the centre is covered by the margin, which scales with the extent.
        Row(HalfX)[i] = (maxX - minX) * 0.5f;
        Row(HalfY)[i] = (maxY - minY) * 0.5f;
    }

    public void SetFat(int i, in AABB fat)
    {
        Row(FatLowX)[i] = fat.LowerBound.X; Row(FatLowY)[i] = fat.LowerBound.Y;
        Row(FatHighX)[i] = fat.UpperBound.X; Row(FatHighY)[i] = fat.UpperBound.Y;
    }

    /// <summary>
    /// The pieces whose box, mapped by <paramref name="m"/> into the body and placed at the body
    /// pose <paramref name="xf"/> with the skin <paramref name="radius"/>, may reach past their fat
    /// box. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Leaving(in Matrix3x2 m, in XForm xf, float radius) => Leaving(m, xf, radius, Vector256.IsHardwareAccelerated);

    /// <summary>The same, eight pieces at a time or one at a time (the answers are the same).</summary>
    internal ReadOnlySpan<int> Leaving(in Matrix3x2 m, in XForm xf, float radius, bool byVectors)
    {
        float cos = xf.q.R, sin = xf.q.i;
        // Body frame, then world: the corner (x, y) lands at (axx x + axy y + bx, ayx x + ayy y + by).
        float axx = cos * m.M11 - sin * m.M12, axy = cos * m.M21 - sin * m.M22;
        float ayx = sin * m.M11 + cos * m.M12, ayy = sin * m.M21 + cos * m.M22;
        float bx = cos * m.M31 - sin * m.M32 + xf.p.X, by = sin * m.M31 + cos * m.M32 + xf.p.Y;
        float size = MathF.Abs(xf.p.X) + MathF.Abs(xf.p.Y) + MathF.Abs(m.M31) + MathF.Abs(m.M32)
            + (MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M21) + MathF.Abs(m.M22)) * _extent + MathF.Abs(radius);
        float pad = MathF.Abs(radius) + Tolerance * (size + 1f);
        float wxx = MathF.Abs(axx), wxy = MathF.Abs(axy), wyx = MathF.Abs(ayx), wyy = MathF.Abs(ayy);

        int n = 0;
        int i = 0;
        if (byVectors)
        {
            var vaxx = Vector256.Create(axx); var vaxy = Vector256.Create(axy); var vbx = Vector256.Create(bx);
            var vayx = Vector256.Create(ayx); var vayy = Vector256.Create(ayy); var vby = Vector256.Create(by);
            var vwxx = Vector256.Create(wxx); var vwxy = Vector256.Create(wxy);
            var vwyx = Vector256.Create(wyx); var vwyy = Vector256.Create(wyy);
            var vpad = Vector256.Create(pad);
            for (; i < _count; i += 8)
            {
                var cx = Load(CentreX, i); var cy = Load(CentreY, i);
                var hx = Load(HalfX, i); var hy = Load(HalfY, i);
                var x = vaxx * cx + vaxy * cy + vbx;
                var y = vayx * cx + vayy * cy + vby;
                var ex = vwxx * hx + vwxy * hy + vpad;
                var ey = vwyx * hx + vwyy * hy + vpad;
                // NaN compares false, so a broken matrix sends every piece the exact way.
                var inside = Vector256.GreaterThanOrEqual(x - ex, Load(FatLowX, i))
                    & Vector256.GreaterThanOrEqual(y - ey, Load(FatLowY, i))
                    & Vector256.LessThanOrEqual(x + ex, Load(FatHighX, i))
                    & Vector256.LessThanOrEqual(y + ey, Load(FatHighY, i));
                uint outside = ~inside.ExtractMostSignificantBits() & 0xFFu;
                while (outside != 0)
                {
                    int k = i + BitOperations.TrailingZeroCount(outside);
                    outside &= outside - 1;
                    if (k < _count) _leaving[n++] = k;
                }
            }
            return _leaving.AsSpan(0, n);
        }
        var r = _rows;
        int s = _stride;
        for (; i < _count; i++)
        {
            float cx = r[CentreX * s + i], cy = r[CentreY * s + i], hx = r[HalfX * s + i], hy = r[HalfY * s + i];
            float x = axx * cx + axy * cy + bx, y = ayx * cx + ayy * cy + by;
            float ex = wxx * hx + wxy * hy + pad, ey = wyx * hx + wyy * hy + pad;
            bool inside = x - ex >= r[FatLowX * s + i] && y - ey >= r[FatLowY * s + i] && x + ex <= r[FatHighX * s + i] && y + ey <= r[FatHighY * s + i];
            if (!inside) _leaving[n++] = i;
        }
        return _leaving.AsSpan(0, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector256<float> Load(int row, int at) =>
        Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_rows), (nuint)(row * _stride + at));
}
