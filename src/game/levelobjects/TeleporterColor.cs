using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>Paints a teleporter's pieces on its first frame: the outer ones in one colour, the middle ones in another.</summary>
public sealed class TeleporterColor : Component
{
    public Color outerColor = Color.white;
    public Color middleColor = Color.black;
    public List<SpriteRenderer> outerRenderers = new();
    public List<SpriteRenderer> middleRenderers = new();

    public override void Start()
    {
        foreach (var r in outerRenderers) if (r != null) r.color = outerColor;
        foreach (var r in middleRenderers) if (r != null) r.color = middleColor;
    }
}
