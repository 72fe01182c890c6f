using Riftball.Engine;
using Riftball.LevelObjects;
using Riftball.Run;

namespace Riftball.Proving;

/// <summary>A tile the endless run can draw: its tier (0 novice .. 4 tough) and how many exit places it has.</summary>
public sealed record ShippedTile(string name, int tier, int exitPlaces)
{
    public string tierName => ShippedTiles.TierNames[tier];
}

/// <summary>
/// The endless run's tiles as the run scene lists them, and the ways the run meets each: both
/// mirrorings, every exit place, and the enemies of the hardest difficulty the tier is played at,
/// wearing the enemy picture with the widest outline.
/// </summary>
public static class ShippedTiles
{
    public static readonly string[] TierNames = { "Novice", "Easy", "Medium", "Hard", "Tough" };

    /// <summary>
    /// The highest difficulty at which the run draws a tile of each tier: a tier is also drawn as the
    /// lower choice of the next one (novice up to 11 dimensions completed, easy up to 17, medium up
    /// to 39), and hard and tough go on for the rest of the run, so every enemy of theirs is met.
    /// </summary>
    public static readonly int[] HardestDifficulty = { 11, 17, 39, 999, 999 };

    /// <summary>The tiles of the run scene's five tier lists, novice first, in list order (loads the run scene: use a runtime of its own).</summary>
    public static List<ShippedTile> List(Runtime runtime)
    {
        runtime.LoadSceneImmediately("GameScene");
        var sequencer = runtime.FindFirst<DimensionManager>()
            ?? throw new InvalidOperationException("the run scene has no DimensionManager");
        var lists = new[] { sequencer.noviceDimensions, sequencer.easyDimensions, sequencer.mediumDimensions, sequencer.hardDimensions, sequencer.toughDimensions };
        var tiles = new List<ShippedTile>();
        for (int tier = 0; tier < lists.Length; tier++)
            foreach (var template in lists[tier])
                tiles.Add(new ShippedTile(template.name, tier, ExitPlaces(runtime, template)));
        return tiles;
    }

    /// <summary>The number of "PortalSpawnPoint" markers in a tile (one when it has none: the exit stays where it was placed).</summary>
    public static int ExitPlaces(Runtime runtime, ObjectTemplate template)
    {
        GameObject tile;
        // Built but never woken: only its markers are counted.
        using (runtime.BeginBuild()) tile = runtime.Instantiate(template, System.Numerics.Vector2.Zero);
        int count = CountTagged(tile.transform, PortalSpawnHandler.SpawnPointTag);
        runtime.Destroy(tile);
        return Math.Max(count, 1);
    }

    private static int CountTagged(Engine.Transform t, string tag)
    {
        int count = t.gameObject.CompareTag(tag) ? 1 : 0;
        foreach (var child in t.children) count += CountTagged(child, tag);
        return count;
    }

    /// <summary>Every way the run meets the tile: both mirrorings, each exit place.</summary>
    public static IEnumerable<TileCase> Cases(ShippedTile tile, string? enemySprite, int seed = 1)
    {
        foreach (bool mirrored in new[] { false, true })
            for (int exit = 0; exit < tile.exitPlaces; exit++)
                yield return new TileCase(tile.name, mirrored, exit, HardestDifficulty[tile.tier], enemySprite, seed);
    }

    /// <summary>The enemy picture whose traced outline reaches farthest from the enemy's centre: the most dangerous one.</summary>
    public static string WidestEnemySprite(Runtime runtime)
    {
        string best = LevelObjectArt.EnemySprites[0];
        float bestReach = -1f;
        foreach (var name in LevelObjectArt.EnemySprites)
        {
            var sprite = runtime.assets.Get<Engine.Rendering.Sprite>(name);
            float reach = 0f;
            foreach (var path in runtime.physics.outlines.Get(sprite).paths)
                foreach (var p in path) reach = MathF.Max(reach, p.Length());
            if (reach > bestReach) { bestReach = reach; best = name; }
        }
        return best;
    }
}
