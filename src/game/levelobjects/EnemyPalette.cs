using Riftball.Engine;
using Riftball.Presentation;

namespace Riftball.LevelObjects;

/// <summary>Where enemies take their colour from: the current palette's enemy colour.</summary>
internal static class EnemyPalette
{
    /// <summary>The palettes' own default enemy colour, shown while no palette has been chosen.</summary>
    public static readonly Color DefaultEnemyColor = Color.white;

    public static Color CurrentEnemyColor(Runtime runtime)
    {
        return ColorManager.For(runtime)?.currentColorPalette?.enemyColor ?? DefaultEnemyColor;
    }
}
