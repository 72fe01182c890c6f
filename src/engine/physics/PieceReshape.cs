using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using XForm = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>
/// Writes one convex piece of a collider at a new scale: its corners, its edge normals and its
/// box in the world, four corners at a time. Every value is the one the scalar way gives to the
/// last bit (<see cref="Vector2.Transform(Vector2, Matrix3x2)"/> for the corners, the library's
/// normalising for the normals, its polygon box for the box), so reshaping this way changes
/// nothing in the simulation; it only costs less.
/// </summary>
internal static class PieceReshape
{
    /// <summary>Corners a piece can have for the four-at-a-time path (the library's polygon limit).</summary>
    public const int MaxCorners = 8;

    /// <summary>
    /// The local corners laid out for <see cref="Write"/>: <see cref="MaxCorners"/> slots, the
    /// unused ones holding copies of the first corner (they map onto it exactly, so they close
    /// the outline and leave the box as it is).
    /// </summary>
    public static AVector2[] Padded(ReadOnlySpan<AVector2> corners)
    {
        var padded = Slots(corners.Length);
        corners.CopyTo(padded);
        FillPadding(padded, corners.Length);
        return padded;
    }

    /// <summary>Slots for a piece of <paramref name="count"/> corners, to be written in place and then padded.</summary>
    public static AVector2[] Slots(int count) => new AVector2[Math.Max(MaxCorners, count)];

    /// <summary>Copies the first corner into the slots after the first <paramref name="count"/>.</summary>
    public static void FillPadding(AVector2[] padded, int count)
    {
        for (int k = count; k < padded.Length; k++) padded[k] = padded[0];
    }

    /// <summary>
    /// Maps <paramref name="count"/> padded local corners by <paramref name="m"/> into
    /// <paramref name="vertices"/>, works out the edge normals into <paramref name="normals"/>,
    /// and the piece's box in the world at the body pose <paramref name="xf"/> with the skin
    /// <paramref name="radius"/>.
    /// </summary>
    public static void Write(AVector2[] padded, int count, in Matrix3x2 m, Span<AVector2> vertices, Span<AVector2> normals,
        in XForm xf, float radius, out AABB box)
    {
        if (!Vector256.IsHardwareAccelerated || count > MaxCorners || count < 1 || padded.Length < MaxCorners)
        {
            WriteScalar(padded.AsSpan(0, count), m, vertices, normals, xf, radius, out box);
            return;
        }

        // Corners as floats x0 y0 x1 y1 ..., four corners a vector; a piece of up to four corners
        // uses the first only.
        ref float local = ref Unsafe.As<AVector2, float>(ref MemoryMarshal.GetArrayDataReference(padded));
        var row1 = Pair(m.M11, m.M12);
        var row2 = Pair(m.M21, m.M22);
        var row3 = Pair(m.M31, m.M32);
        bool two = count > 4;
        var first = Map(Vector256.LoadUnsafe(ref local), row1, row2, row3);
        var second = two ? Map(Vector256.LoadUnsafe(ref local, 8), row1, row2, row3) : first;

        // Each corner's next one: the corners moved down by one, the first block's last slot taken
        // from the second block (and the second's from the first: the outline closes). Padding
        // corners are the first corner, so a short piece closes the same way.
        var down = Vector256.Create(2, 3, 4, 5, 6, 7, 0, 1);
        var lastSlot = Vector256.Create(0, 0, 0, 0, 0, 0, -1, -1).AsSingle();
        var firstDown = Vector256.Shuffle(first, down);
        var secondDown = Vector256.Shuffle(second, down);
        var firstNext = Vector256.ConditionalSelect(lastSlot, secondDown, firstDown);
        var secondNext = Vector256.ConditionalSelect(lastSlot, firstDown, secondDown);

        ref float v = ref Unsafe.As<AVector2, float>(ref MemoryMarshal.GetReference(vertices));
        ref float n = ref Unsafe.As<AVector2, float>(ref MemoryMarshal.GetReference(normals));
        int firstCount = two ? 4 : count;
        Store(ref v, first, firstCount);
        Store(ref n, Normal(first, firstNext), firstCount);

        var cosines = Vector256.Create(xf.q.R);
        var sines = Vector256.Create(xf.q.i) * Vector256.Create(-1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f);
        var origin = Pair(xf.p.X, xf.p.Y);
        var world = World(first, cosines, sines, origin);
        var low = world;
        var high = world;
        if (two)
        {
            Store(ref Unsafe.Add(ref v, 8), second, count - 4);
            Store(ref Unsafe.Add(ref n, 8), Normal(second, secondNext), count - 4);
            world = World(second, cosines, sines, origin);
            low = Vector256.Min(low, world);
            high = Vector256.Max(high, world);
        }

        var (minX, minY) = Reduce(low, min: true);
        var (maxX, maxY) = Reduce(high, min: false);
        box.LowerBound = new AVector2(minX - radius, minY - radius);
        box.UpperBound = new AVector2(maxX + radius, maxY + radius);
    }

    // As Vector2.Transform does it: x times the first row, y times the second added in, then the third.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Map(Vector256<float> c, Vector256<float> row1, Vector256<float> row2, Vector256<float> row3)
    {
        var xs = Vector256.Shuffle(c, Vector256.Create(0, 0, 2, 2, 4, 4, 6, 6));
        var ys = Vector256.Shuffle(c, Vector256.Create(1, 1, 3, 3, 5, 5, 7, 7));
        return Vector256.MultiplyAddEstimate(row2, ys, row1 * xs) + row3;
    }

    // The normal of the edge to the next corner, (edge.Y, -edge.X), normalised as the library does.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Normal(Vector256<float> here, Vector256<float> next)
    {
        var swap = Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6);
        var normal = Vector256.Shuffle(next - here, swap) * Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        var squares = normal * normal;
        var length = Vector256.Sqrt(squares + Vector256.Shuffle(squares, swap));
        return normal * (Vector256<float>.One / length);
    }

    // World corners as the library's polygon box works them out: x cos - y sin + px, y cos + x sin + py
    // (padding corners are copies of the first, so they leave the box as it is).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> World(Vector256<float> here, Vector256<float> cosines, Vector256<float> sines, Vector256<float> origin) =>
        here * cosines + Vector256.Shuffle(here, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)) * sines + origin;

    /// <summary>Writes the first <paramref name="corners"/> (1 to 4) corners of the vector, nothing past them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref float to, Vector256<float> value, int corners)
    {
        if (corners == 4) { value.StoreUnsafe(ref to); return; }
        var low = value.GetLower();
        if (corners >= 2)
        {
            low.StoreUnsafe(ref to);
            if (corners == 3) Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref to, 4)), value.GetUpper().AsUInt64().ToScalar());
        }
        else Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref to), low.AsUInt64().ToScalar());
    }

    private static Vector256<float> Pair(float x, float y) => Vector256.Create(x, y, x, y, x, y, x, y);

    private static (float x, float y) Reduce(Vector256<float> v, bool min)
    {
        var a = v.GetLower();
        var b = v.GetUpper();
        var ab = min ? Vector128.Min(a, b) : Vector128.Max(a, b);
        var swapped = Vector128.Shuffle(ab, Vector128.Create(2, 3, 0, 1));
        var r = min ? Vector128.Min(ab, swapped) : Vector128.Max(ab, swapped);
        return (r.GetElement(0), r.GetElement(1));
    }

    /// <summary>The same, one corner at a time: the way the values are defined.</summary>
    internal static void WriteScalar(ReadOnlySpan<AVector2> corners, in Matrix3x2 m, Span<AVector2> vertices, Span<AVector2> normals,
        in XForm xf, float radius, out AABB box)
    {
        int count = corners.Length;
        for (int k = 0; k < count; k++)
        {
            var q = Vector2.Transform(new Vector2(corners[k].X, corners[k].Y), m);
            vertices[k] = new AVector2(q.X, q.Y);
        }
        for (int k = 0; k < count; k++)
        {
            var edge = vertices[k + 1 < count ? k + 1 : 0] - vertices[k];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[k] = normal;
        }
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int k = 0; k < count; k++)
        {
            var c = vertices[k];
            float x = c.X * xf.q.R - c.Y * xf.q.i + xf.p.X;
            float y = c.Y * xf.q.R + c.X * xf.q.i + xf.p.Y;
            minX = MathF.Min(minX, x); minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x); maxY = MathF.Max(maxY, y);
        }
        box.LowerBound = new AVector2(minX - radius, minY - radius);
        box.UpperBound = new AVector2(maxX + radius, maxY + radius);
    }
}
