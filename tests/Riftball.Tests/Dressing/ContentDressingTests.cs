/*
 * Runs the dressing against the game's real content instead of hand-built tiles. The first test
 * installs the game, loads the run scene and inspects the tile once it has been dressed but before
 * the ball can collect anything. The second checks that the difficulty bonus can look up the
 * sequencer from the runtime alone.
 */
using Riftball.LevelObjects;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Dressing;

/// <summary>The dressing as the game runs it: "GameScene" and its tiles from the whole content set.</summary>
public sealed class ContentDressingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_tile_of_the_run_scene_is_dressed_with_one_bonus_one_diamond_no_enemy_and_shadows(int seed)
    {
        var runtime = Runtime.CreateForTests(seed);
        GameSetup.Install(runtime, RunContent.Root());
        // The player's state is set before the scene loads, so the run starts with it already in
        // place.
        RunContent.AsReturningPlayer(runtime);
        runtime.LoadSceneImmediately("GameScene");
        // Dressed at 0.1 s; the ball is still out of sight until 2.3 s, so nothing is picked up yet.
        runtime.RunFrames(30);

        var sequencer = runtime.FindFirst<DimensionManager>()!;
        var dimension = sequencer.currentDimension!;
        var children = dimension.transform.children.Select(c => c.gameObject).ToList();
        Assert.Single(children, c => c.GetComponent<BonusPickup>() != null);
        Assert.Single(children, c => c.GetComponent<Riftball.Progression.CollectibleDiamond>() != null);
        // The search skips inactive objects, so the tile may still hold enemies that the selection
        // switched off.
        Assert.Empty(runtime.FindGameObjectsWithTag(DressingTags.Enemy));
        int solids = 0;
        foreach (var piece in children)
        {
            bool solid = piece.CompareTag(DressingTags.Platform) || piece.CompareTag(DressingTags.PlatformBorder);
            if (solid) solids++;
            // Exactly one shadow on a solid piece and none on anything else; a second dressing of
            // the same tile would show up here as two.
            Assert.Equal(solid ? 1 : 0, piece.transform.children.Count(c => c.gameObject.CompareTag(DressingTags.Shadow)));
        }
        // Keeps the loop from passing on a tile with hardly any solid pieces, where the shadow
        // check would prove little.
        Assert.True(solids >= 4);
        Assert.Equal(1f, sequencer.speedBonusSpawnedCount + sequencer.scaleBonusSpawnedCount + sequencer.difficultyBonusSpawnedCount);
        Assert.DoesNotContain(runtime.log.Captured, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_difficulty_bonus_finds_the_endless_sequencer()
    {
        var world = new DressingWorld();
        Assert.Same(world.sequencer, BonusDecreaseDifficulty.FindSequencer(world.runtime));
    }
}
