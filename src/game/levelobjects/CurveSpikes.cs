using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>
/// Spikes along a deadly curve, so it reads as a hazard at a glance and not as one more ledge:
/// small teeth set on both sides of the polyline at even steps, as children in the curve's own
/// space (a mirrored tile mirrors them with it). They wear the colour of the curve's line, which
/// the palette dressing sets.
/// </summary>
public sealed class CurveSpikes : Component
{
    /// <summary>World units between two teeth on the same side.</summary>
    public float spacing = 0.9f;
    public float size = 0.7f;

    private readonly List<SpriteRenderer> _teeth = new();
    private LineRenderer? _line;
    private Color _shown;

    public override void Start()
    {
        var curve = GetComponent<BezierCurveCollider2D>();
        _line = GetComponent<LineRenderer>();
        var sprite = runtime.assets.TryGet<Sprite>(DeviceArt.Spike);
        if (curve == null || sprite == null || curve.pts.Count < 2) return;

        float along = spacing * 0.5f;
        int side = 1;
        for (int i = 0; i + 1 < curve.pts.Count; i++)
        {
            var a = curve.pts[i];
            var b = curve.pts[i + 1];
            float length = Vector2.Distance(a, b);
            if (length < 1e-4f) continue;
            var dir = (b - a) / length;
            var normal = new Vector2(-dir.Y, dir.X);
            while (along <= length)
            {
                var at = a + dir * along;
                AddTooth(sprite, at, normal * side);
                side = -side;
                along += spacing * 0.5f;
            }
            along -= length;
        }
        _shown = default;
    }

    private void AddTooth(Sprite sprite, Vector2 at, Vector2 outward)
    {
        var tooth = runtime.CreateObject("Spike", transform);
        tooth.layer = gameObject.layer;
        tooth.transform.localPosition = at + outward * (size * 0.35f);
        // The picture points up: turn it to point away from the curve.
        tooth.transform.localRotation = MathF.Atan2(outward.Y, outward.X) * (180f / MathF.PI) - 90f;
        tooth.transform.localScale = new Vector2(size);
        var r = tooth.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = (_line?.sortingOrder ?? 5) - 1;
        _teeth.Add(r);
    }

    public override void LateUpdate()
    {
        if (_line == null || _teeth.Count == 0 || _line.startColor == _shown) return;
        _shown = _line.startColor;
        foreach (var t in _teeth) t.color = _shown;
    }
}
