using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// A chain of cubic Bézier segments turned into a polyline: the polyline is the object's edge
/// collider (solid, or deadly when the object is an enemy) and its drawn line. Curves are authored
/// as control points (the segments' ends) and handler points (two per segment); the editing
/// operations keep the two lists in step.
///
/// The drawn line holds world positions (the object's position plus the sampled point, with x
/// reversed for a mirrored tile), so it shows the curve exactly where the collider lies in a tile
/// that is mirrored by its scale. A content file stores only the points: the curve is drawn on
/// its first frame, when its tile has been placed and mirrored; the challenge sequencer draws the
/// deadly ones again with the tile's mirroring.
/// </summary>
public sealed class BezierCurveCollider2D : Component, ICurveRedraw
{
    public const int DefaultSmoothness = 15;

    public List<Vector2> controlPoints = new();
    public List<Vector2> handlerPoints = new();
    /// <summary>Equal steps of t per segment (authored between 3 and 36).</summary>
    public int smoothness = DefaultSmoothness;
    public bool initialized;
    /// <summary>Width of the drawn line, world units.</summary>
    public float lineWidth = 0.5f;

    public EdgeCollider2D? edge;
    public LineRenderer? line;
    /// <summary>The polyline built by the last <see cref="drawCurve"/>, in local coordinates.</summary>
    public List<Vector2> pts = new();

    private bool _drawn;

    public override void Start()
    {
        // A redraw before the first frame (the sequencer's dressing) already placed the line.
        if (!_drawn) drawCurve(transform.MirrorSign < 0);
    }

    /// <summary>u³·P0 + 3u²t·H0 + 3ut²·H1 + t³·P1 with u = 1 − t, in 32-bit floats.</summary>
    public static Vector2 CalculateBezierPoint(float t, Vector2 controlP0, Vector2 handlerP0, Vector2 handlerP1, Vector2 controlP1)
    {
        float u = 1f - t;
        float tt = t * t, uu = u * u;
        float uuu = uu * u, ttt = tt * t;
        return uuu * controlP0 + 3f * uu * t * handlerP0 + 3f * u * tt * handlerP1 + ttt * controlP1;
    }

    /// <summary>Appends one segment: its start, smoothness − 1 inner samples, its end.</summary>
    public void drawSegment(Vector2 cPt1, Vector2 cPt2, Vector2 hPt1, Vector2 hPt2)
    {
        pts.Add(cPt1);
        for (int i = 1; i < smoothness; i++)
        {
            float t = 1f / smoothness * i;
            pts.Add(CalculateBezierPoint(t, cPt1, hPt1, hPt2, cPt2));
        }
        pts.Add(cPt2);
    }

    /// <summary>Rebuilds the polyline, the edge collider (always unmirrored, local) and the drawn line.</summary>
    public void drawCurve(bool isMirroredX)
    {
        _drawn = true;
        pts = new List<Vector2>();
        edge = GetComponent<EdgeCollider2D>() ?? gameObject.AddComponent<EdgeCollider2D>();
        if (line == null || line.destroyed)
        {
            line = GetComponent<LineRenderer>();
            if (line == null)
            {
                line = gameObject.AddComponent<LineRenderer>();
                line.startWidth = lineWidth;
                line.endWidth = lineWidth;
            }
        }
        // World positions: see the class comment.
        line.useWorldSpace = true;

        int count = controlPoints.Count;
        if (count == 2)
        {
            drawSegment(controlPoints[0], controlPoints[1], Handler(0), Handler(1));
        }
        else if (count > 2)
        {
            for (int i = 0; i < count - 1; i++)
                drawSegment(controlPoints[i], controlPoints[i + 1], Handler(2 * i), Handler(2 * i + 1));
        }

        edge.points = pts.ToArray();

        var p = transform.position;
        line.positionCount = pts.Count;
        for (int i = 0; i < pts.Count; i++)
        {
            var q = pts[i];
            line.SetPosition(i, isMirroredX ? new Vector2(p.X - q.X, p.Y + q.Y) : new Vector2(p.X + q.X, p.Y + q.Y));
        }
    }

    // The editing operations keep two handlers per segment; a hand-written list that falls short
    // bends the missing end straight at its control point rather than failing the whole tile.
    private Vector2 Handler(int index)
    {
        if (index < handlerPoints.Count) return handlerPoints[index];
        int segment = index / 2;
        int end = Math.Min(segment + (index % 2), controlPoints.Count - 1);
        return controlPoints[end];
    }

    /// <summary>Makes the default curve (one arch of width 4) unless the curve is already set up.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        smoothness = DefaultSmoothness;
        controlPoints = new List<Vector2> { new(0, 0), new(4, 0) };
        handlerPoints = new List<Vector2> { new(0, 4), new(4, 4) };
        drawCurve(false);
    }

    /// <summary>
    /// Adds a segment of width 4 at the end, level with the last control point; its handles bend
    /// the other way from the last handle (below when that one is above, above otherwise).
    /// </summary>
    public void addControlPoint()
    {
        if (controlPoints.Count == 0) { Init(); return; }
        var last = controlPoints[^1];
        float h = handlerPoints.Count > 0 ? handlerPoints[^1].Y : last.Y;
        float c = h > last.Y ? last.Y - 4f : last.Y + 4f;
        handlerPoints.Add(new Vector2(last.X, c));
        controlPoints.Add(new Vector2(last.X + 4f, last.Y));
        handlerPoints.Add(new Vector2(last.X + 4f, c));
        drawCurve(false);
    }

    /// <summary>Removes the last segment while more than one remains (the curve is not redrawn).</summary>
    public void removeControlPoint()
    {
        if (controlPoints.Count <= 2) return;
        controlPoints.RemoveAt(controlPoints.Count - 1);
        int drop = Math.Min(2, handlerPoints.Count);
        handlerPoints.RemoveRange(handlerPoints.Count - drop, drop);
    }
}
