using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Where enemies take their colour from: the current palette's enemy colour.</summary>
internal static class EnemyPalette
{
    /// <summary>The palettes' own default enemy colour, shown while no palette has been chosen.</summary>
    public static readonly Color DefaultEnemyColor = Color.white;

    // The colour manager is not part of the game yet; when it is, this reads
    // ColorManager.currentColorPalette.enemyColor and nothing else here changes.
    public static Color CurrentEnemyColor(Runtime runtime)
    {
        _ = runtime;
        return DefaultEnemyColor;
    }
}
