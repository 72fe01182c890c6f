/*
 * Models 2D shapes as functions that return the signed distance from a point to the shape's edge,
 * paired with a bounding box. Static factories build the basic shapes, while the instance methods
 * wrap existing shapes in nodes that move, grow or combine them. A composed shape is thus a tree:
 * a distance query on the root passes down to the basic shapes, and each wrapper adjusts the point
 * or the result. Nodes are not changed after construction, so one shape can sit in several trees.
 */
using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// A shape for <see cref="Canvas2D"/>, given by its signed distance in pixels (negative inside).
/// Distances give clean anti-aliased edges, strokes and glows from one description.
/// Coordinates are picture pixels, origin top-left, y down.
/// </summary>
public abstract class Shape2D
{
    /// <summary>
    /// Growing subtracts from this value and combining compares two of them, so an implementation
    /// must return pixel distances, not just the right sign.
    /// </summary>
    public abstract float Distance(Vector2 p);
    /// <summary>A box holding the shape (where distance ≤ 0).</summary>
    public abstract Rect bounds { get; }

    public static Shape2D Circle(Vector2 center, float radius) => new CircleShape(center, radius);
    public static Shape2D Ellipse(Vector2 center, Vector2 radii) => new EllipseShape(center, radii);
    public static Shape2D RoundedRect(Rect rect, float cornerRadius) => new RoundedRectShape(rect, cornerRadius);
    public static Shape2D Polygon(IReadOnlyList<Vector2> points) => new PolygonShape(points);
    /// <summary>A thick line with round ends.</summary>
    public static Shape2D Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);

    /// <summary>A star or spiky ball: <paramref name="points"/> tips at <paramref name="outerRadius"/>, valleys at <paramref name="innerRadius"/>; the first tip points up, turned by <paramref name="rotationDegrees"/> clockwise.</summary>
    public static Shape2D Star(Vector2 center, int points, float outerRadius, float innerRadius, float rotationDegrees = 0f)
    {
        // Two tips give four corners; one would give only two, fewer than the polygon accepts.
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "a star needs at least 2 points");
        var list = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            // Corners alternate between tip and valley, half a tip spacing apart. The -90 points
            // the first one up, and because y runs down, growing angles turn clockwise. With 5
            // points, corner 1 is a valley at -90 + 36 = -54 degrees.
            float a = (rotationDegrees - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            list.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return new PolygonShape(list);
    }

    /// <summary>A regular polygon (3 = triangle) with its first corner up.</summary>
    public static Shape2D RegularPolygon(Vector2 center, int sides, float radius, float rotationDegrees = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "a polygon needs at least 3 sides");
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees - 90f) * MathF.PI / 180f + i * MathF.Tau / sides;
            list.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return new PolygonShape(list);
    }

    /// <summary>The same shape moved (drop shadows).</summary>
    public Shape2D Offset(Vector2 by) => new OffsetShape(this, by);
    /// <summary>The shape grown (positive) or shrunk (negative) by a distance; grown corners turn round.</summary>
    public Shape2D Grow(float by) => new GrownShape(this, by);
    /// <summary>Inside either shape.</summary>
    public Shape2D Union(Shape2D other) => new UnionShape(this, other);
    /// <summary>Inside this shape and outside <paramref name="hole"/>.</summary>
    public Shape2D Subtract(Shape2D hole) => new SubtractShape(this, hole);

    private sealed class CircleShape(Vector2 c, float r) : Shape2D
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
        public override Rect bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape2D
    {
        public override float Distance(Vector2 p)
        {
            // Scaled-circle distance, corrected by the gradient: close enough for anti-aliasing.
            var q = (p - c) / radii;
            float k = q.Length();
            // At the centre the gradient would be 0/0, so the nearest edge, along the shorter
            // radius, is returned directly.
            if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            // Gradient of k with respect to p; dividing by its length turns scaled units back into
            // pixels. With radii (10, 5) and p 20 right of centre, k is 2, the gradient length 0.1
            // and the result 10.
            var grad = q / (radii * k);
            return (k - 1f) / grad.Length();
        }
        public override Rect bounds => new(c.X - radii.X, c.Y - radii.Y, 2 * radii.X, 2 * radii.Y);
    }

    private sealed class RoundedRectShape(Rect rect, float radius) : Shape2D
    {
        /// <summary>
        /// Capped at half the shorter side, so opposite corner arcs cannot overlap.
        /// </summary>
        private readonly float _r = Math.Clamp(radius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        public override float Distance(Vector2 p)
        {
            var half = rect.size * 0.5f;
            // Symmetry folds p into one quadrant, measured from that corner's arc centre. For a
            // 20x10 box with radius 2, a point (11, 7) from the centre gives q = (3, 4) and
            // distance 5 - 2 = 3.
            var q = Vector2.Abs(p - rect.center) - half + new Vector2(_r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r;
        }
        public override Rect bounds => rect;
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape2D
    {
        public override float Distance(Vector2 p) => SegmentDistance(p, a, b) - r;
        public override Rect bounds => Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    private sealed class PolygonShape : Shape2D
    {
        private readonly Vector2[] _p;
        private readonly Rect _bounds;
        public PolygonShape(IReadOnlyList<Vector2> points)
        {
            if (points.Count < 3) throw new ArgumentException("a polygon needs at least 3 points", nameof(points));
            // Copied so that later edits to the caller's list cannot put the corners out of step
            // with the stored bounds.
            _p = points.ToArray();
            var min = _p[0]; var max = _p[0];
            foreach (var v in _p) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
            _bounds = Rect.FromMinMax(min, max);
        }
        public override Rect bounds => _bounds;
        public override float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            bool inside = false;
            // j trails i and starts at the last corner, which includes the closing edge.
            for (int i = 0, j = _p.Length - 1; i < _p.Length; j = i++)
            {
                var a = _p[j]; var b = _p[i];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                // Even-odd test: each edge crossed to the right of p flips the result. Comparing
                // both ends with the same strict > counts a shared corner once and skips
                // horizontal edges, so the division never meets a zero height.
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            }
            return inside ? -best : best;
        }
    }

    private sealed class OffsetShape(Shape2D inner, Vector2 by) : Shape2D
    {
        public override float Distance(Vector2 p) => inner.Distance(p - by);
        public override Rect bounds { get { var b = inner.bounds; return new Rect(b.x + by.X, b.y + by.Y, b.width, b.height); } }
    }

    private sealed class GrownShape(Shape2D inner, float by) : Shape2D
    {
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
        /// <summary>
        /// Shrinking keeps the inner box, which is loose but still holds the shape.
        /// </summary>
        public override Rect bounds => inner.bounds.Inflated(MathF.Max(0, by));
    }

    private sealed class UnionShape(Shape2D a, Shape2D b) : Shape2D
    {
        /// <summary>
        /// Inside an overlap this can understate the depth, since edges buried in the other shape
        /// still count.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
        public override Rect bounds => a.bounds.Union(b.bounds);
    }

    private sealed class SubtractShape(Shape2D a, Shape2D hole) : Shape2D
    {
        /// <summary>
        /// Negating the hole's distance swaps its inside and outside. For a radius 10 circle minus
        /// a concentric radius 6 one, a point 8 out gives max(-2, -2) = -2, and one 3 out gives
        /// max(-7, 3) = 3.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -hole.Distance(p));
        public override Rect bounds => a.bounds;
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping makes points beyond an end measure to that end; a segment of nearly no length
        // counts as point a, avoiding a division by zero.
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
