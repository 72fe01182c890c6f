using Riftball.Engine;

namespace Riftball.Presentation;

/// <summary>
/// Paints the scenery of a scene in the current palette on its first frame: every platform and
/// border, and the main camera's background.
/// </summary>
public sealed class DimensionColorScript : Component
{
    public const string PlatformTag = "Platform";
    public const string PlatformBorderTag = "PlatformBorder";

    public override void Start()
    {
        var palette = ColorManager.For(runtime)?.currentColorPalette;
        if (palette == null)
        {
            log.Warn("DimensionColorScript: no palette chosen yet (is there a ColorManager?); colours left as they are");
            return;
        }
        TaggedSprites.Paint(runtime, PlatformTag, palette.plattformColor);
        TaggedSprites.Paint(runtime, PlatformBorderTag, palette.plattformColor);
        var camera = runtime.render.mainCamera;
        if (camera != null) camera.backgroundColor = palette.backgroundColor;
    }
}
