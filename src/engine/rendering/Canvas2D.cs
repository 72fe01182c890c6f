using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into a <see cref="PixelImage"/> (pixels, origin top-left, y down):
/// fills with colours or gradients, strokes, soft glows and shadows, and other pictures on top.
/// Generated art (balls, platforms, portals, buttons) is made with it at start-up.
/// Colours blend "over" with straight alpha, and edge pixels keep the shape's colour.
/// </summary>
public sealed class Canvas2D
{
    public readonly PixelImage image;

    public Canvas2D(int width, int height) : this(new PixelImage(width, height)) { }
    public Canvas2D(PixelImage image) { this.image = image; }

    public int width => image.width;
    public int height => image.height;

    public Canvas2D Clear(Color color)
    {
        var px = image.rgba;
        byte r = color.R8, g = color.G8, b = color.B8, a = color.A8;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        image.version++;
        return this;
    }

    /// <summary>Fills the inside of the shape.</summary>
    public Canvas2D Fill(Shape2D shape, Paint paint) =>
        Cover(shape.bounds.Inflated(1f), p => Math.Clamp(0.5f - shape.Distance(p), 0f, 1f), paint);

    /// <summary>A line of <paramref name="strokeWidth"/> pixels centred on the shape's outline (a ring from a circle).</summary>
    public Canvas2D Stroke(Shape2D shape, float strokeWidth, Paint paint)
    {
        float half = strokeWidth * 0.5f;
        return Cover(shape.bounds.Inflated(half + 1f), p => Math.Clamp(0.5f - (MathF.Abs(shape.Distance(p)) - half), 0f, 1f), paint);
    }

    /// <summary>A ring between two radii.</summary>
    public Canvas2D Ring(Vector2 center, float innerRadius, float outerRadius, Paint paint) =>
        Stroke(Shape2D.Circle(center, (innerRadius + outerRadius) * 0.5f), outerRadius - innerRadius, paint);

    /// <summary>
    /// A soft light around (and under) the shape, fading to nothing <paramref name="radius"/> pixels
    /// out; <paramref name="strength"/> is the alpha at the outline. Paint it before the shape.
    /// </summary>
    public Canvas2D Glow(Shape2D shape, float radius, Color color, float strength = 1f)
    {
        if (radius <= 0) return this;
        return Cover(shape.bounds.Inflated(radius + 1f), p =>
        {
            float d = shape.Distance(p);
            if (d <= 0) return strength;
            float t = 1f - d / radius;
            return t <= 0 ? 0 : strength * t * t;
        }, color);
    }

    /// <summary>A shadow of the shape moved by <paramref name="offset"/>, with edges blurred over <paramref name="softness"/> pixels.</summary>
    public Canvas2D Shadow(Shape2D shape, Vector2 offset, float softness, Color color)
    {
        var moved = shape.Offset(offset);
        float s = MathF.Max(1f, softness);
        return Cover(moved.bounds.Inflated(s + 1f), p => Math.Clamp(0.5f - moved.Distance(p) / s, 0f, 1f), color);
    }

    /// <summary>Paints another picture with its top-left at <paramref name="topLeft"/>, scaled, tinted (bilinear sampling).</summary>
    public Canvas2D DrawImage(PixelImage source, Vector2 topLeft, float scale, Color tint)
    {
        if (scale <= 0) return this;
        var area = new Rect(topLeft.X, topLeft.Y, source.width * scale, source.height * scale);
        int x0 = Math.Max(0, (int)MathF.Floor(area.x)), y0 = Math.Max(0, (int)MathF.Floor(area.y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.xMax)), y1 = Math.Min(height, (int)MathF.Ceiling(area.yMax));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float sx = (x + 0.5f - topLeft.X) / scale - 0.5f, sy = (y + 0.5f - topLeft.Y) / scale - 0.5f;
                var c = Sample(source, sx, sy) * tint;
                if (c.a > 0) Blend(x, y, c, 1f);
            }
        image.version++;
        return this;
    }

    public Canvas2D DrawImage(PixelImage source, Vector2 topLeft) => DrawImage(source, topLeft, 1f, Color.white);

    /// <summary>A sprite of this picture (pivot in the middle unless given).</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, image, pixelsPerUnit) { pivot = pivot ?? new Vector2(0.5f, 0.5f) };

    /// <summary>A white anti-aliased disc touching the picture's edges.</summary>
    public static PixelImage Disc(int size)
    {
        var c = new Canvas2D(size, size);
        c.Fill(Shape2D.Circle(new Vector2(size * 0.5f), size * 0.5f - 0.5f), Color.white);
        return c.image;
    }

    /// <summary>A white spot fading from the centre to nothing at the edge (soft particles, glows).</summary>
    public static PixelImage SoftSpot(int size)
    {
        var c = new Canvas2D(size, size);
        var center = new Vector2(size * 0.5f);
        var g = new Gradient();
        g.colorKeys.Add((0f, Color.white));
        g.colorKeys.Add((0.5f, new Color(1, 1, 1, 0.55f)));
        g.colorKeys.Add((1f, new Color(1, 1, 1, 0)));
        c.Fill(Shape2D.Circle(center, size * 0.5f), Paint.Radial(center, size * 0.5f, g));
        return c.image;
    }

    private Canvas2D Cover(Rect area, Func<Vector2, float> coverage, Paint paint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.x)), y0 = Math.Max(0, (int)MathF.Floor(area.y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.xMax)), y1 = Math.Min(height, (int)MathF.Ceiling(area.yMax));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = coverage(p);
                if (cov <= 0) continue;
                Blend(x, y, paint.At(p), cov);
            }
        image.version++;
        return this;
    }

    private void Blend(int x, int y, Color src, float coverage)
    {
        var px = image.rgba;
        int i = (y * width + x) * 4;
        float sa = Math.Clamp(src.a * coverage, 0f, 1f);
        if (sa <= 0) return;
        float da = px[i + 3] / 255f;
        float outA = sa + da * (1 - sa);
        float k = da * (1 - sa);
        float r = (src.r * sa + px[i] / 255f * k) / outA;
        float g = (src.g * sa + px[i + 1] / 255f * k) / outA;
        float b = (src.b * sa + px[i + 2] / 255f * k) / outA;
        px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color Sample(PixelImage img, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        Color Px(int px, int py) => px < 0 || py < 0 || px >= img.width || py >= img.height ? Color.clear : img.GetPixel(px, py);
        var c00 = Px(ix, iy); var c10 = Px(ix + 1, iy); var c01 = Px(ix, iy + 1); var c11 = Px(ix + 1, iy + 1);
        // Weight colours by alpha so transparent neighbours do not darken the edge.
        float w00 = (1 - fx) * (1 - fy) * c00.a, w10 = fx * (1 - fy) * c10.a, w01 = (1 - fx) * fy * c01.a, w11 = fx * fy * c11.a;
        float a = w00 + w10 + w01 + w11;
        if (a <= 1e-6f) return Color.clear;
        return new Color((c00.r * w00 + c10.r * w10 + c01.r * w01 + c11.r * w11) / a,
                         (c00.g * w00 + c10.g * w10 + c01.g * w01 + c11.g * w11) / a,
                         (c00.b * w00 + c10.b * w10 + c01.b * w01 + c11.b * w11) / a, a);
    }
}
