using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Presentation;

namespace Riftball.Run;

/// <summary>
/// Paints a new dimension in the current palette: the portals' particle gradients, one enemy
/// picture and colour for all its enemies, one background picture and colour for all its
/// background objects.
/// </summary>
public static class PaletteDressing
{
    /// <summary>
    /// Paints every active portal swirl, enemy and background object. Without a colour manager
    /// the template's own look stays. Returns false in that case.
    /// </summary>
    /// <param name="curvesMirrored">
    /// Given (the challenge levels), enemies may also be drawn as lines or along curves: a
    /// picture is painted only where there is one, lines take the enemy colour, and curves are
    /// rebuilt for the dimension's mirroring (true when it is shown mirrored).
    /// </param>
    public static bool ApplyCurrentColors(Runtime runtime, bool? curvesMirrored = null)
    {
        var colors = ColorManager.For(runtime);
        if (colors == null)
        {
            runtime.log.Info("dressing: no ColorManager in the game; the dimension keeps its template colours");
            return false;
        }
        var palette = colors.currentColorPalette;

        var swirls = new List<PortalParticleScript>();
        runtime.FindAll(swirls);
        foreach (var swirl in swirls)
            swirl.ApplyColorGradient(swirl.isNextPortal ? colors.GetNextPortalGradient() : colors.GetOldPortalGradient());

        foreach (var enemy in runtime.FindGameObjectsWithTag(DressingTags.Enemy))
        {
            if (curvesMirrored is not { } mirrored)
            {
                Paint(runtime, enemy, colors.GetNextEnemySprite(), palette?.enemyColor);
                continue;
            }
            if (enemy.GetComponent<SpriteRenderer>() != null) Paint(runtime, enemy, colors.GetNextEnemySprite(), palette?.enemyColor);
            var line = enemy.GetComponent<LineRenderer>();
            if (line != null && palette != null) line.startColor = line.endColor = palette.enemyColor;
            enemy.GetComponent<ICurveRedraw>()?.drawCurve(mirrored);
        }
        foreach (var item in runtime.FindGameObjectsWithTag(DressingTags.BackgroundObject))
            Paint(runtime, item, colors.GetNextBackgroundSprite(), palette?.backgroundObjectColor);
        return true;
    }

    /// <summary>A null sprite (an empty picture list) keeps the template's picture.</summary>
    private static void Paint(Runtime runtime, GameObject target, Sprite? sprite, Color? color)
    {
        var renderer = target.GetComponent<SpriteRenderer>();
        if (renderer == null && target.GetComponent<LineRenderer>() is { } line)
        {
            // A curve is drawn as a line: it takes the colour, there is no picture to change.
            if (color is { } lc) line.startColor = line.endColor = lc;
            return;
        }
        if (renderer == null)
        {
            runtime.log.Warn($"dressing: {target.path} has no sprite renderer to paint");
            return;
        }
        if (sprite != null) renderer.sprite = sprite;
        if (color is { } c) renderer.color = c;
    }
}
