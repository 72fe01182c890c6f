/*
 * Checks where an enemy's colour comes from: the current palette's enemy colour when a
 * ColorManager exists, white when none does. The first test builds a palette world and adds the
 * level object art to it, the second uses a plain LevelWorld.
 */
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Presentation;
using Riftball.Tests.Palettes;

namespace Riftball.Tests.LevelObjects;

public class EnemyColorTests
{
    private static readonly Color Violet = Color.FromHex("#4C1D95");

    [Fact]
    public void ApplyEnemyColor_paints_the_enemy_and_its_burst_in_the_current_palettes_enemy_colour()
    {
        using var palettes = new PaletteWorld(3, 1, configure: m => m.availableColorPalettes[0].enemyColor = Violet);
        var world = palettes.runtime;
        LevelObjectArt.Register(world);
        // Makes sure the violet palette is the one in use, or the checks below would prove
        // nothing.
        Assert.Equal(Violet, ColorManager.For(world)!.currentColorPalette!.enemyColor);
        var enemy = world.Instantiate(world.assets.Get<ObjectTemplate>(LevelObjectTemplates.Enemy), Vector2.Zero, 0f);
        var burst = world.Instantiate(world.assets.Get<ObjectTemplate>(LevelObjectTemplates.EnemyDeathParticles), Vector2.Zero, 0f);

        world.RunFrames(2);

        Assert.Equal(Violet, enemy.GetComponent<SpriteRenderer>()!.color);
        var chips = burst.GetComponent<ParticleSystem>()!;
        Assert.Equal(Violet, chips.startColor);
        Assert.NotEmpty(chips.SnapshotColors());
        Assert.All(chips.SnapshotColors(), c => Assert.Equal(Violet.b, c.b, 3));
    }

    [Fact]
    public void Without_a_colour_manager_enemies_take_the_palettes_default_white()
    {
        var world = new LevelWorld();
        var enemy = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero);
        // Violet goes on first, so the white found later must have been written during the frame.
        enemy.GetComponent<SpriteRenderer>()!.color = Violet;

        world.runtime.RunFrames(1);

        Assert.Equal(Color.white, enemy.GetComponent<SpriteRenderer>()!.color);
    }
}
