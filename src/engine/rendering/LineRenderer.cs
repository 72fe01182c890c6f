/*
 * Turns a list of points into a strip whose width and colour change from the first point to the
 * last. The list can be edited directly or through the position methods; bounds and Draw read it
 * afresh on each call, so edits need no notification. Draw fills reused buffers with a world-space
 * position, width and colour per point, then hands them to StripBuilder.
 */
using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// A polyline through <see cref="points"/> (world space, or the object's space when
/// <see cref="useWorldSpace"/> is off), its width and colour running from start to end.
/// </summary>
public sealed class LineRenderer : Renderer2D
{
    public List<Vector2> points = new();
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>When set, replaces the start/end colours along the line.</summary>
    public Gradient? colorGradient;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _widths = Array.Empty<float>();
    private Color[] _colors = Array.Empty<Color>();

    public int positionCount
    {
        get => points.Count;
        set
        {
            // Shrinking drops points from the end; growing repeats the last point, or adds zero
            // vectors to an empty list.
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(points.Count > 0 ? points[^1] : Vector2.Zero);
        }
    }

    public void SetPosition(int index, Vector2 position) => points[index] = position;
    public Vector2 GetPosition(int index) => points[index];

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
    }

    public override Rect bounds
    {
        get
        {
            // Without points, min and max below would keep their float extremes.
            if (points.Count == 0) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in points)
            {
                var w = useWorldSpace ? p : transform.TransformPoint(p);
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
            }
            // Uses half the wider end: widths 0.1 and 0.3 give 0.15.
            return Rect.FromMinMax(min, max).Inflated(MathF.Max(startWidth, endWidth) * 0.5f);
        }
    }

    internal override void Draw(WorldBatch batch)
    {
        int n = points.Count;
        // Two points are the least that form a segment, which also keeps n - 1 above zero below.
        if (n < 2 || color.a <= 0) return;
        // The buffers only grow, so entries past n may be stale; Emit is therefore given n.
        if (_points.Length < n)
        {
            int cap = Math.Max(n, _points.Length * 2);
            _points = new Vector2[cap]; _widths = new float[cap]; _colors = new Color[cap];
        }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            // Progress goes by index, not distance: with five points, the second is at 0.25
            // however far away it lies.
            float t = n == 1 ? 0 : (float)i / (n - 1);
            _points[i] = useWorldSpace ? points[i] : Vector2.Transform(points[i], m);
            _widths[i] = startWidth + (endWidth - startWidth) * t;
            _colors[i] = (colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t)) * color;
        }
        StripBuilder.Emit(batch, _points, _widths, _colors, n, loop);
    }
}
