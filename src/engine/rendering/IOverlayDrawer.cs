namespace Riftball.Engine.Rendering;

/// <summary>
/// Something drawn over every camera in game-view pixels (origin top-left): the UI canvases.
/// Register with <see cref="RenderSystem.RegisterOverlay"/>; drawers run lowest order first and
/// draw with the primitives on <see cref="RenderSystem"/> (DrawSprite, DrawRoundedRect, DrawText...).
/// </summary>
public interface IOverlayDrawer
{
    int overlayOrder { get; }
    void DrawOverlay(RenderSystem render);

    /// <summary>
    /// Called before the first frame that draws a newly added overlay, before any camera draws:
    /// start what its drawing will need (<see cref="RenderSystem.PrepareText"/>) so it is made
    /// beside the cameras' drawing instead of one piece after another inside the overlay's.
    /// </summary>
    void PrepareOverlay(RenderSystem render) { }

    /// <summary>
    /// Whether the overlay, drawn now, paints every pixel of the game view opaque before anything
    /// of its own that lets what lies under it show (a full-screen panel of one solid colour). Then
    /// the cameras and the overlays under it are not drawn: they would be hidden pixel for pixel.
    /// </summary>
    bool CoversView(RenderSystem render) => false;
}

/// <summary>How an image is partly filled (a countdown ring, a progress bar).</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts: for Horizontal Left/Right, for Vertical Bottom/Top, for Radial360 the
/// side of the rectangle the sweep starts from (Bottom, Right, Top, Left).
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
