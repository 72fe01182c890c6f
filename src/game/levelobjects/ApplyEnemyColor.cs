using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Presentation;
using Riftball.Presentation.Options;

namespace Riftball.LevelObjects;

/// <summary>
/// Paints its object's sprite in the current palette's enemy colour on its first frame.
/// On a particle effect without a sprite (the burst of a removed enemy) it colours the particles,
/// so the chips fly off in the colour the enemy had.
/// </summary>
public sealed class ApplyEnemyColor : Component
{
    public override void Start()
    {
        var color = EnemyPalette.CurrentEnemyColor(runtime);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.color = color;
            // With the colour-vision-safe palettes an outline in the platforms' colour makes every
            // hazard stand apart from the background by shape as well as by colour.
            if (GameOptions.For(runtime).colorSafePalettes && GetComponent<SpriteOutline>() == null)
            {
                var outline = gameObject.AddComponent<SpriteOutline>();
                outline.color = ColorManager.For(runtime)?.currentColorPalette?.plattformColor ?? Color.white;
            }
            return;
        }
        var line = GetComponent<LineRenderer>();
        if (line != null)
        {
            // A deadly curve is a drawn line.
            line.startColor = line.endColor = color;
            return;
        }
        var particles = GetComponent<ParticleSystem>();
        if (particles != null)
        {
            particles.startColor = color;
            return;
        }
        log.Warn($"{this}: no sprite renderer to colour");
    }
}
