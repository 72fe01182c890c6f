namespace Riftball.Engine.Rendering;

/// <summary>Draws the cameras of the loaded scenes and the UI canvases on top.</summary>
public sealed partial class RenderSystem
{
    private readonly Runtime _runtime;
    internal RenderSystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Draws one frame into the current target. Only the desktop host has a target.</summary>
    internal void Draw() { _ = _runtime; }
}
