/*
 * Start records the label's resting position, and Update recomputes height and alpha from its age
 * each frame, so frame rate does not alter the path.
 */
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>A label that rises and fades over <see cref="duration"/> seconds of real time, then goes (a reward's "+50").</summary>
public sealed class FloatUpAndFade : Component
{
    public float duration = 1.2f;
    public float rise = 160f;

    private RectTransform? _rect;
    private Text? _text;
    private Vector2 _start;
    private float _age;

    public override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _text = GetComponentInChildren<Text>();
        if (_rect != null) _start = _rect.anchoredPosition;
    }

    public override void Update()
    {
        _age += time.unscaledDeltaTime;
        float t = Math.Clamp(_age / duration, 0f, 1f);
        // Rises fast, then slows: at t = 0.5 it is already 0.75 of the way, 120 of 160.
        if (_rect != null) _rect.anchoredPosition = _start + new Vector2(0, rise * (1f - (1f - t) * (1f - t)));
        // Stays opaque until t = 0.6, then fades evenly: t = 0.8 gives alpha 0.5.
        if (_text != null) _text.color = _text.color.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        if (t >= 1f) Destroy(gameObject);
    }
}
