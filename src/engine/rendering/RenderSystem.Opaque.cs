using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    // A software renderer pays for every pixel it shades, hidden or not, and blending and
    // bilinear filtering make up much of that price. An opaque picture over a camera's whole view
    // (a frozen frame) hides everything drawn before it, so that is not drawn; it is drawn itself
    // without blending (the same pixels: its texels are all opaque), and where its texels land one
    // to one on whole pixels, sampled by the nearest texel (bilinear filtering returns exactly
    // that texel there).

    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, FilterNearest = 0x2600, FilterLinear = 0x2601;

    /// <summary>
    /// The index in drawing order of the last renderer the camera draws that hides its whole view
    /// (0 when none does): the camera starts drawing there. <paramref name="toPixels"/> maps the
    /// drawing space to pixels of the camera's <paramref name="w"/> × <paramref name="h"/> viewport.
    /// </summary>
    private int FirstVisibleRenderer(int cullingMask, in Matrix3x2 toPixels, int w, int h)
    {
        for (int i = _renderers.Count - 1; i > 0; i--)
        {
            if (_renderers[i] is not SpriteRenderer sr || !CoversView(sr, cullingMask, toPixels, w, h)) continue;
            return i;
        }
        return 0;
    }

    private bool CoversView(SpriteRenderer sr, int cullingMask, in Matrix3x2 toPixels, int w, int h)
    {
        if (!sr.DrawsOpaque(this) || ((cullingMask >> sr.gameObject.layer) & 1) == 0 || !sr.isActiveAndEnabled) return false;
        if (_captureTarget != null && ShowsPendingCapture(sr)) return false;
        if (!TryGetTexture(sr.sprite!, out _, out _)) return false;
        sr.Corners(out var tl, out var tr, out var br, out var bl);
        tl = Vector2.Transform(tl, toPixels);
        tr = Vector2.Transform(tr, toPixels);
        br = Vector2.Transform(br, toPixels);
        bl = Vector2.Transform(bl, toPixels);
        // The quad is convex: the view lies inside when each of its corners lies on the inner
        // side of every edge, whichever way round the corners go (mirrored or not).
        float turn = Cross(tr - tl, bl - tl) >= 0 ? 1f : -1f;
        return Inside(tl, tr, turn, w, h) && Inside(tr, br, turn, w, h) && Inside(br, bl, turn, w, h) && Inside(bl, tl, turn, w, h);
    }

    /// <summary>
    /// The topmost overlay that paints the whole game view opaque (-1 when none does): the cameras
    /// and the overlays under it are hidden. Not while a camera's picture waits to be copied out of
    /// the view, which needs that camera drawn there.
    /// </summary>
    private int CoveringOverlay()
    {
        if (_captureCamera != null) return -1;
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            try { if (_overlays[i].CoversView(this)) return i; }
            catch (Exception e) { _runtime.log.Error($"overlay {_overlays[i]}: {e}"); return -1; }
        }
        return -1;
    }

    private static bool Inside(Vector2 a, Vector2 b, float turn, int w, int h)
    {
        // A picture laid exactly over the view has its edges on the view's, give or take rounding:
        // the view's corners are taken a quarter pixel in (pixel centres lie half a pixel in).
        const float inset = 0.25f;
        var edge = b - a;
        return turn * Cross(edge, new Vector2(inset, inset) - a) >= 0 && turn * Cross(edge, new Vector2(w - inset, inset) - a) >= 0
            && turn * Cross(edge, new Vector2(w - inset, h - inset) - a) >= 0 && turn * Cross(edge, new Vector2(inset, h - inset) - a) >= 0;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Draws a quad of an opaque picture without blending, by the nearest texel where its texels sit one to one on whole pixels.</summary>
    internal void DrawOpaque(in TextureRegion tex, int texelsWide, int texelsHigh, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        bool nearest = TexelsOnPixels(tl, tr, br, bl, texelsWide, texelsHigh);
        FlushBatch();
        Rlgl.DisableColorBlend();
        if (nearest) SetFilter(tex.id, FilterNearest);
        _batch.Quad(tex, tl, tr, br, bl, u0, v0, u1, v1, color);
        FlushBatch();
        if (nearest) SetFilter(tex.id, FilterLinear);
        Rlgl.EnableColorBlend();
    }

    private static void SetFilter(uint texture, int filter)
    {
        Rlgl.TextureParameters(texture, TextureMinFilter, filter);
        Rlgl.TextureParameters(texture, TextureMagFilter, filter);
    }

    /// <summary>Upright, on whole pixels, one pixel a texel: there the nearest texel is what bilinear filtering returns.</summary>
    private bool TexelsOnPixels(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, int texelsWide, int texelsHigh)
    {
        var m = _batch.toPixels;
        tl = Vector2.Transform(tl, m);
        tr = Vector2.Transform(tr, m);
        br = Vector2.Transform(br, m);
        bl = Vector2.Transform(bl, m);
        const float e = 1e-3f;
        if (MathF.Abs(tl.Y - tr.Y) > e || MathF.Abs(bl.Y - br.Y) > e || MathF.Abs(tl.X - bl.X) > e || MathF.Abs(tr.X - br.X) > e) return false;
        if (!Whole(tl.X) || !Whole(tl.Y) || !Whole(br.X) || !Whole(br.Y)) return false;
        return MathF.Abs(MathF.Abs(br.X - tl.X) - texelsWide) < e && MathF.Abs(MathF.Abs(br.Y - tl.Y) - texelsHigh) < e;

        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < e;
    }

    // --- masks over the whole view ------------------------------------------------------------

    /// <summary>The camera drawing now has a mask that covers its whole view (no mask picture is made).</summary>
    private bool _masksCoverView;
    /// <summary>Per mask shape: how far from its middle, in texels, every texel is solid.</summary>
    private readonly Dictionary<PixelImage, (int version, float radius)> _solidRadii = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a sprite of this mask interaction shows whole (unmasked) in the camera drawing now.</summary>
    internal bool MasksShowWhole(SpriteMaskInteraction mode) =>
        !_maskReadyForCamera && (mode == SpriteMaskInteraction.VisibleInsideMask ? _masksCoverView : !_masksCoverView);

    /// <summary>Some mask the camera sees is solid over the whole of its view (half-extents <paramref name="hw"/> by <paramref name="hh"/>, any rotation).</summary>
    private bool MaskCoversView(Camera cam, float hw, float hh)
    {
        var viewMiddle = cam.transform.position;
        float viewRadius = MathF.Sqrt(hw * hw + hh * hh);
        int layers = cam.cullingMask;
        foreach (var mask in _masks)
        {
            if (!mask.isActiveAndEnabled || ((layers >> mask.gameObject.layer) & 1) == 0) continue;
            if (SolidDisc(mask, out var middle, out float radius) && Vector2.Distance(middle, viewMiddle) + viewRadius < radius) return true;
        }
        return false;
    }

    /// <summary>The disc (in the drawing space) within which the mask is solid; false when it has none.</summary>
    private bool SolidDisc(SpriteMask mask, out Vector2 middle, out float radius)
    {
        middle = default;
        radius = 0;
        var shape = mask.sprite ?? (_discSprite ??= new Sprite("mask disc", discImage));
        if (shape.image == null || shape.pixelWidth <= 0 || shape.pixelHeight <= 0) return false;
        float solid = SolidRadius(shape.image);
        if (solid <= 0) return false;
        mask.Corners(shape, out var tl, out var tr, out var br, out _);
        float perTexel = MathF.Min(Vector2.Distance(tl, tr) / shape.pixelWidth, Vector2.Distance(tr, br) / shape.pixelHeight);
        middle = (tl + br) * 0.5f;
        radius = solid * perTexel;
        return true;
    }

    /// <summary>
    /// The radius about the picture's middle within which every texel is fully opaque, less a
    /// texel and a half (a texel's own corner, and what bilinear filtering reaches beyond it).
    /// Worked out once per picture and change.
    /// </summary>
    private float SolidRadius(PixelImage image)
    {
        if (_solidRadii.TryGetValue(image, out var known) && known.version == image.version) return known.radius;
        float cx = image.width * 0.5f, cy = image.height * 0.5f;
        float nearest = MathF.Min(cx, cy);
        var rgba = image.rgba;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                if (rgba[(y * image.width + x) * 4 + 3] == 255) continue;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
            }
        float radius = MathF.Max(0f, nearest - 1.5f);
        _solidRadii[image] = (image.version, radius);
        return radius;
    }
}
