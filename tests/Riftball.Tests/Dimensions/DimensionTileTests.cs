using Riftball.LevelObjects;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Dimensions;

/// <summary>
/// The hand-made dimension tiles as the run meets them: every file loads with the markers the
/// sequencer and the dressing need, each tier holds enough tiles and the run draws from all of
/// them, the tiers get harder, and no spike ball makes the way in or an exit place a trap.
/// </summary>
public sealed class DimensionTileTests
{
    private static readonly string[] Tiers = { "Novice", "Easy", "Medium", "Hard", "Tough" };

    /// <summary>Fewest enemies a tile of each tier holds: the dressing switches on as many as the difficulty allows, so these set how busy a tier can get.</summary>
    private static readonly int[] MinEnemiesPerTier = { 1, 3, 4, 5, 6 };

    /// <summary>
    /// Ball radius (1.17) plus a spike ball's reach at its largest pulse, and the way the ball
    /// comes back off the wall its entry portal throws it at.
    /// </summary>
    private const float EntryClearance = 3.5f;
    private const float ExitClearance = 2.5f;
    private const int FramesToWatch = 20 * 60;

    private static List<string> TileNames() =>
        Directory.EnumerateFiles(Path.Combine(RunContent.Root(), "dimensions"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Tiles() => new(TileNames());

    private static int TierOf(string name) =>
        Array.FindIndex(Tiers, t => name.StartsWith(t + "_", StringComparison.Ordinal));

    /// <summary>The whole content set, installed as the game installs it (a mistake anywhere fails the test with its message).</summary>
    private static Runtime Installed()
    {
        var runtime = Runtime.CreateForTests(5);
        GameSetup.Install(runtime, RunContent.Root());
        return runtime;
    }

    [Fact]
    public void Every_tier_has_four_tiles_or_more_and_the_run_scene_lists_each_tile_in_its_own_tier()
    {
        var names = TileNames();
        Assert.All(names, n => Assert.True(TierOf(n) >= 0, $"{n}: the name does not start with a tier"));

        var runtime = Installed();
        runtime.LoadSceneImmediately("GameScene");
        var sequencer = runtime.FindFirst<DimensionManager>()!;
        var lists = new[] { sequencer.noviceDimensions, sequencer.easyDimensions, sequencer.mediumDimensions, sequencer.hardDimensions, sequencer.toughDimensions };
        for (int tier = 0; tier < Tiers.Length; tier++)
        {
            var files = names.Where(n => TierOf(n) == tier).ToList();
            Assert.True(files.Count >= 4, $"{Tiers[tier]}: {files.Count} tiles");
            Assert.Equal(files, lists[tier].Select(t => t.name).Order(StringComparer.Ordinal).ToList());
        }
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_holds_its_portals_markers_and_enough_enemies_for_its_tier_all_switched_on(string name)
    {
        var runtime = Installed();
        var tile = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(name), Vector2.Zero);
        runtime.RunFrames(1);

        Assert.Equal("Dimension", tile.tag);
        var entries = new List<PortalPlayerSpawn>();
        runtime.FindAll(entries);
        Assert.Single(entries);
        Assert.NotNull(runtime.FindFirst<NextPortalScript>());
        Assert.True(runtime.FindGameObjectsWithTag(PortalSpawnHandler.SpawnPointTag).Count >= 2, "fewer than two exit places");
        Assert.NotEmpty(runtime.FindGameObjectsWithTag(DressingTags.BonusSpawnPoint));

        // The dressing finds enemies by tag among active objects only: one placed switched off
        // would never be met, and one without its script would not be deadly.
        var enemies = tile.GetComponentsInChildren<EnemyScript>(includeInactive: true);
        Assert.All(enemies, e => Assert.True(e.gameObject.activeInHierarchy && e.gameObject.CompareTag(DressingTags.Enemy), $"{e.gameObject.path} is off or untagged"));
        Assert.True(enemies.Count >= MinEnemiesPerTier[TierOf(name)], $"{name}: {enemies.Count} enemies");

        // An orbit without its centre stands still without a word.
        foreach (var orbit in tile.GetComponentsInChildren<OrbitAroundObject>(includeInactive: true))
            Assert.True(orbit.objectToOrbit != null, $"{orbit.gameObject.path} has nothing to circle");
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void No_spike_ball_comes_near_the_entry_and_every_exit_place_is_clear_most_of_the_time(string name)
    {
        var runtime = Installed();
        var tile = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>(name), Vector2.Zero);
        runtime.RunFrames(1);

        var entries = new List<PortalPlayerSpawn>();
        runtime.FindAll(entries);
        var entry = (Vector2)entries[0].transform.position;
        var exits = runtime.FindGameObjectsWithTag(PortalSpawnHandler.SpawnPointTag).Select(p => (Vector2)p.transform.position).ToList();
        var enemies = tile.GetComponentsInChildren<EnemyScript>(includeInactive: true).Select(e => e.transform).ToList();
        var blockedFrames = new int[exits.Count];

        // Long enough for every patrol, lift and orbit of the tiles to come full circle.
        for (int frame = 0; frame < FramesToWatch; frame++)
        {
            runtime.RunFrames(1);
            foreach (var enemy in enemies)
            {
                float fromEntry = Vector2.Distance(enemy.position, entry);
                Assert.True(fromEntry >= EntryClearance, $"{enemy.gameObject.path} comes {fromEntry:F1} from the entry portal at {entry}");
            }
            for (int i = 0; i < exits.Count; i++)
                if (enemies.Any(e => Vector2.Distance(e.position, exits[i]) < ExitClearance)) blockedFrames[i]++;
        }

        for (int i = 0; i < exits.Count; i++)
            Assert.True(blockedFrames[i] <= FramesToWatch / 4, $"the exit place at {exits[i]} has a spike ball on it {100 * blockedFrames[i] / FramesToWatch}% of the time");
    }
}
