using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// An RGBA picture kept in managed memory (row 0 at the top). Generated art is drawn into these;
/// the renderer uploads them to the GPU on first use, and physics traces outlines from them.
/// </summary>
public sealed class PixelImage
{
    public readonly int width;
    public readonly int height;
    /// <summary>RGBA bytes, 4 per pixel, row-major from the top-left.</summary>
    public readonly byte[] rgba;
    /// <summary>Goes up whenever the pixels change, so an uploaded texture knows it is stale.</summary>
    public int version;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        this.width = width;
        this.height = height;
        rgba = new byte[width * height * 4];
    }

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public byte Alpha(int x, int y) => rgba[(y * width + x) * 4 + 3];

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8;
        version++;
    }
}

/// <summary>
/// A picture with a pivot and a pixels-per-unit scale, as sprite renderers and UI images draw it.
/// <see cref="image"/> may be null for a sprite whose pixels live only on the GPU (a screen grab).
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    private PixelImage? _image;
    private Func<PixelImage>? _paintedLater;

    /// <summary>
    /// The pixels. A sprite whose picture is painted later (made with its size known ahead) waits
    /// for the painting the first time they are read: a screen that only holds it pays nothing.
    /// </summary>
    public PixelImage? image
    {
        // Two threads reading at once both get the one painting's pixels.
        get => _image ?? (_paintedLater is { } later ? _image = later() : null);
        set { _image = value; _paintedLater = null; }
    }
    /// <summary>Pivot in [0, 1] of the picture, (0.5, 0.5) the centre; y up.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    /// <summary>Set by the renderer for sprites made from a GPU texture (render targets, screen grabs).</summary>
    public object? gpuTexture;
    public int pixelWidth;
    public int pixelHeight;
    /// <summary>
    /// Every texel is fully opaque (a frozen frame, a solid picture): drawn untinted by alpha it
    /// hides all it covers, so the renderer draws it without blending and skips what lies under it.
    /// </summary>
    public bool opaque;

    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.image = image;
        this.pixelsPerUnit = pixelsPerUnit;
        pixelWidth = image.width;
        pixelHeight = image.height;
    }

    public Sprite(string name, int pixelWidth, int pixelHeight, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.pixelWidth = pixelWidth;
        this.pixelHeight = pixelHeight;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of a known size whose pixels <paramref name="paintedLater"/> gives when first read.</summary>
    public Sprite(string name, int pixelWidth, int pixelHeight, float pixelsPerUnit, Func<PixelImage> paintedLater)
        : this(name, pixelWidth, pixelHeight, pixelsPerUnit)
    {
        _paintedLater = paintedLater;
    }

    /// <summary>Whether <see cref="image"/> can be read without waiting for a painting.</summary>
    public bool isPainted => _image != null || _paintedLater == null;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(pixelWidth / pixelsPerUnit, pixelHeight / pixelsPerUnit);

    public override string ToString() => name;
}
