using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: points dropped as it moves, each fading out over
/// <see cref="time"/> seconds of game time, the width running from <see cref="startWidth"/> at
/// the object to <see cref="endWidth"/> at the tail. Recording runs headless too.
/// </summary>
public sealed class TrailRenderer : Renderer2D
{
    public new float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>When set, colours the trail from the head (0) to the tail (1), replacing start/end colours.</summary>
    public Gradient? colorGradient;
    /// <summary>World distance the object moves before a new point is dropped.</summary>
    public float minVertexDistance = 0.05f;
    /// <summary>Off: no new points (the trail shrinks away).</summary>
    public bool emitting = true;

    private const int Capacity = 512;
    // A ring of recorded points, oldest at _start.
    private readonly Vector2[] _pos = new Vector2[Capacity];
    private readonly double[] _stamp = new double[Capacity];
    // The physics step each point was dropped after: while the object is drawn between its last
    // two steps, points from after the latest step lie ahead of the drawn object and wait.
    private readonly int[] _step = new int[Capacity];
    private int _start, _count;
    private readonly Vector2[] _drawPoints = new Vector2[Capacity + 1];
    private readonly float[] _drawWidths = new float[Capacity + 1];
    private readonly Color[] _drawColors = new Color[Capacity + 1];

    public int pointCount => _count;

    /// <summary>Forgets every point (after a teleport, so no streak joins the old and new places).</summary>
    public void Clear() { _start = 0; _count = 0; }

    public override void LateUpdate()
    {
        double now = runtime.time.time;
        while (_count > 0 && now - _stamp[_start] > time) { _start = (_start + 1) % Capacity; _count--; }
        if (!emitting) return;
        var p = transform.position;
        if (_count > 0 && Vector2.Distance(_pos[(_start + _count - 1) % Capacity], p) < minVertexDistance) return;
        if (_count == Capacity) { _start = (_start + 1) % Capacity; _count--; }
        int i = (_start + _count) % Capacity;
        _pos[i] = p;
        _stamp[i] = now;
        _step[i] = runtime.interpolation.stepIndex;
        _count++;
    }

    public override Rect bounds
    {
        get
        {
            var head = transform.position;
            var min = head; var max = head;
            for (int k = 0; k < _count; k++) { var p = _pos[(_start + k) % Capacity]; min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return Rect.FromMinMax(min, max).Inflated(MathF.Max(startWidth, endWidth) * 0.5f);
        }
    }

    internal override void Draw(WorldBatch batch)
    {
        if (_count == 0 || color.a <= 0 || time <= 0) return;
        double now = runtime.time.time;
        var poses = runtime.interpolation;
        int aheadFromStep = poses.Blends(transform) ? poses.stepIndex : int.MaxValue;
        int n = 0;
        for (int k = 0; k < _count; k++)
        {
            int i = (_start + k) % Capacity;
            if (_step[i] >= aheadFromStep) break;
            Add(ref n, _pos[i], (float)((now - _stamp[i]) / time));
        }
        var head = transform.position;
        if (n == 0 || (emitting && Vector2.Distance(head, _drawPoints[n - 1]) > 1e-4f)) Add(ref n, head, 0f);
        if (n < 2) return;
        StripBuilder.Emit(batch, _drawPoints, _drawWidths, _drawColors, n, loop: false);
    }

    private void Add(ref int n, Vector2 p, float age)
    {
        age = Math.Clamp(age, 0f, 1f);
        _drawPoints[n] = p;
        _drawWidths[n] = startWidth + (endWidth - startWidth) * age;
        _drawColors[n] = (colorGradient?.Evaluate(age) ?? Color.Lerp(startColor, endColor, age)) * color;
        n++;
    }
}
