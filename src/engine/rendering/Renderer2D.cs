namespace Riftball.Engine.Rendering;

/// <summary>
/// Anything a camera draws in the world. Renderers draw in sorting-layer order (the table on
/// <see cref="RenderSystem.sortingLayers"/>), then by <see cref="sortingOrder"/>, then in the
/// order they were first enabled. A camera draws a renderer when its object's layer is in the
/// camera's culling mask.
/// </summary>
public abstract class Renderer2D : Component
{
    public string sortingLayerName = RenderSystem.DefaultSortingLayer;
    public int sortingOrder;
    public Color color = Color.white;

    internal int serial;
    private string? _resolvedLayerName;
    private int _resolvedLayerVersion = -1;
    private int _resolvedLayerIndex;

    /// <summary>Index of <see cref="sortingLayerName"/> in the sorting-layer table (0 for an unknown name, which is logged once).</summary>
    public int sortingLayer
    {
        get
        {
            var render = runtime.render;
            if (!ReferenceEquals(_resolvedLayerName, sortingLayerName) || _resolvedLayerVersion != render.sortingLayerVersion)
            {
                _resolvedLayerName = sortingLayerName;
                _resolvedLayerVersion = render.sortingLayerVersion;
                _resolvedLayerIndex = render.ResolveSortingLayer(sortingLayerName, this);
            }
            return _resolvedLayerIndex;
        }
        set => sortingLayerName = runtime.render.sortingLayers[value];
    }

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Rect bounds { get; }

    public override void OnEnable() => runtime.render.RegisterRenderer(this);
    public override void OnDisable() => runtime.render.UnregisterRenderer(this);

    /// <summary>The picture the renderer draws from, if one: it goes on the card before the first frame that may draw it.</summary>
    internal virtual Sprite? drawnSprite => null;

    /// <summary>Emits the renderer's geometry; called only with a window, once per camera that sees it.</summary>
    internal abstract void Draw(WorldBatch batch);
}
