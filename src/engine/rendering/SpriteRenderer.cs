using System.Numerics;

namespace Riftball.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (times the object's scale).</summary>
    Simple,
    /// <summary>
    /// The sprite stretched over <see cref="SpriteRenderer.size"/> in nine pieces: corners of
    /// <see cref="SpriteRenderer.border"/> sprite pixels keep their shape (rounded slabs of any length).
    /// </summary>
    Sliced,
}

/// <summary>
/// Draws a sprite at its object, with the object's rotation and scale (a negative scale mirrors
/// it), tinted by <see cref="Renderer2D.color"/> (alpha included), optionally flipped.
/// </summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>Sliced mode: the drawn size in world units (before the object's scale), placed by the sprite's pivot.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Sliced mode: width of the fixed corners and edges, in sprite pixels.</summary>
    public float border = 16f;
    /// <summary>Shown only inside, or only outside, the sprite masks of the camera.</summary>
    public SpriteMaskInteraction maskInteraction = SpriteMaskInteraction.None;
    /// <summary>
    /// Simple mode, for a ring picture: the sprite is empty within this share of its width from
    /// its middle (0: not hollow). While the camera's whole view lies inside that hole the sprite
    /// is not drawn, so a ring grown past the screen costs no full-screen fill of empty texels.
    /// </summary>
    public float hollowRadius;

    /// <summary>Per-renderer shader values ("_Outline", "_OutlineColor" draw an outline around the sprite's shape).</summary>
    public readonly MaterialPropertyBlock properties = new();

    public void GetPropertyBlock(MaterialPropertyBlock into) => into.CopyFrom(properties);
    public void SetPropertyBlock(MaterialPropertyBlock from) => properties.CopyFrom(from);

    /// <summary>The sprite's corners in its object's space: (left, bottom) and (right, top).</summary>
    public (Vector2 min, Vector2 max) localCorners
    {
        get
        {
            if (sprite == null) return (Vector2.Zero, Vector2.Zero);
            var size = drawMode == SpriteDrawMode.Sliced ? this.size : sprite.size;
            var min = -sprite.pivot * size;
            var max = (Vector2.One - sprite.pivot) * size;
            if (flipX) (min.X, max.X) = (-max.X, -min.X);
            if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
            return (min, max);
        }
    }

    public override Rect bounds
    {
        get
        {
            var (min, max) = localCorners;
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(min, m);
            var b = Vector2.Transform(max, m);
            var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
            var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    internal override Sprite? drawnSprite => sprite;

    internal override void Draw(WorldBatch batch)
    {
        if (sprite == null || color.a <= 0 || !batch.render.TryGetTexture(sprite, out var tex, out bool bottomFirst)) return;
        if (drawMode == SpriteDrawMode.Sliced) { DrawSliced(batch, tex, bottomFirst); return; }
        float u0 = 0, u1 = 1, vTop = bottomFirst ? 1 : 0, vBottom = bottomFirst ? 0 : 1;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        Corners(out var tl, out var tr, out var br, out var bl);
        if (hollowRadius > 0 && ViewInsideHole(batch.cameraWorldRect, tl, tr, br, bl)) return;

        if (properties.GetFloat(MaterialPropertyBlock.Outline) > 0.5f)
            batch.render.DrawOutline(batch, tex, tl, tr, br, bl, u0, vTop, u1, vBottom, properties.GetColor(MaterialPropertyBlock.OutlineColor, Color.white) * new Color(1, 1, 1, color.a), properties.GetFloat(MaterialPropertyBlock.OutlineWidth, 3f));
        if (maskInteraction != SpriteMaskInteraction.None && batch.render.DrawMasked(maskInteraction, tex, tl, tr, br, bl, u0, vTop, u1, vBottom, WorldBatch.ToRaylib(color)))
            return;
        if (DrawsOpaque(batch.render)) batch.render.DrawOpaque(tex, sprite.pixelWidth, sprite.pixelHeight, tl, tr, br, bl, u0, vTop, u1, vBottom, WorldBatch.ToRaylib(color));
        else batch.Quad(tex, tl, tr, br, bl, u0, vTop, u1, vBottom, WorldBatch.ToRaylib(color));
    }

    /// <summary>The sprite's corners in the world (Simple mode), from its top-left round, mirrored as drawn.</summary>
    internal void Corners(out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var (min, max) = localCorners;
        var m = transform.localToWorldMatrix;
        tl = Vector2.Transform(new Vector2(min.X, max.Y), m);
        tr = Vector2.Transform(max, m);
        br = Vector2.Transform(new Vector2(max.X, min.Y), m);
        bl = Vector2.Transform(min, m);
    }

    /// <summary>
    /// Drawn as a plain opaque quad that hides what is under it: an opaque picture at full alpha,
    /// whole, not outlined, and not cut by the camera's masks.
    /// </summary>
    internal bool DrawsOpaque(RenderSystem render) =>
        sprite is { opaque: true } && color.a >= 1f && drawMode == SpriteDrawMode.Simple && hollowRadius <= 0
        && (maskInteraction == SpriteMaskInteraction.None || render.MasksShowWhole(maskInteraction))
        && properties.GetFloat(MaterialPropertyBlock.Outline) <= 0.5f;

    private bool ViewInsideHole(Rect view, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        // The view's circle (whatever the camera's rotation) inside the hole's circle.
        float hole = hollowRadius * MathF.Min(Vector2.Distance(tl, tr), Vector2.Distance(tl, bl));
        var middle = (tl + br) * 0.5f;
        float viewRadius = 0.5f * MathF.Sqrt(view.width * view.width + view.height * view.height);
        return Vector2.Distance(middle, view.center) + viewRadius < hole;
    }

    private void DrawSliced(WorldBatch batch, in TextureRegion tex, bool bottomFirst)
    {
        var spr = sprite!;
        var min = -spr.pivot * size;
        var max = (Vector2.One - spr.pivot) * size;
        float b = MathF.Min(border / spr.pixelsPerUnit, MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f);
        float bu = Math.Clamp(border / spr.pixelWidth, 0f, 0.5f), bv = Math.Clamp(border / spr.pixelHeight, 0f, 0.5f);
        // Local x from left to right and y from top to bottom, with the texture coordinates to match.
        Span<float> xs = stackalloc float[] { min.X, min.X + b, max.X - b, max.X };
        Span<float> ys = stackalloc float[] { max.Y, max.Y - b, min.Y + b, min.Y };
        Span<float> us = stackalloc float[] { 0, bu, 1 - bu, 1 };
        Span<float> vs = bottomFirst ? stackalloc float[] { 1, 1 - bv, bv, 0 } : stackalloc float[] { 0, bv, 1 - bv, 1 };
        if (flipX) { xs.Reverse(); }
        if (flipY) { ys.Reverse(); }
        var m = transform.localToWorldMatrix;
        var c = WorldBatch.ToRaylib(color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] == xs[i] || ys[j + 1] == ys[j]) continue;
                var tl = Vector2.Transform(new Vector2(xs[i], ys[j]), m);
                var tr = Vector2.Transform(new Vector2(xs[i + 1], ys[j]), m);
                var br = Vector2.Transform(new Vector2(xs[i + 1], ys[j + 1]), m);
                var bl = Vector2.Transform(new Vector2(xs[i], ys[j + 1]), m);
                batch.Quad(tex, tl, tr, br, bl, us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
    }
}
