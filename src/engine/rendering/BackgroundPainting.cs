using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>
/// A generated picture painted once per process on a worker thread, started ahead of the first
/// screen that shows it, so the game thread only waits if it asks before the painting is done.
/// Painting must be pure (no runtime, no random draw): the pixels are then the same whichever
/// thread makes them, and every runtime can share them.
/// A painting whose size is declared hands out its sprites before it is painted: a screen can
/// hold them from the start and the pixels are waited for (and started, if nobody has) only when
/// first read, so the painting need not compete with the way to the first frame.
/// </summary>
public sealed class BackgroundPainting
{
    private readonly Lazy<Task<Sprite>> _painting;
    private readonly (string name, int width, int height, float pixelsPerUnit, Vector2 pivot)? _declared;

    public BackgroundPainting(Func<Sprite> paint) =>
        _painting = new Lazy<Task<Sprite>>(() => Task.Run(paint));

    /// <summary>A painting of a known name and size (pivot in the middle unless given).</summary>
    public BackgroundPainting(string name, int width, int height, float pixelsPerUnit, Func<Sprite> paint, Vector2? pivot = null) : this(paint) =>
        _declared = (name, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>Starts painting on a worker (once; later calls do nothing).</summary>
    public void Start() => _ = _painting.Value;

    /// <summary>
    /// A sprite of the caller's own over the shared pixels (GPU textures belong to one window);
    /// with a declared size it comes at once and its pixels follow on first read.
    /// </summary>
    public Sprite Take()
    {
        if (_declared is var (name, width, height, pixelsPerUnit, pivot))
            return new Sprite(name, width, height, pixelsPerUnit, Pixels) { pivot = pivot };
        var painted = _painting.Value.GetAwaiter().GetResult();
        return new Sprite(painted.name, painted.image!, painted.pixelsPerUnit) { pivot = painted.pivot };
    }

    private PixelImage Pixels()
    {
        var painted = _painting.Value.GetAwaiter().GetResult();
        var (name, width, height, pixelsPerUnit, pivot) = _declared!.Value;
        if (painted.name != name || painted.pixelWidth != width || painted.pixelHeight != height || painted.pixelsPerUnit != pixelsPerUnit || painted.pivot != pivot)
            throw new InvalidOperationException(
                $"the painting of \"{name}\" was declared {width}x{height} px at {pixelsPerUnit} px/unit, pivot {pivot}, "
                + $"but painted \"{painted.name}\" {painted.pixelWidth}x{painted.pixelHeight} px at {painted.pixelsPerUnit} px/unit, pivot {painted.pivot}");
        return painted.image!;
    }
}
