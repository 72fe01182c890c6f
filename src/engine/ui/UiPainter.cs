using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>
/// Draws graphics in their own element space: it carries the element's rectangle and its matrix to
/// game-view pixels, and hands pixel rectangles to the render system's overlay primitives.
/// Rotation is kept for pictures and plain rectangles; fills and text are drawn upright.
/// </summary>
public sealed class UiPainter
{
    private RenderSystem? _render;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private static Sprite? _white;

    /// <summary>While set (a shadow pass), graphics draw in this colour, keeping their own opacity on top of it.</summary>
    internal Color? colorOverride;

    /// <summary>The colour a graphic should draw with: its own, or the shadow's.</summary>
    public Color Resolve(Color own) => colorOverride is { } c ? c.WithAlpha(c.a * own.a) : own;

    /// <summary>The current element's rectangle in its own space (relative to its pivot, y up).</summary>
    public Rect currentRect { get; private set; }

    private RenderSystem render => _render ?? throw new InvalidOperationException("UI drawing outside a canvas overlay");

    /// <summary>A plain white picture for rotated rectangles and fills without a sprite.</summary>
    private static Sprite white => _white ??= MakeWhite();

    private static Sprite MakeWhite()
    {
        var img = new PixelImage(4, 4);
        Array.Fill(img.rgba, (byte)255);
        return new Sprite("ui-white", img);
    }

    internal void Begin(RenderSystem renderSystem)
    {
        // Mirrored elements and clockwise fills wind their triangles the other way: the render
        // system draws its targets with both faces, so the canvas needs no state of its own (and
        // its quads stay in the batch of what was drawn before).
        _render = renderSystem;
    }

    internal void End()
    {
        _render = null;
    }

    internal void SetElement(Canvas canvas, Rect rect, Matrix3x2 elementToCanvas)
    {
        currentRect = rect;
        _toScreen = elementToCanvas * canvas.canvasToScreenMatrix;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _toScreen);

    /// <summary>Game-view pixels per unit of the element's space, vertically (text sizes follow it).</summary>
    public float pixelScale => MathF.Sqrt(_toScreen.M21 * _toScreen.M21 + _toScreen.M22 * _toScreen.M22);
    private float pixelScaleX => MathF.Sqrt(_toScreen.M11 * _toScreen.M11 + _toScreen.M12 * _toScreen.M12);

    /// <summary>
    /// The element-space rectangle as an upright pixel rectangle, the clockwise screen rotation that
    /// turns it into place about the element's pivot, and that pivot as a fraction of the rectangle.
    /// </summary>
    private Rect ScreenBox(Rect r, out float rotation, out Vector2 pivot)
    {
        float sx = pixelScaleX, sy = pixelScale;
        var origin = ToScreen(Vector2.Zero);
        var box = new Rect(origin.X + r.xMin * sx, origin.Y - r.yMax * sy, r.width * sx, r.height * sy);
        pivot = new Vector2(r.width == 0 ? 0 : -r.xMin / r.width, r.height == 0 ? 0 : r.yMax / r.height);
        // The element's x axis on screen; y down turns a counter-clockwise angle into a clockwise one.
        rotation = MathF.Atan2(_toScreen.M12, _toScreen.M11) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 0.01f) rotation = 0f;
        return box;
    }

    /// <summary>A plain rectangle with corners rounded by <paramref name="cornerRadius"/> (element units).</summary>
    public void FillRect(Rect r, Color color, float cornerRadius = 0f)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var box = ScreenBox(r, out float rotation, out var pivot);
        if (rotation == 0f) render.DrawRoundedRect(box, cornerRadius * pixelScale, color);
        else render.DrawSprite(white, box, color, rotation, pivot);
    }

    /// <summary>
    /// The pixel box <see cref="FillRect"/> fills with square corners and no turn, when it does:
    /// there an opaque colour replaces every pixel under it.
    /// </summary>
    internal bool SquareBox(Rect r, float cornerRadius, out Rect box)
    {
        box = default;
        if (r.width <= 0 || r.height <= 0) return false;
        box = ScreenBox(r, out float rotation, out _);
        return rotation == 0f && Math.Clamp(cornerRadius * pixelScale, 0f, MathF.Min(box.width, box.height) * 0.5f) < 0.5f;
    }

    public void DrawSprite(Rect r, Sprite sprite, Color color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var box = ScreenBox(r, out float rotation, out var pivot);
        render.DrawSprite(sprite, box, color, rotation, pivot);
    }

    public void DrawFilled(Rect r, Sprite? sprite, Color color, FillMethod method, float amount, FillOrigin origin, bool clockwise)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var box = ScreenBox(r, out _, out _);
        render.DrawSpriteFilled(sprite ?? white, box, color, method, amount, origin, clockwise);
    }

    /// <summary>A text label laid out in its rectangle at its final pixel size.</summary>
    public void DrawText(Text label, Color color)
    {
        if (!TextSize(label, out var box, out var style, out float sizePx)) return;
        int anchor = (int)label.alignment;
        var horizontal = (anchor % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        var vertical = (anchor / 3) switch { 0 => VerticalAlignment.Top, 1 => VerticalAlignment.Middle, _ => VerticalAlignment.Bottom };
        render.DrawText(label.text, box, sizePx, color, horizontal, vertical, style, label.wrap);
    }

    /// <summary>Starts rasterising the font the label will be drawn with (<see cref="RenderSystem.PrepareText"/>).</summary>
    internal void PrepareText(Text label)
    {
        if (TextSize(label, out _, out var style, out float sizePx)) render.PrepareText(style, sizePx);
    }

    /// <summary>Where and how large the label's text is drawn in the current element; false when it is not drawn at all.</summary>
    private bool TextSize(Text label, out Rect box, out FontStyle style, out float sizePx)
    {
        var r = currentRect;
        float scale = pixelScale;
        box = default;
        style = label.bold ? FontStyle.Bold : FontStyle.Regular;
        sizePx = 0f;
        if (scale <= 0 || r.width <= 0 || r.height <= 0) return false;
        box = ScreenBox(r, out _, out _);
        sizePx = label.autoSize ? FitSize(label, box, scale, style) : label.fontSize * scale;
        return sizePx >= 1f;
    }

    /// <summary>The largest size between the label's minimum and its font size at which the text fits the box.</summary>
    internal float FitSize(Text label, Rect box, float scale, FontStyle style)
    {
        float max = Math.Min(label.maxFontSize, label.fontSize) * scale;
        float min = Math.Max(1f, label.minFontSize * scale);
        if (max <= min) return min;
        if (Fits(label, max, box, style)) return max;
        float lo = min, hi = max;
        for (int i = 0; i < 10 && hi - lo > 0.5f; i++)
        {
            float mid = (lo + hi) / 2;
            if (Fits(label, mid, box, style)) lo = mid; else hi = mid;
        }
        return MathF.Floor(lo);
    }

    private bool Fits(Text label, float sizePx, Rect box, FontStyle style)
    {
        var size = render.MeasureText(label.text, sizePx, style, label.wrap ? box.width : 0f);
        return size.X <= box.width + 0.5f && size.Y <= box.height + 0.5f;
    }
}
