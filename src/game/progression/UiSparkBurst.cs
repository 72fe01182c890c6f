using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Progression;

/// <summary>
/// A burst of sparks on a screen (a purchase, a reward): small pictures fly out from the middle,
/// shrink and fade over <see cref="duration"/> seconds of real time, then the object goes. It runs
/// in real time so it plays over a frozen game too.
/// </summary>
public sealed class UiSparkBurst : Component
{
    public int count = 18;
    public float duration = 0.9f;
    public float distance = 260f;
    public float sparkSize = 44f;
    public Engine.Rendering.Sprite? sprite;
    public Color[] colors = { Color.FromHex("#FFF6C2"), Color.FromHex("#FFD23F"), Color.FromHex("#7FE7FF") };

    private RectTransform[] _sparks = Array.Empty<RectTransform>();
    private Image[] _images = Array.Empty<Image>();
    private Vector2[] _directions = Array.Empty<Vector2>();
    private float _age;

    public override void Start()
    {
        _sparks = new RectTransform[count];
        _images = new Image[count];
        _directions = new Vector2[count];
        using (runtime.BeginBuild())
        {
            for (int i = 0; i < count; i++)
            {
                var go = runtime.CreateObject("Spark", transform);
                _sparks[i] = go.AddComponent<RectTransform>();
                _sparks[i].sizeDelta = new Vector2(sparkSize);
                _images[i] = go.AddComponent<Image>();
                _images[i].sprite = sprite;
                _images[i].preserveAspect = true;
                _images[i].raycastTarget = false;
                _images[i].color = colors.Length == 0 ? Color.white : colors[i % colors.Length];
                // Evenly round, each a little off its neighbours so the ring does not look drawn.
                float angle = i * MathF.Tau / count + random.Range(-0.15f, 0.15f);
                _directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * random.Range(0.6f, 1f);
            }
        }
    }

    public override void Update()
    {
        _age += time.unscaledDeltaTime;
        float t = Math.Clamp(_age / duration, 0f, 1f);
        float out_ = 1f - (1f - t) * (1f - t) * (1f - t);
        for (int i = 0; i < _sparks.Length; i++)
        {
            _sparks[i].anchoredPosition = _directions[i] * distance * out_;
            _sparks[i].sizeDelta = new Vector2(sparkSize * (1f - 0.7f * t));
            _images[i].color = _images[i].color.WithAlpha(1f - t);
        }
        if (t >= 1f) Destroy(gameObject);
    }
}
