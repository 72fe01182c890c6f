using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Paints the scenery of a scene in the current palette on its first frame: every platform and
/// border, and the main camera's background.
/// </summary>
public sealed class DimensionColorScript : Component
{
    public const string PlatformTag = "Platform";
    public const string PlatformBorderTag = "PlatformBorder";

    private readonly List<GameObject> _found = new();

    public override void Start()
    {
        var palette = ColorManager.currentColorPalette;
        if (palette == null)
        {
            log.Warn("DimensionColorScript: no palette chosen yet (is there a ColorManager?); colours left as they are");
            return;
        }
        Paint(PlatformTag, palette.plattformColor);
        Paint(PlatformBorderTag, palette.plattformColor);
        var camera = runtime.render.mainCamera;
        if (camera != null) camera.backgroundColor = palette.backgroundColor;
    }

    private void Paint(string tag, Color color)
    {
        _found.Clear();
        runtime.FindAllWithTag(tag, _found);
        foreach (var go in _found)
        {
            var sprite = go.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.color = color;
        }
        _found.Clear();
    }
}
