using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Drawing primitives for overlays, in game-view pixels (origin top-left, y down). They draw
/// only while a frame is drawn with a window; headless they do nothing.
/// </summary>
public sealed partial class RenderSystem
{
    private PixelImage? _disc;
    private const int DiscSize = 128;
    private readonly Vector2[] _fillPoints = new Vector2[80];
    private readonly Stack<(int x, int y, int w, int h)> _clips = new();
    private int _clipDepth;

    /// <summary>Size of the game view in pixels (what overlays draw on).</summary>
    public int viewWidth => _runtime.screenWidth;
    public int viewHeight => _runtime.screenHeight;

    /// <summary>A white anti-aliased disc filling its picture; corners and circles are cut from it.</summary>
    public PixelImage discImage => _disc ??= Canvas2D.Disc(DiscSize);

    private static Vector2 Rotate(Vector2 p, Vector2 about, float cos, float sin)
    {
        var d = p - about;
        return about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (!hasWindow || color.a <= 0) return;
        var c = WorldBatch.ToRaylib(color);
        _batch.ColorQuad(rect.min, new Vector2(rect.xMax, rect.y), rect.max, new Vector2(rect.x, rect.yMax), c, c, c, c);
    }

    /// <summary>A rectangle whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void DrawRectGradient(Rect rect, Color top, Color bottom)
    {
        if (!hasWindow) return;
        var t = WorldBatch.ToRaylib(top);
        var b = WorldBatch.ToRaylib(bottom);
        _batch.ColorQuad(rect.min, new Vector2(rect.xMax, rect.y), rect.max, new Vector2(rect.x, rect.yMax), t, t, b, b);
    }

    /// <summary>A rectangle with round corners of <paramref name="cornerRadius"/> pixels and anti-aliased edges.</summary>
    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color)
    {
        if (!hasWindow || color.a <= 0 || rect.width <= 0 || rect.height <= 0) return;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        if (r < 0.5f) { DrawRect(rect, color); return; }
        var tex = RegionFor(discImage);
        var c = WorldBatch.ToRaylib(color);
        float x0 = rect.x, x1 = rect.x + r, x2 = rect.xMax - r, x3 = rect.xMax;
        float y0 = rect.y, y1 = rect.y + r, y2 = rect.yMax - r, y3 = rect.yMax;
        // Nine pieces: the corners are quarters of the disc, the rest samples its solid middle.
        Piece(tex, x0, y0, x1, y1, 0f, 0f, 0.5f, 0.5f, c);
        Piece(tex, x2, y0, x3, y1, 0.5f, 0f, 1f, 0.5f, c);
        Piece(tex, x0, y2, x1, y3, 0f, 0.5f, 0.5f, 1f, c);
        Piece(tex, x2, y2, x3, y3, 0.5f, 0.5f, 1f, 1f, c);
        Piece(tex, x1, y0, x2, y1, 0.5f, 0f, 0.5f, 0.5f, c);
        Piece(tex, x1, y2, x2, y3, 0.5f, 0.5f, 0.5f, 1f, c);
        Piece(tex, x0, y1, x1, y2, 0f, 0.5f, 0.5f, 0.5f, c);
        Piece(tex, x2, y1, x3, y2, 0.5f, 0.5f, 1f, 0.5f, c);
        Piece(tex, x1, y1, x2, y2, 0.5f, 0.5f, 0.5f, 0.5f, c);
    }

    private void Piece(in TextureRegion tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        _batch.Quad(tex, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), u0, v0, u1, v1, c);
    }

    private readonly Vector2[] _outline = new Vector2[72];
    private readonly float[] _outlineWidths = new float[72];
    private readonly Color[] _outlineColors = new Color[72];

    /// <summary>The border line of a rounded rectangle, <paramref name="thickness"/> pixels wide, centred on its edge.</summary>
    public void DrawRoundedRectOutline(Rect rect, float cornerRadius, float thickness, Color color)
    {
        if (!hasWindow || color.a <= 0 || thickness <= 0 || rect.width <= 0 || rect.height <= 0) return;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        const int perCorner = 17;
        int n = 0;
        // Corners clockwise on screen from the top-left, each a quarter arc (a point when r is 0).
        Span<Vector2> centers = stackalloc Vector2[] { new(rect.x + r, rect.y + r), new(rect.xMax - r, rect.y + r), new(rect.xMax - r, rect.yMax - r), new(rect.x + r, rect.yMax - r) };
        for (int c = 0; c < 4; c++)
        {
            float start = MathF.PI + c * MathF.PI * 0.5f;
            for (int k = 0; k <= perCorner; k++)
            {
                float a = start + k * (MathF.PI * 0.5f) / perCorner;
                _outline[n++] = centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        Outline(n, thickness, color);
    }

    /// <summary>A circle's outline, <paramref name="thickness"/> pixels wide.</summary>
    public void DrawRing(Vector2 center, float radius, float thickness, Color color)
    {
        if (!hasWindow || color.a <= 0 || thickness <= 0 || radius <= 0) return;
        int n = _outline.Length;
        for (int k = 0; k < n; k++)
        {
            float a = k * MathF.Tau / n;
            _outline[k] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Outline(n, thickness, color);
    }

    private void Outline(int n, float thickness, Color color)
    {
        for (int i = 0; i < n; i++) { _outlineWidths[i] = thickness; _outlineColors[i] = color; }
        StripBuilder.Emit(_batch, _outline, _outlineWidths, _outlineColors, n, loop: true);
    }

    /// <summary>An anti-aliased filled circle.</summary>
    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (!hasWindow || radius <= 0 || color.a <= 0) return;
        var tex = RegionFor(discImage);
        var c = WorldBatch.ToRaylib(color);
        _batch.Quad(tex, center + new Vector2(-radius, -radius), center + new Vector2(radius, -radius), center + new Vector2(radius, radius), center + new Vector2(-radius, radius), 0, 0, 1, 1, c);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!hasWindow || color.a <= 0) return;
        var d = to - from;
        float len = d.Length();
        if (len <= 1e-5f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        var c = WorldBatch.ToRaylib(color);
        _batch.ColorQuad(from + n, to + n, to - n, from - n, c, c, c, c);
    }

    /// <summary>A sprite stretched over a rectangle, tinted (alpha included).</summary>
    public void DrawSprite(Sprite? sprite, Rect rect, Color tint) => DrawSprite(sprite, rect, tint, 0f, new Vector2(0.5f, 0.5f));

    /// <summary>A sprite stretched over a rectangle and turned by <paramref name="rotationDegrees"/> (clockwise on screen) about a point given in 0..1 of the rectangle.</summary>
    public void DrawSprite(Sprite? sprite, Rect rect, Color tint, float rotationDegrees, Vector2 pivot)
    {
        if (!hasWindow || sprite == null || tint.a <= 0 || !TryGetTexture(sprite, out var tex, out bool bottomFirst)) return;
        float v0 = bottomFirst ? 1f : 0f, v1 = bottomFirst ? 0f : 1f;
        Vector2 tl = rect.min, tr = new(rect.xMax, rect.y), br = rect.max, bl = new(rect.x, rect.yMax);
        if (rotationDegrees != 0)
        {
            var about = new Vector2(rect.x + pivot.X * rect.width, rect.y + pivot.Y * rect.height);
            float a = rotationDegrees * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
            tl = Rotate(tl, about, cos, sin); tr = Rotate(tr, about, cos, sin); br = Rotate(br, about, cos, sin); bl = Rotate(bl, about, cos, sin);
        }
        _batch.Quad(tex, tl, tr, br, bl, 0, v0, 1, v1, WorldBatch.ToRaylib(tint));
    }

    /// <summary>
    /// A sprite drawn as nine pieces: corners of <paramref name="border"/> sprite pixels keep their
    /// shape (scaled by <paramref name="borderScale"/>), edges and middle stretch.
    /// </summary>
    public void DrawSpriteSliced(Sprite? sprite, Rect rect, float border, float borderScale, Color tint)
    {
        if (!hasWindow || sprite == null || tint.a <= 0 || !TryGetTexture(sprite, out var tex, out bool bottomFirst)) return;
        float bu = Math.Clamp(border / sprite.pixelWidth, 0f, 0.5f), bv = Math.Clamp(border / sprite.pixelHeight, 0f, 0.5f);
        float b = MathF.Min(border * borderScale, MathF.Min(rect.width, rect.height) * 0.5f);
        Span<float> xs = stackalloc float[] { rect.x, rect.x + b, rect.xMax - b, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.y, rect.y + b, rect.yMax - b, rect.yMax };
        Span<float> us = stackalloc float[] { 0, bu, 1 - bu, 1 };
        Span<float> vs = bottomFirst ? stackalloc float[] { 1, 1 - bv, bv, 0f } : stackalloc float[] { 0, bv, 1 - bv, 1f };
        var c = WorldBatch.ToRaylib(tint);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Piece(tex, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
    }

    /// <summary>
    /// Part of a sprite, as a bar or a clock sweep: <paramref name="amount"/> in [0, 1] of it shows,
    /// starting at <paramref name="origin"/>; radial fills sweep clockwise when <paramref name="clockwise"/>.
    /// </summary>
    public void DrawSpriteFilled(Sprite? sprite, Rect rect, Color tint, FillMethod method, float amount, FillOrigin origin, bool clockwise = true)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (!hasWindow || sprite == null || tint.a <= 0 || amount <= 0 || !TryGetTexture(sprite, out var tex, out bool bottomFirst)) return;
        if (amount >= 1f) { DrawSprite(sprite, rect, tint); return; }
        var c = WorldBatch.ToRaylib(tint);
        float V(float v) => bottomFirst ? 1 - v : v;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.width * amount;
                float x0 = origin == FillOrigin.Right ? rect.xMax - w : rect.x;
                float u0 = (x0 - rect.x) / rect.width, u1 = u0 + amount;
                Piece(tex, x0, rect.y, x0 + w, rect.yMax, u0, V(0), u1, V(1), c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.height * amount;
                float y0 = origin == FillOrigin.Top ? rect.y : rect.yMax - h;
                float v0 = (y0 - rect.y) / rect.height, v1 = v0 + amount;
                Piece(tex, rect.x, y0, rect.xMax, y0 + h, 0, V(v0), 1, V(v1), c);
                break;
            }
            default:
                DrawRadialFill(tex, rect, c, amount, origin, clockwise, bottomFirst);
                break;
        }
    }

    private void DrawRadialFill(in TextureRegion tex, Rect rect, Raylib_cs.Color c, float amount, FillOrigin origin, bool clockwise, bool bottomFirst)
    {
        // Angles on screen (y down): 0 = right, growing clockwise. The sweep starts at the middle of the origin side.
        float start = origin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => MathF.PI * 0.5f, FillOrigin.Left => MathF.PI, _ => -MathF.PI * 0.5f };
        float sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(amount * (_fillPoints.Length - 1)));
        var center = rect.center;
        float hw = rect.width * 0.5f, hh = rect.height * 0.5f;
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Stretch the unit direction out to the rectangle's border so the corners fill too.
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? 1f / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? 1f / MathF.Abs(dy) : float.MaxValue);
            _fillPoints[i] = new Vector2(dx * t, dy * t);
        }
        Vector2 ToPos(Vector2 n) => center + new Vector2(n.X * hw, n.Y * hh);
        float U(Vector2 n) => (n.X + 1) * 0.5f;
        float Vv(Vector2 n) { float v = (n.Y + 1) * 0.5f; return bottomFirst ? 1 - v : v; }
        for (int i = 0; i < steps; i++)
        {
            var a = _fillPoints[i];
            var b = _fillPoints[i + 1];
            _batch.TexturedTriangle(tex, center, ToPos(a), ToPos(b), 0.5f, bottomFirst ? 0.5f : 0.5f, U(a), Vv(a), U(b), Vv(b), c);
        }
    }

    /// <summary>Limits drawing to a rectangle (intersected with the one already in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        if (!hasWindow) return;
        FlushBatch();
        int x = (int)MathF.Floor(rect.x), y = (int)MathF.Floor(rect.y);
        int x2 = (int)MathF.Ceiling(rect.xMax), y2 = (int)MathF.Ceiling(rect.yMax);
        if (_clips.Count > 0)
        {
            var (px, py, pw, ph) = _clips.Peek();
            x = Math.Max(x, px); y = Math.Max(y, py); x2 = Math.Min(x2, px + pw); y2 = Math.Min(y2, py + ph);
        }
        int w = Math.Max(0, x2 - x), hh = Math.Max(0, y2 - y);
        _clips.Push((x, y, w, hh));
        _clipDepth++;
        RestoreScissor();
    }

    public void PopClip()
    {
        if (!hasWindow || _clips.Count == 0) return;
        FlushBatch();
        _clips.Pop();
        _clipDepth--;
        RestoreScissor();
    }
}
