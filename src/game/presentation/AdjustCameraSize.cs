using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Widens the orthographic camera on its object so that at least <see cref="worldWidthInUnits"/>
/// of the world is visible on any screen shape. It never zooms in.
/// </summary>
public sealed class AdjustCameraSize : Component
{
    public float worldWidthInUnits = 20f;

    public override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        float required = RequiredSize(worldWidthInUnits, runtime.screenWidth, runtime.screenHeight);
        if (camera.orthographicSize < required) camera.orthographicSize = required;
    }

    /// <summary>The half-height that shows the wanted width at this screen's shape.</summary>
    internal static float RequiredSize(float worldWidth, int screenWidth, int screenHeight)
    {
        float aspect = screenHeight <= 0 ? 1f : (float)screenWidth / screenHeight;
        return worldWidth / aspect * 0.5f;
    }
}
