using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Services;

namespace Riftball.Presentation;

/// <summary>
/// On a canvas: while a banner takes the bottom strip of the view, the elements held to the
/// bottom edge (the steering buttons, bottom rows of buttons) rise just clear of it, so no control
/// is ever under the banner and nothing moves further than it must.
/// </summary>
public sealed class KeepClearOfBanner : Component
{
    private readonly List<RectTransform> _lifted = new();
    private readonly List<float> _restingY = new();
    private readonly List<float> _restingBottom = new();

    /// <summary>Canvas units kept between the banner and an element above it.</summary>
    public float margin = 16f;
    private IAdScreenSpace? _adSpace;
    private Canvas? _canvas;
    private float _appliedLift = -1f;

    public override void Start()
    {
        _canvas = GetComponent<Canvas>();
        _adSpace = runtime.FindFirst<IAdScreenSpace>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var rect = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rect == null || rect.anchorMin.Y != 0f || rect.anchorMax.Y != 0f) continue;
            _lifted.Add(rect);
            _restingY.Add(rect.anchoredPosition.Y);
            _restingBottom.Add(rect.anchoredPosition.Y - rect.pivot.Y * rect.sizeDelta.Y);
        }
        Apply();
    }

    public override void LateUpdate() => Apply();

    /// <summary>The banner's height in this canvas's units (0 without a banner).</summary>
    public float lift => _adSpace == null || _canvas == null ? 0f : _adSpace.bottomFraction * _canvas.canvasSize.Y;

    private void Apply()
    {
        float now = lift;
        if (now == _appliedLift) return;
        _appliedLift = now;
        for (int i = 0; i < _lifted.Count; i++)
        {
            var rect = _lifted[i];
            float rise = now > 0f ? Math.Max(0f, now + margin - _restingBottom[i]) : 0f;
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, _restingY[i] + rise);
        }
    }
}
