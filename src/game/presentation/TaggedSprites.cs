using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>Colours the sprite (and drawn line) of every object with a tag (the scenery scripts paint a scene in its palette this way).</summary>
internal static class TaggedSprites
{
    public static void Paint(Runtime runtime, string tag, Color color)
    {
        var found = new List<GameObject>();
        runtime.FindAllWithTag(tag, found);
        foreach (var go in found)
        {
            var sprite = go.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.color = color;
            // Curves are drawn as lines: they take the colour too.
            var line = go.GetComponent<LineRenderer>();
            if (line != null) line.startColor = line.endColor = color;
        }
    }
}
