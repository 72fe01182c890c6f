using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// For screens outside the dimensions (score screen, menus): on its first frame every background
/// object takes the current palette's background-object colour, as the dressing does inside a dimension.
/// </summary>
public sealed class BackgroundObjectColorScript : Component
{
    public const string BackgroundObjectTag = "BackgroundObject";

    public override void Start()
    {
        var palette = ColorManager.currentColorPalette;
        if (palette == null) return;
        var found = new List<GameObject>();
        runtime.FindAllWithTag(BackgroundObjectTag, found);
        foreach (var go in found)
        {
            var sprite = go.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.color = palette.backgroundObjectColor;
        }
    }
}
