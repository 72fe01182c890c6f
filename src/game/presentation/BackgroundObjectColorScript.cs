using Riftball.Engine;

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
        var palette = ColorManager.For(runtime)?.currentColorPalette;
        if (palette == null) return;
        TaggedSprites.Paint(runtime, BackgroundObjectTag, palette.backgroundObjectColor);
    }
}
