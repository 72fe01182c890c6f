using Riftball.Engine.Animation;

namespace Riftball.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, text labels). A graphic is drawn with
/// <see cref="color"/> times its cross-fade tint (buttons fade it between their state colours)
/// times the alpha of the canvas groups above it. With <see cref="raycastTarget"/> it catches the
/// pointer inside its rectangle.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    private RectTransform? _rect;
    private Color _tint = Color.white, _tintFrom = Color.white, _tintTo = Color.white;
    private float _fadeElapsed, _fadeDuration;
    private bool _fadeUnscaled;

    // Most graphics are not fading on most frames; while one is not, the frame loop skips its Update.
    private bool fading
    {
        get => !updateIdle;
        set => updateIdle = !value;
    }

    protected Graphic() => fading = false;

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The multiplier set by cross-fades (white when none ran).</summary>
    public Color crossFadeTint => _tint;

    Color IColorTarget.animatedColor { get => color; set => color = value; }

    public override void Awake() => _ = rectTransform;

    /// <summary>
    /// Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (game time, or
    /// real time with <paramref name="ignoreTimeScale"/>). Without <paramref name="useAlpha"/> the tint's alpha stays.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0f || !gameObject.activeInHierarchy)
        {
            _tint = target;
            fading = false;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        fading = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(_tint.WithAlpha(alpha), duration, ignoreTimeScale, useAlpha: true);

    // Sealed: the frame loop skips this while no fade runs, which would skip a subclass's own work too.
    public sealed override void Update() => AdvanceFade();

    internal void AdvanceFade()
    {
        if (!fading) return;
        _fadeElapsed += _fadeUnscaled ? time.unscaledDeltaTime : time.frameDeltaTime;
        float t = _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) fading = false;
    }

    /// <summary>The colour the graphic is drawn with under the given group alpha.</summary>
    public Color FinalColor(float groupAlpha)
    {
        var c = color * _tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Whether a point of the graphic's own space catches the pointer (the whole rectangle by default).</summary>
    public virtual bool HitsLocalPoint(System.Numerics.Vector2 local) => RectTransform.ContainsInclusive(rectTransform.rect, local);

    /// <summary>Draws the graphic; <paramref name="groupAlpha"/> is the product of the canvas groups above it.</summary>
    protected internal abstract void Draw(UiPainter painter, float groupAlpha);
}
