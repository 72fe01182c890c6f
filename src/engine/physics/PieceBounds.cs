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
    /// <summary>The largest reach of any piece's box from the local origin along x and y (|centre| + half size).</summary>
    private float _reachX, _reachY;
    // The last look that found every piece inside: its map into the world and its padding, and how
    // far the nearest box side then was from its fat box. A size pulse moves the boxes by a hair a
    // step, so most steps are answered by how far the map has moved since, without the pieces.
    private bool _roomKnown;
    private float _room;
    private float _roomAxx, _roomAxy, _roomAyx, _roomAyy, _roomBx, _roomBy, _roomPad;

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
        _reachX = MathF.Max(_reachX, MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)));
        _reachY = MathF.Max(_reachY, MathF.Max(MathF.Abs(minY), MathF.Abs(maxY)));
        _roomKnown = false;
    }

    public void SetFat(int i, in AABB fat)
    {
        Row(FatLowX)[i] = fat.LowerBound.X; Row(FatLowY)[i] = fat.LowerBound.Y;
        Row(FatHighX)[i] = fat.UpperBound.X; Row(FatHighY)[i] = fat.UpperBound.Y;
        _roomKnown = false;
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
        WorldMap(m, xf, out float axx, out float axy, out float ayx, out float ayy, out float bx, out float by);
        float size = MathF.Abs(xf.p.X) + MathF.Abs(xf.p.Y) + MathF.Abs(m.M31) + MathF.Abs(m.M32)
            + (MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M21) + MathF.Abs(m.M22)) * _extent + MathF.Abs(radius);
        float pad = MathF.Abs(radius) + Tolerance * (size + 1f);
        float wxx = MathF.Abs(axx), wxy = MathF.Abs(axy), wyx = MathF.Abs(ayx), wyy = MathF.Abs(ayy);

        if (_roomKnown && RoomHolds(axx, axy, ayx, ayy, bx, by, pad, Tolerance * (size + 1f))) return ReadOnlySpan<int>.Empty;

        int n = 0;
        int i = 0;
        float room;
        if (byVectors)
        {
            var vaxx = Vector256.Create(axx); var vaxy = Vector256.Create(axy); var vbx = Vector256.Create(bx);
            var vayx = Vector256.Create(ayx); var vayy = Vector256.Create(ayy); var vby = Vector256.Create(by);
            var vwxx = Vector256.Create(wxx); var vwxy = Vector256.Create(wxy);
            var vwyx = Vector256.Create(wyx); var vwyy = Vector256.Create(wyy);
            var vpad = Vector256.Create(pad);
            var vroom = Vector256.Create(float.PositiveInfinity);
            for (; i < _count; i += 8)
            {
                var cx = Load(CentreX, i); var cy = Load(CentreY, i);
                var hx = Load(HalfX, i); var hy = Load(HalfY, i);
                var x = vaxx * cx + vaxy * cy + vbx;
                var y = vayx * cx + vayy * cy + vby;
                var ex = vwxx * hx + vwxy * hy + vpad;
                var ey = vwyx * hx + vwyy * hy + vpad;
                var lowX = x - ex - Load(FatLowX, i);
                var lowY = y - ey - Load(FatLowY, i);
                var highX = Load(FatHighX, i) - (x + ex);
                var highY = Load(FatHighY, i) - (y + ey);
                // NaN compares false, so a broken matrix sends every piece the exact way.
                var inside = Vector256.GreaterThanOrEqual(lowX, Vector256<float>.Zero)
                    & Vector256.GreaterThanOrEqual(lowY, Vector256<float>.Zero)
                    & Vector256.GreaterThanOrEqual(highX, Vector256<float>.Zero)
                    & Vector256.GreaterThanOrEqual(highY, Vector256<float>.Zero);
                vroom = Vector256.Min(vroom, Vector256.Min(Vector256.Min(lowX, lowY), Vector256.Min(highX, highY)));
                uint outside = ~inside.ExtractMostSignificantBits() & 0xFFu;
                while (outside != 0)
                {
                    int k = i + BitOperations.TrailingZeroCount(outside);
                    outside &= outside - 1;
                    if (k < _count) _leaving[n++] = k;
                }
            }
            room = float.PositiveInfinity;
            for (int k = 0; k < Vector256<float>.Count; k++) room = MathF.Min(room, vroom.GetElement(k));
        }
        else
        {
            var r = _rows;
            int s = _stride;
            room = float.PositiveInfinity;
            for (; i < _count; i++)
            {
                float cx = r[CentreX * s + i], cy = r[CentreY * s + i], hx = r[HalfX * s + i], hy = r[HalfY * s + i];
                float x = axx * cx + axy * cy + bx, y = ayx * cx + ayy * cy + by;
                float ex = wxx * hx + wxy * hy + pad, ey = wyx * hx + wyy * hy + pad;
                float lowX = x - ex - r[FatLowX * s + i], lowY = y - ey - r[FatLowY * s + i];
                float highX = r[FatHighX * s + i] - (x + ex), highY = r[FatHighY * s + i] - (y + ey);
                bool inside = lowX >= 0f && lowY >= 0f && highX >= 0f && highY >= 0f;
                room = MathF.Min(room, MathF.Min(MathF.Min(lowX, lowY), MathF.Min(highX, highY)));
                if (!inside) _leaving[n++] = i;
            }
        }
        // Only a look that kept every piece is a place to measure later moves from: the pieces
        // that leave get new fat boxes (SetFat forgets the room again).
        _roomKnown = n == 0 && room > 0f;
        if (_roomKnown)
        {
            _room = room;
            _roomAxx = axx; _roomAxy = axy; _roomAyx = ayx; _roomAyy = ayy; _roomBx = bx; _roomBy = by; _roomPad = pad;
        }
        return _leaving.AsSpan(0, n);
    }

    /// <summary>Body frame, then world: a local corner (x, y) lands at (axx x + axy y + bx, ayx x + ayy y + by).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WorldMap(in Matrix3x2 m, in XForm xf, out float axx, out float axy, out float ayx, out float ayy, out float bx, out float by)
    {
        float cos = xf.q.R, sin = xf.q.i;
        axx = cos * m.M11 - sin * m.M12; axy = cos * m.M21 - sin * m.M22;
        ayx = sin * m.M11 + cos * m.M12; ayy = sin * m.M21 + cos * m.M22;
        bx = cos * m.M31 - sin * m.M32 + xf.p.X; by = sin * m.M31 + cos * m.M32 + xf.p.Y;
    }

    /// <summary>
    /// Whether every piece is still inside for the map given, measured from the last look that
    /// found them all inside: a box side moves at most by how far the map moved a corner at the
    /// pieces' reach, plus the change of padding, plus <paramref name="margin"/> for the roundings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RoomHolds(float axx, float axy, float ayx, float ayy, float bx, float by, float pad, float margin)
    {
        float moveX = MathF.Abs(axx - _roomAxx) * _reachX + MathF.Abs(axy - _roomAxy) * _reachY + MathF.Abs(bx - _roomBx);
        float moveY = MathF.Abs(ayx - _roomAyx) * _reachX + MathF.Abs(ayy - _roomAyy) * _reachY + MathF.Abs(by - _roomBy);
        float move = MathF.Max(moveX, moveY) + MathF.Abs(pad - _roomPad) + margin;
        // (NaN anywhere fails the test.)
        return move < _room;
    }

    // The map and size of a shape matrix that only a scale of the collider's own axes changes
    // (see StaysInsideScaled): the world map's columns for x and y, its offset, and the sizes
    // the rounding margin is made of.
    private float _baseAxx, _baseAxy, _baseAyx, _baseAyy, _baseBx, _baseBy, _baseSizeFixed, _baseSizeX, _baseSizeY;

    /// <summary>Takes the map of shape matrix <paramref name="m"/> at body pose <paramref name="xf"/> as the base of <see cref="StaysInsideScaled"/>.</summary>
    public void TakeScaleBase(in Matrix3x2 m, in XForm xf)
    {
        WorldMap(m, xf, out _baseAxx, out _baseAxy, out _baseAyx, out _baseAyy, out _baseBx, out _baseBy);
        _baseSizeFixed = MathF.Abs(xf.p.X) + MathF.Abs(xf.p.Y) + MathF.Abs(m.M31) + MathF.Abs(m.M32);
        _baseSizeX = (MathF.Abs(m.M11) + MathF.Abs(m.M12)) * _extent;
        _baseSizeY = (MathF.Abs(m.M21) + MathF.Abs(m.M22)) * _extent;
    }

    /// <summary>
    /// Whether <see cref="Leaving"/> would find no piece leaving for the base's shape matrix with
    /// its x row scaled by <paramref name="kx"/> and its y row by <paramref name="ky"/> (what a new
    /// scale of the collider's own object does to it), without the exact matrix. The scaled map
    /// is within a few roundings of the exact one's, far inside a second margin. False also
    /// when it cannot tell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool StaysInsideScaled(float kx, float ky, float radius)
    {
        if (!_roomKnown || !fatKnown) return false;
        float size = _baseSizeFixed + _baseSizeX * kx + _baseSizeY * ky + MathF.Abs(radius);
        float margin = Tolerance * (size + 1f);
        float pad = MathF.Abs(radius) + margin;
        return RoomHolds(_baseAxx * kx, _baseAxy * ky, _baseAyx * kx, _baseAyy * ky, _baseBx, _baseBy, pad, 2f * margin);
    }

    /// <summary>
    /// The range of k for which <see cref="Leaving"/> would find no piece leaving if the shape
    /// matrix <paramref name="m"/> (at body pose <paramref name="xf"/>) were scaled by k on both
    /// axes of the collider's own object (a pulse that keeps its proportions). Each side of each
    /// piece's box, padded as that look pads it, moves in a straight line with k, so each gives
    /// one bound; a second rounding margin covers the difference from the exact matrices. Empty
    /// (low not below high) when the fat boxes are not known or no k would do.
    /// </summary>
    public void TakeScaleRange(in Matrix3x2 m, in XForm xf, float radius, out float low, out float high)
    {
        low = 0f;
        high = float.PositiveInfinity;
        if (!fatKnown) { high = 0f; return; }
        WorldMap(m, xf, out float axx, out float axy, out float ayx, out float ayy, out float bx, out float by);
        float sizeFixed = MathF.Abs(xf.p.X) + MathF.Abs(xf.p.Y) + MathF.Abs(m.M31) + MathF.Abs(m.M32) + MathF.Abs(radius);
        float sizePerK = (MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M21) + MathF.Abs(m.M22)) * _extent;
        // The look's padding, |radius| + Tolerance (size + 1), and the same margin once more.
        float padFixed = MathF.Abs(radius) + 2f * Tolerance * (sizeFixed + 1f);
        float padPerK = 2f * Tolerance * sizePerK;
        float wxx = MathF.Abs(axx), wxy = MathF.Abs(axy), wyx = MathF.Abs(ayx), wyy = MathF.Abs(ayy);
        var r = _rows;
        int st = _stride;
        for (int i = 0; i < _count; i++)
        {
            float cx = r[CentreX * st + i], cy = r[CentreY * st + i], hx = r[HalfX * st + i], hy = r[HalfY * st + i];
            float x = axx * cx + axy * cy, y = ayx * cx + ayy * cy;
            float ex = wxx * hx + wxy * hy + padPerK, ey = wyx * hx + wyy * hy + padPerK;
            // Each side stays in while a k + b >= 0.
            Bound(x - ex, bx - padFixed - r[FatLowX * st + i], ref low, ref high);
            Bound(y - ey, by - padFixed - r[FatLowY * st + i], ref low, ref high);
            Bound(-(x + ex), r[FatHighX * st + i] - bx - padFixed, ref low, ref high);
            Bound(-(y + ey), r[FatHighY * st + i] - by - padFixed, ref low, ref high);
        }
        // (NaN anywhere leaves a bound that no k passes.)
        low *= 1f + 1e-6f;
        high *= 1f - 1e-6f;
    }

    private static void Bound(float a, float b, ref float low, ref float high)
    {
        if (a > 0f) low = MathF.Max(low, -b / a);
        else if (a < 0f) high = MathF.Min(high, b / -a);
        else if (!(a == 0f && b >= 0f)) high = float.NaN;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector256<float> Load(int row, int at) =>
        Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_rows), (nuint)(row * _stride + at));
}
