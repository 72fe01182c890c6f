using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// An off-screen target a camera can draw into (<see cref="Camera.targetTexture"/>), read back
/// with <see cref="ReadPixels"/>. Without a window there is nothing on the GPU: the target keeps
/// its size and reads back as an opaque black picture, so game logic runs the same headless.
/// </summary>
public sealed class RenderTexture
{
    private readonly RenderSystem _render;
    internal RenderTexture2D target;
    internal readonly bool onGpu;

    public int width { get; }
    public int height { get; }
    public bool released { get; private set; }

    internal RenderTexture(RenderSystem render, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        _render = render;
        this.width = width;
        this.height = height;
        if (render.hasWindow)
        {
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            onGpu = target.Id != 0;
        }
    }

    /// <summary>Copies the pixels back into managed memory, top row first (render targets store them bottom-first).</summary>
    public PixelImage ReadPixels()
    {
        if (released) throw new InvalidOperationException("the render texture was released");
        if (!onGpu) return RenderSystem.OpaqueBlack(width, height);
        _render.FlushBatch();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return RenderSystem.ToPixelImage(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A sprite showing a copy of the current contents (its own GPU texture, so this target can be released).</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f) => _render.CopyToSprite(this, name, pixelsPerUnit);

    /// <summary>
    /// A sprite that shows this target as it is whenever it is drawn: no copy, and it lives only as
    /// long as the target (releasing the sprite leaves the target alone). Headless, an opaque black
    /// picture of the target's size, shared by all such sprites.
    /// </summary>
    public Sprite AsSprite(string name, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (!onGpu) return new Sprite(name, _render.SharedOpaqueBlack(width, height), pixelsPerUnit) { pivot = pivot };
        return new Sprite(name, width, height, pixelsPerUnit) { pivot = pivot, gpuTexture = new GpuTexture(target.Texture, rowsBottomFirst: true, borrowed: true) };
    }

    public void Release()
    {
        if (released) return;
        released = true;
        if (onGpu && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(target);
    }
}
