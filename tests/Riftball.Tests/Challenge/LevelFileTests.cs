/*
 * Checks how ChallengeLevelFiles turns level files into dimension lists. GameContent loads the
 * game's templates plus two deliberately incomplete ones, and most cases pass JSON text straight
 * to Parse with a collecting error list. The last two tests go through the whole start-up and
 * through Load on a temporary folder, where file order and folder names come into play.
 */
using Riftball.Challenge;
using Riftball.Engine.Content;
using Riftball.Tests.Run;

namespace Riftball.Tests.Challenge;

/// <summary>The start-up check of the modes' level files: a broken level is refused with its file and the reason.</summary>
[Collection(ChallengeContentCollection.Name)]
public sealed class LevelFileTests
{
    /// <summary>
    /// Built anew for each case, so the added templates stay out of the other tests.
    /// </summary>
    private static (ContentSet set, Runtime runtime) GameContent()
    {
        var runtime = Runtime.CreateForTests();
        var set = new ContentSet(GameSetup.CreateLoader());
        set.LoadFolder(RunContent.Root());
        // A tile with an entry portal and no exit portal.
        set.AddTemplate("""{ "name": "NoExit", "tag": "Dimension", "children": [ { "template": "EntryPortal" } ] }""", "test/NoExit.json");
        // The counterpart to the tile above: each lacks just one portal, so the two portal checks
        // can be triggered separately.
        set.AddTemplate("""{ "name": "NoEntry", "tag": "Dimension", "children": [ { "template": "ExitPortal" } ] }""", "test/NoEntry.json");
        return (set, runtime);
    }

    /// <summary>
    /// The cases cover an absent or empty list, an unknown name, missing portals, a wrong value
    /// type, an unknown key and text cut off midway. The exit portal matters in the last dimension
    /// because the goal bubble takes its place.
    /// </summary>
    [Theory]
    [InlineData("""{ "dimensions": [] }""", "a level needs a list of at least one dimension")]
    [InlineData("""{ }""", "a level needs a list of at least one dimension")]
    [InlineData("""{ "dimensions": [ "Challenge_A", "Nowhere_7" ] }""", "there is no dimension template named \"Nowhere_7\"")]
    [InlineData("""{ "dimensions": [ "Challenge_A", "NoExit" ] }""", "the last dimension \"NoExit\" has no exit portal")]
    [InlineData("""{ "dimensions": [ "NoEntry" ] }""", "has no entry portal")]
    [InlineData("""{ "dimensions": [ 3 ] }""", "expected the name of a dimension template")]
    [InlineData("""{ "dimensions": [ "Challenge_A" ], "time": 9 }""", "unknown key")]
    [InlineData("""{ "dimensions": [ "Challenge_A" """, "is not valid JSON")]
    public void A_broken_level_is_refused_with_its_file_and_reason(string json, string reason)
    {
        var (set, runtime) = GameContent();
        var errors = new List<ContentException>();
        // The path is only a label for the messages; the text comes from the first argument.
        ChallengeLevelFiles.Parse(json, "content/levels/Challenge/Challenge_09.json", set, runtime.assets, errors);
        Assert.NotEmpty(errors);
        // One level may give several errors, so it is enough that one has both the file name at
        // its start and the expected reason.
        Assert.Contains(errors, e => e.Message.Contains(reason, StringComparison.Ordinal) && e.Message.StartsWith("content/levels/Challenge/Challenge_09.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "dimensions": [ "Challenge_A" ] }""", 1)]
    [InlineData("// three in a row, comments and a trailing comma allowed\n{ \"dimensions\": [ \"Challenge_A\", \"Challenge_B\", \"Challenge_C\", ] }", 3)]
    public void A_sound_level_lists_its_dimensions_in_order(string json, int count)
    {
        var (set, runtime) = GameContent();
        var errors = new List<ContentException>();
        var level = ChallengeLevelFiles.Parse(json, "x.json", set, runtime.assets, errors);
        Assert.Empty(errors);
        // The trailing comma must not add an empty fourth entry.
        Assert.Equal(count, level!.dimensionPrefabs.Length);
        Assert.Equal("Challenge_A", level.dimensionPrefabs[0].name);
    }

    [Fact]
    public void The_game_starts_with_every_mode_holding_its_levels_in_file_order()
    {
        var runtime = Runtime.CreateForTests();
        Assert.Empty(RunContent.Install(runtime));
        foreach (var mode in GameModeManager.AllModes)
        {
            var list = ChallengeLevelList.Of(runtime, mode);
            Assert.True(list.count >= 3, $"{mode} has {list.count} levels");
            var files = list.levels.Select(l => Path.GetFileName(l.file)).ToList();
            // Ordinal order matches level order only while the numbers are padded: Challenge_09
            // sorts before Challenge_10, but Challenge_9 would sort after it. Level indexes follow
            // this order.
            Assert.Equal(files.OrderBy(f => f, StringComparer.Ordinal), files);
            Assert.All(list.levels, l => Assert.InRange(l.dimensionPrefabs.Length, 1, 6));
        }
    }

    [Fact]
    public void A_level_folder_not_named_after_a_mode_stops_the_start()
    {
        var root = Path.Combine(Path.GetTempPath(), "riftball-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "Skiing"));
        // The level names a template this empty set doesn't have, so further errors are allowed
        // and only the one about the folder is looked for.
        File.WriteAllText(Path.Combine(root, "levels", "Skiing", "Skiing_01.json"), """{ "dimensions": [ "X" ] }""");
        try
        {
            var runtime = Runtime.CreateForTests();
            var set = new ContentSet(GameSetup.CreateLoader());
            // Load is given the content root and finds the levels folder beneath it.
            var errors = ChallengeLevelFiles.Load(runtime, root, set);
            Assert.Contains(errors, e => e.Message.Contains("there is no game mode named \"Skiing\"", StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
