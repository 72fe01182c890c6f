using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>An open polyline in local space, solid from both sides, one fixture per segment. Repeated points are dropped.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };
    private Vector2[] _snapPoints = Array.Empty<Vector2>();

    public int pointCount => points?.Length ?? 0;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        if (points == null || points.Length < 2) return;
        var v = new Vertices(points.Length);
        // The physics library needs consecutive chain points apart (a curve joining two
        // segments repeats the joint).
        const float minGap = 0.005f;
        foreach (var p in points)
        {
            var q = Map(toBody, p + offset);
            if (v.Count > 0)
            {
                var last = v[v.Count - 1];
                float dx = q.X - last.X, dy = q.Y - last.Y;
                if (dx * dx + dy * dy < minGap * minGap) continue;
            }
            v.Add(q);
        }
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else if (v.Count > 2)
        {
            // One edge per segment, each knowing its neighbours (so the ball glides over the
            // joints as along a chain), rather than the chain itself: the library collides with a
            // chain through one static scratch edge shared by every world in the process, so
            // worlds stepped on other threads at the same time would bend each other's contacts.
            var chain = new ChainShape(v, false);
            for (int i = 0; i < chain.ChildCount; i++) shapes.Add(chain.GetChildEdge(i));
        }
    }

    private protected override bool ShapeParametersChanged() => PointsChanged();

    internal bool PointsChanged()
    {
        if (points == null) return _snapPoints.Length != 0;
        if (points.Length != _snapPoints.Length) return true;
        // Asked every step: the points are compared as memory, which is quick for long chains,
        // and a point rewritten with an equal value (0 for -0) only rebuilds once.
        return !MemoryMarshal.AsBytes(points.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(_snapPoints.AsSpan()));
    }

    private protected override void SnapshotShapeParameters() =>
        _snapPoints = points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone();
}
