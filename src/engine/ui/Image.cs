using System.Numerics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.UI;

/// <summary>
/// A picture, or a plain rectangle with soft rounded corners, filling its rectangle and tinted by
/// <see cref="Graphic.color"/>. A panel is an image with children. <see cref="fillAmount"/> below 1
/// shows only part of it: a bar growing from <see cref="fillOrigin"/> (Left/Right, Bottom/Top) or a
/// clock sweep starting at that side (radial).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>0..1: how much of the image is shown.</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Left;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units for images without a sprite (panels and buttons).</summary>
    public float cornerRadius;

    protected internal override void Draw(UiPainter painter, float groupAlpha)
    {
        var c = painter.Resolve(FinalColor(groupAlpha));
        if (c.a <= 0f) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var r = DrawRect(painter.currentRect);
        if (fill >= 1f)
        {
            if (sprite != null) painter.DrawSprite(r, sprite, c);
            else painter.FillRect(r, c, cornerRadius);
            return;
        }
        if (sprite == null && fillMethod != FillMethod.Radial360)
        {
            // A plain bar keeps its rounded ends: cut the rectangle rather than the picture.
            r = fillMethod == FillMethod.Horizontal
                ? (fillOrigin == FillOrigin.Right ? new Rect(r.xMax - r.width * fill, r.y, r.width * fill, r.height) : new Rect(r.x, r.y, r.width * fill, r.height))
                : (fillOrigin == FillOrigin.Top ? new Rect(r.x, r.yMax - r.height * fill, r.width, r.height * fill) : new Rect(r.x, r.y, r.width, r.height * fill));
            painter.FillRect(r, c, Math.Min(cornerRadius, Math.Min(r.width, r.height) / 2));
            return;
        }
        painter.DrawFilled(r, sprite, c, fillMethod, fill, fillOrigin, fillClockwise);
    }

    /// <summary>
    /// The pixel box this image paints with one opaque colour in the painter's current element,
    /// when it is a whole plain rectangle at full opacity with square corners (nothing under it shows there).
    /// </summary>
    internal bool PaintsSolid(UiPainter painter, float groupAlpha, out Rect box)
    {
        box = default;
        if (sprite != null || fillAmount < 1f || painter.Resolve(FinalColor(groupAlpha)).A8 != 255) return false;
        return painter.SquareBox(DrawRect(painter.currentRect), cornerRadius, out box);
    }

    /// <summary>The rectangle the picture occupies (own space): the whole rectangle, or the sprite's proportions fitted inside it.</summary>
    public Rect DrawRect() => DrawRect(rectTransform.rect);

    private Rect DrawRect(Rect r)
    {
        if (!preserveAspect || sprite == null || sprite.pixelWidth <= 0 || sprite.pixelHeight <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = sprite.pixelWidth / (float)sprite.pixelHeight;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var centre = r.center;
        return new Rect(centre.X - w / 2, centre.Y - h / 2, w, h);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.pixelWidth, sprite.pixelHeight);
    }
}
