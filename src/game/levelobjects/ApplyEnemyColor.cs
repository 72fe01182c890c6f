using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>Paints its object's sprite in the current palette's enemy colour on its first frame.</summary>
public sealed class ApplyEnemyColor : Component
{
    public override void Start()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite == null)
        {
            log.Warn($"{this}: no sprite renderer to colour");
            return;
        }
        sprite.color = EnemyPalette.CurrentEnemyColor(runtime);
    }
}
