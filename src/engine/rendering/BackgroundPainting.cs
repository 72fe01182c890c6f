namespace Riftball.Engine.Rendering;

/// <summary>
/// A generated picture painted once per process on a worker thread, started ahead of the first
/// screen that shows it, so the game thread only waits if it asks before the painting is done.
/// Painting must be pure (no runtime, no random draw): the pixels are then the same whichever
/// thread makes them, and every runtime can share them.
/// </summary>
public sealed class BackgroundPainting
{
    private readonly Lazy<Task<Sprite>> _painting;

    public BackgroundPainting(Func<Sprite> paint) =>
        _painting = new Lazy<Task<Sprite>>(() => Task.Run(paint));

    /// <summary>Starts painting on a worker (once; later calls do nothing).</summary>
    public void Start() => _ = _painting.Value;

    /// <summary>A sprite of the caller's own over the shared pixels (GPU textures belong to one window).</summary>
    public Sprite Take()
    {
        var painted = _painting.Value.Result;
        return new Sprite(painted.name, painted.image!, painted.pixelsPerUnit) { pivot = painted.pivot };
    }
}
