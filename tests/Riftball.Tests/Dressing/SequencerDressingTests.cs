/*
 * Checks the order of the dressing steps inside the sequencer's own timed sequences. Running loads
 * a RunWorld whose novice and easy tiles are replaced by Dressable ones and lets the first
 * sequence play; tests then trigger a dimension change or a respawn and wait for it to finish.
 * Painting skips inactive enemies, so their pictures reveal whether painting came before or after
 * the selection. AssertDressed catches both missing and repeated dressing, because it demands
 * exact numbers of bonuses, diamonds and shadows.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Dressing;

/// <summary>The real sequencer dressing the dimensions it creates, in the order each of its sequences uses.</summary>
public sealed class SequencerDressingTests : IDisposable
{
    /// <summary>
    /// The only enemy sprite the colour manager is given, so a painted enemy must carry this very
    /// instance, whatever the seed.
    /// </summary>
    private static readonly Sprite PalettePicture = new("palette enemy", 4, 4, 4f);
    private ColorManager? _colors;

    public void Dispose()
    {
        // The field is still null if the test failed before the manager was made, and the manager
        // may already have been destroyed with its scene.
        if (_colors == null || _colors.destroyed) return;
        _colors.runtime.Destroy(_colors.gameObject);
        _colors.runtime.RunFrames(1);
    }

    /// <summary>A run tile with four enemies, two platforms and two bonus markers.</summary>
    private static ObjectTemplate Dressable(string name) => new CodeTemplate(name, (r, parent) =>
    {
        // Starts from RunWorld's own tile, so the sequencer gets what it normally needs, and adds
        // the pieces to be dressed underneath.
        var root = r.Instantiate(RunWorld.Dimension(name), parent);
        GameObject Piece(string tag, Vector2 at)
        {
            var go = r.CreateObject(tag, root.transform);
            go.tag = tag;
            go.transform.localPosition = at;
            go.AddComponent<SpriteRenderer>().sprite = DressingWorld.Picture;
            return go;
        }
        for (int i = 0; i < 4; i++) Piece(DressingTags.Enemy, new Vector2(-6f + 3f * i, 5f));
        // Both platforms lie more than 5 units from the origin, so the diamond lands on the first
        // one instead of a random point.
        Piece(DressingTags.Platform, new Vector2(-6f, -9f)).AddComponent<BoxCollider2D>();
        Piece(DressingTags.Platform, new Vector2(4f, -4f)).AddComponent<BoxCollider2D>();
        Piece(DressingTags.PlatformBorder, new Vector2(9.5f, 0f)).AddComponent<BoxCollider2D>();
        foreach (var at in new[] { new Vector2(0f, -12f), new Vector2(-4f, -6f) })
        {
            var marker = r.CreateObject("BonusSpawnPoint", root.transform);
            marker.tag = DressingTags.BonusSpawnPoint;
            marker.transform.localPosition = at;
        }
        return root;
    });

    private RunWorld Running(int seed)
    {
        var world = new RunWorld(seed, configure: s =>
        {
            // The replacements keep the old names. Only these two tiers can be dressed fully, so
            // the runs below have to stay within them.
            foreach (var tier in new[] { s.noviceDimensions, s.easyDimensions })
                for (int i = 0; i < tier.Length; i++) tier[i] = Dressable(tier[i].name);
            s.speedBonusPrefab = DressingWorld.Named(DressingWorld.SpeedBonus);
            s.scaleBonusPrefab = DressingWorld.Named(DressingWorld.ScaleBonus);
            s.difficultyBonusPrefab = DressingWorld.Named(DressingWorld.DifficultyBonus);
            s.diamondPrefab = DressingWorld.Named(DressingWorld.Diamond);
            s.minDiamondPos = new Vector2(-7.5f, -13f);
            s.maxDiamondPos = new Vector2(7.5f, 13f);

            _colors = s.runtime.CreateObject("ColorManager").AddComponent<ColorManager>();
            _colors.availableColorPalettes.Add(new ColorManager.ColorPalette { enemyColor = new Color(1f, 0.8f, 0.2f, 1f) });
            _colors.availableEnemySprites.Add(PalettePicture);
        }).Load();
        // Long enough for the first sequence: the ball appears at 2.3 s, and the tests use it
        // right after this returns.
        world.Seconds(2.6f);
        return world;
    }

    /// <summary>
    /// Looks at direct children only, which also checks that placed objects were parented to the
    /// dimension itself.
    /// </summary>
    private static List<GameObject> Children(GameObject dimension, string name) =>
        dimension.transform.children.Select(c => c.gameObject).Where(c => c.name == name && !c.destroyed).ToList();

    private static void AssertDressed(GameObject dimension)
    {
        int bonuses = Children(dimension, DressingWorld.SpeedBonus).Count + Children(dimension, DressingWorld.ScaleBonus).Count
            + Children(dimension, DressingWorld.DifficultyBonus).Count;
        // The kind is random, so the three are added up; a dimension dressed twice would give 2.
        Assert.Equal(1, bonuses);
        Assert.Single(Children(dimension, DressingWorld.Diamond));
        foreach (var piece in dimension.transform.children.Select(c => c.gameObject))
        {
            bool solid = piece.CompareTag(DressingTags.Platform) || piece.CompareTag(DressingTags.PlatformBorder);
            int shadows = piece.transform.children.Count(c => c.gameObject.CompareTag(DressingTags.Shadow));
            Assert.Equal(solid ? 1 : 0, shadows);
        }
    }

    /// <summary>
    /// Reads the children instead of searching by tag, since the search would leave out the enemies
    /// that were switched off.
    /// </summary>
    private static List<GameObject> EnemiesOf(GameObject dimension) =>
        dimension.transform.children.Select(c => c.gameObject).Where(c => c.CompareTag(DressingTags.Enemy)).ToList();

    [Fact]
    public void The_first_dimension_is_painted_before_its_enemies_are_chosen_and_has_none_active()
    {
        var world = Running(seed: 4);
        var dimension = world.sequencer.currentDimension!;

        AssertDressed(dimension);
        var enemies = EnemiesOf(dimension);
        Assert.Equal(4, enemies.Count);
        // The first dimension has difficulty 0, so the selection keeps none of the four.
        Assert.All(enemies, e => Assert.False(e.activeSelf));
        // Colours came first, while every enemy was still on.
        Assert.All(enemies, e => Assert.Same(PalettePicture, e.GetComponent<SpriteRenderer>()!.sprite));
    }

    [Fact]
    public void A_later_dimension_is_painted_last_so_only_its_chosen_enemies_take_the_palette()
    {
        var world = Running(seed: 8);
        for (int change = 1; change <= 3; change++)
        {
            world.ball!.SetActive(false);
            world.sequencer.SpawnNextDimension();
            // Waits out the change sequence, so the new dimension is current and fully dressed
            // before it is inspected.
            world.Seconds(3.45f);
            var dimension = world.sequencer.currentDimension!;

            AssertDressed(dimension);
            var enemies = EnemiesOf(dimension);
            var on = enemies.Where(e => e.activeSelf).ToList();
            // The expected number equals the number of changes so far. The random factor cannot
            // disturb it: for the third change the product lies between 2.7 and 3.3 and rounds to
            // 3.
            Assert.Equal(change, on.Count);
            Assert.All(on, e => Assert.Same(PalettePicture, e.GetComponent<SpriteRenderer>()!.sprite));
            // Enemies switched off before the painting are not found by it and keep their first
            // picture, the reverse of the first dimension.
            Assert.All(enemies.Except(on), e => Assert.Same(DressingWorld.Picture, e.GetComponent<SpriteRenderer>()!.sprite));
        }
        var s = world.sequencer;
        // One bonus from the first dimension and one from each of the three changes; the counts
        // run on through the whole run.
        Assert.Equal(4f, s.speedBonusSpawnedCount + s.scaleBonusSpawnedCount + s.difficultyBonusSpawnedCount);
    }

    [Fact]
    public void The_respawn_does_not_dress_again()
    {
        var world = Running(seed: 6);
        world.ball!.SetActive(false);
        world.sequencer.SpawnNextDimension();
        world.Seconds(3.45f);
        var dimension = world.sequencer.currentDimension!;

        // Ends the run and lets a second pass before respawning, so the respawn sequence is the
        // only thing that could dress the dimension again.
        world.manager.EndGame();
        world.Seconds(1f);
        world.sequencer.RespawnPlayer();
        world.Seconds(3.3f);

        Assert.Same(dimension, world.sequencer.currentDimension);
        // A second dressing would leave two bonuses, two diamonds or doubled shadows, and any of
        // these breaks the exact counts.
        AssertDressed(dimension);
    }
}
