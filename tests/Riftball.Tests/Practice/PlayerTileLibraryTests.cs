/*
 * Tests how a player's tile gets from text to a usable template, and what is refused on the way. A
 * test builds a PracticeWorld, asks PlayerTileLibrary.For for the library of its runtime and hands
 * it text made by ShippedAs, a shipped tile under another name. Save checks the tile, writes it to
 * the tiles folder and registers it; Register makes the same refusals but writes nothing. What
 * happens at start-up is tested by filling the folder first and then calling Restarted, whose new
 * runtime reads the same folder.
 */
using Riftball.Practice;

namespace Riftball.Tests.Practice;

/// <summary>
/// The player's tiles in the data folder: a saved tile loads back as it was written and plays;
/// a name never leads outside the tiles' folder; a refused tile is never written and says why;
/// a broken file on the disk is listed at start-up and stops nothing else.
/// </summary>
public sealed class PlayerTileLibraryTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_saved_tile_loads_back_unchanged_after_a_restart_and_plays()
    {
        using var world = new PracticeWorld();
        var library = PlayerTileLibrary.For(world.runtime);
        // The name inside the text has to match the name it is saved under, so the shipped tile is
        // renamed here and not just copied.
        string text = PracticeWorld.ShippedAs("Easy_01", "My_Tile");

        var saved = library.Save("My_Tile", text);

        Assert.True(saved.ok, saved.ToString());
        Assert.Equal(text, File.ReadAllText(Path.Combine(world.TilesFolder, "My_Tile.json")));
        Assert.True(world.runtime.assets.Has<ObjectTemplate>("My_Tile"));
        Assert.Equal(["My_Tile"], library.PlayerNames);

        // The new runtime shares only the folder with the old one, so the tile found below must
        // have come from the disk.
        using var again = world.Restarted();
        var reloaded = PlayerTileLibrary.For(again.runtime);
        Assert.Empty(reloaded.Broken);
        Assert.Equal(["My_Tile"], reloaded.PlayerNames);
        Assert.False(reloaded.IsShipped("My_Tile"));
        Assert.Equal(text, reloaded.ReadText("My_Tile"));
        // The loaded template builds the same tile the shipped one does.
        var tile = again.runtime.Instantiate(again.runtime.assets.Get<ObjectTemplate>("My_Tile"));
        var shipped = again.runtime.Instantiate(again.runtime.assets.Get<ObjectTemplate>("Easy_01"));
        Assert.Equal(Shape(shipped.transform), Shape(tile.transform));
    }

    /// <summary>
    /// Describes an object and its children, depth first, as one string of tags, local positions
    /// and component types. Object names are left out because the two roots are named differently;
    /// rotations, scales and field values are not compared either.
    /// </summary>
    private static string Shape(Transform t) =>
        $"{t.gameObject.tag}@{t.localPosition}[{string.Join(",", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name))}]({string.Join(";", t.children.Select(Shape))})";

    [Fact]
    public void Saving_again_replaces_the_tile_and_the_shipped_tiles_stay_read_only()
    {
        using var world = new PracticeWorld();
        var library = PlayerTileLibrary.For(world.runtime);
        Assert.True(library.Save("Twice", PracticeWorld.ShippedAs("Easy_01", "Twice")).ok);
        // The second text comes from a different shipped tile, so reading it back proves that the
        // content was replaced.
        string second = PracticeWorld.ShippedAs("Novice_02", "Twice");
        Assert.True(library.Save("Twice", second).ok);
        Assert.Equal(second, library.ReadText("Twice"));
        // The tile's file must be the only one in the folder, so a save may not leave a temporary
        // or backup file beside it.
        Assert.Equal(["Twice.json"], Directory.GetFiles(world.TilesFolder).Select(Path.GetFileName));

        // The count is tied to the shipped content: adding or removing a shipped tile means
        // changing it here and in the start-up test below.
        Assert.Equal(40, library.ShippedNames.Count);
        Assert.True(library.IsShipped("Easy_01"));
        Assert.Equal(File.ReadAllText(Path.Combine(Tests.Run.RunContent.Root(), "dimensions", "Easy_01.json")), library.ReadText("Easy_01"));
        // Reading is bound by the name rules as well: a name with a path in it gives null, just
        // like a name that no tile has.
        Assert.Null(library.ReadText("../scoreInfo"));
        Assert.Null(library.ReadText("Nothing_Here"));
    }

    /// <summary>
    /// Each row pairs a name with a piece of the reason it must get. The rows cover the form of the
    /// name, Windows device names in either case, the length (41 is one over the limit) and clashes
    /// with the game's own templates. "easy_01" is refused because it differs from a shipped tile
    /// only in capitals, and the tab must be reported as a readable escape.
    /// </summary>
    public static TheoryData<string, string> BadNames() => new()
    {
        { "", "no name" },
        { "../escape", "only letters" },
        { "..", "only letters" },
        { "sub/dir", "only letters" },
        { "back\\slash", "only letters" },
        { "/etc/passwd", "only letters" },
        { "name.json", "only letters" },
        { "with space", "only letters" },
        { "tab\tname", "\\u0009" },
        { "naïve", "only letters" },
        { "CON", "device" },
        { "lpt1", "device" },
        { new string('a', 41), "at most 40" },
        { "Easy_01", "game's own tiles" },
        { "easy_01", "only in capitals" },
        { "Platform_8", "game's own templates" },
        { "Player", "game's own templates" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_bad_name_is_refused_with_its_reason_and_nothing_is_written(string name, string said)
    {
        using var world = new PracticeWorld();
        // Taken before the library is opened, so the comparison below also shows that opening it
        // writes nothing.
        var before = world.Files();
        var library = PlayerTileLibrary.For(world.runtime);

        var check = library.Save(name, PracticeWorld.ShippedAs("Easy_01", name));

        Assert.False(check.ok);
        Assert.Contains(check.reasons, r => r.Contains(said, StringComparison.Ordinal));
        Assert.Equal(before, world.Files());
        // Register has to refuse the name too, or a test play could replace one of the game's own
        // templates in memory.
        Assert.False(library.Register(name, PracticeWorld.ShippedAs("Easy_01", name)).ok);
        // Only a name that breaks the rules of form must have no file path. A name refused for a
        // clash, such as "Player", can be well formed, so nothing is claimed about its path.
        if (!TileNames.IsValid(name)) Assert.Null(library.PlayerFile(name));
    }

    /// <summary>Easy_01 renamed "Bad", with one change each.</summary>
    public static TheoryData<string, string, string> BadTiles() => new()
    {
        { "malformed JSON", "\"children\": [", "\"children\": [[" },
        { "unknown template", "\"template\": \"Platform_8\"", "\"template\": \"Platform_99\"" },
        { "unknown field", "\"largerScale\": 1.25", "\"largerScail\": 1.25" },
        { "no such object", "\"nextPortal\": \"@Bad/ExitPortal\"", "\"nextPortal\": \"@Bad/ExitPortl\"" },
        { "no entry portal", "{\"template\": \"EntryPortal\", \"position\": [-6, -5.5], \"name\": \"EntryPortal\", \"rotation\": 180},", "" },
        { "two entry portals", "{\"template\": \"EntryPortal\",", "{\"template\": \"EntryPortal\", \"position\": [0, 0], \"name\": \"Second\"}, {\"template\": \"EntryPortal\"," },
        { "exit handler unset", "\"nextPortal\": \"@Bad/ExitPortal\"", "\"nextPortal\": null" },
        { "no exit places", "\"tag\": \"PortalSpawnPoint\"", "\"tag\": \"Untagged\"" },
        { "exit place out of view", "\"position\": [1.5, -12]", "\"position\": [1.5, -40]" },
        { "name mismatch", "\"name\": \"Bad\",", "\"name\": \"Other\"," },
        { "root untagged", "\"tag\": \"Dimension\",", "" },
        { "override names nothing", "\"name\": \"Platform 1\"}", "\"name\": \"Platform 1\", \"overrides\": {\"Spikes\": {\"active\": false}}}" },
        { "override into code", "\"name\": \"Enemy 1\"}", "\"name\": \"Enemy 1\", \"overrides\": {\"Spikes\": {\"active\": false}}}" },
    };

    /// <summary>
    /// Keyed by the first column of BadTiles. A new row there needs an entry here, or the lookup in
    /// the test throws. The texts are fragments, chosen to show that the reason names the faulty
    /// object, field or value.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new()
    {
        ["malformed JSON"] = "malformed JSON at line",
        ["unknown template"] = "no template named \"Platform_99\"",
        ["unknown field"] = "largerScail",
        ["no such object"] = "ExitPortl",
        ["no entry portal"] = "no entry portal",
        ["two entry portals"] = "2 entry portals",
        ["exit handler unset"] = "nextPortal names no object",
        ["no exit places"] = "no exit place",
        ["exit place out of view"] = "PortalSpawnPoint 3: the exit place stands at (1.5, -40), outside the view",
        ["name mismatch"] = "calls itself \"Other\"",
        ["root untagged"] = "tagged \"Dimension\"",
        ["override names nothing"] = "the template \"Platform_8\" has no object 'Spikes'",
        ["override into code"] = "Spikes",
    };

    [Theory]
    [MemberData(nameof(BadTiles))]
    public void A_refused_tile_says_what_is_wrong_and_where_and_is_never_written(string what, string find, string replace)
    {
        using var world = new PracticeWorld();
        var library = PlayerTileLibrary.For(world.runtime);
        string good = PracticeWorld.ShippedAs("Easy_01", "Bad");
        // Replace returns the text unchanged when it finds nothing, so this guard reports a
        // shipped tile that has changed and no longer holds the text, before the good tile is
        // taken for a bad one.
        Assert.Contains(find, good);
        // Every occurrence is replaced. The "no exit places" row depends on that: one exit place
        // left with its tag would keep the tile from having none.
        string bad = good.Replace(find, replace);

        var check = library.Save("Bad", bad);

        Assert.False(check.ok, what);
        output.WriteLine(check.ToString());
        // A single change can bring several reasons, so it is enough that one of them holds the
        // expected text.
        Assert.Contains(check.reasons, r => r.Contains(Expected[what], StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(world.TilesFolder, "Bad.json")));
        Assert.False(world.runtime.assets.Has<ObjectTemplate>("Bad"));
        // A refused tile must leave no trace in any of the three places: the folder, the runtime's
        // assets and the library's list.
        Assert.Empty(library.PlayerNames);
        // The unsaved play-test path refuses it just the same.
        Assert.False(library.Register("Bad", bad).ok);
        Assert.False(world.runtime.assets.Has<ObjectTemplate>("Bad"));
    }

    /// <summary>
    /// Registering again must swap the template, because a name already in use by a trial tile is
    /// not a clash. The clash rule still holds for the game's own tiles.
    /// </summary>
    [Fact]
    public void A_tile_registered_for_a_play_is_replaced_under_the_same_name_and_never_written()
    {
        using var world = new PracticeWorld();
        var library = PlayerTileLibrary.For(world.runtime);
        var before = world.Files();
        Assert.True(library.Register("Trial", PracticeWorld.ShippedAs("Easy_01", "Trial")).ok);
        var first = world.runtime.assets.TryGet<ObjectTemplate>("Trial");
        // The editor plays its tile again after an edit: the same name takes the new version.
        var second = library.Register("Trial", PracticeWorld.ShippedAs("Easy_02", "Trial"));
        Assert.True(second.ok, string.Join("; ", second.reasons));
        // Easy_02 is registered over Easy_01 under one name; getting the same object back would
        // mean the editor plays the tile as it was before the edit.
        Assert.NotSame(first, world.runtime.assets.TryGet<ObjectTemplate>("Trial"));
        Assert.True(library.IsTrialTile("Trial"));
        // A trial tile can be played but is not listed among the player's saved tiles.
        Assert.Empty(library.PlayerNames);
        Assert.Equal(before, world.Files());
        // A shipped tile's name stays refused however often it is tried.
        Assert.False(library.Register("Easy_01", PracticeWorld.ShippedAs("Easy_01", "Easy_01")).ok);
    }

    [Fact]
    public void A_refused_save_keeps_the_tile_saved_before()
    {
        using var world = new PracticeWorld();
        var library = PlayerTileLibrary.For(world.runtime);
        string good = PracticeWorld.ShippedAs("Easy_01", "Kept");
        Assert.True(library.Save("Kept", good).ok);
        // The check comes before the write, so the text with the unknown template never reaches
        // the file that holds the good tile.
        Assert.False(library.Save("Kept", good.Replace("Platform_8", "Platform_99")).ok);
        Assert.Equal(good, File.ReadAllText(Path.Combine(world.TilesFolder, "Kept.json")));
    }

    [Fact]
    public void Broken_files_on_the_disk_are_listed_at_start_up_and_the_rest_loads()
    {
        using var world = new PracticeWorld();
        // The files are written by hand, past the checks in Save, and the folder is created first
        // because no tile has been saved in this world.
        Directory.CreateDirectory(world.TilesFolder);
        File.WriteAllText(Path.Combine(world.TilesFolder, "Good.json"), PracticeWorld.ShippedAs("Easy_02", "Good"));
        File.WriteAllText(Path.Combine(world.TilesFolder, "Garbage.json"), "{ this is not json");
        // In UTF-8 the byte 0xE9 opens a longer sequence that 0x7D cannot continue, so this file
        // fails while being decoded, before its JSON is looked at.
        File.WriteAllBytes(Path.Combine(world.TilesFolder, "Latin1.json"), [0x7B, 0xE9, 0x7D]);
        File.WriteAllText(Path.Combine(world.TilesFolder, "bad name.json"), PracticeWorld.ShippedAs("Easy_02", "bad name"));
        // The content is a valid shipped tile, so only its name can be the reason for listing it
        // as broken.
        File.WriteAllText(Path.Combine(world.TilesFolder, "Easy_03.json"), File.ReadAllText(Path.Combine(Tests.Run.RunContent.Root(), "dimensions", "Easy_03.json")));
        File.WriteAllText(Path.Combine(world.TilesFolder, "NoExit.json"), PracticeWorld.ShippedAs("Easy_02", "NoExit").Replace("\"tag\": \"PortalSpawnPoint\"", "\"tag\": \"Untagged\""));

        using var again = world.Restarted();
        var library = PlayerTileLibrary.For(again.runtime);

        Assert.Equal(["Good"], library.PlayerNames);
        // Sorting by ordinal value makes the result independent of the order in which the disk
        // lists files; capitals sort before small letters, which puts "bad name.json" last.
        Assert.Equal(["Easy_03.json", "Garbage.json", "Latin1.json", "NoExit.json", "bad name.json"], library.Broken.Select(b => b.fileName).Order(StringComparer.Ordinal));
        Assert.All(library.Broken, b => Assert.NotEmpty(b.reasons));
        Assert.Contains(library.Broken.Single(b => b.fileName == "Latin1.json").reasons, r => r.Contains("invalid UTF-8"));
        // The shipped tile of the same name is untouched, and the game's content is all there.
        Assert.Equal(40, library.ShippedNames.Count);
        Assert.Equal(File.ReadAllText(Path.Combine(Tests.Run.RunContent.Root(), "dimensions", "Easy_03.json")), library.ReadText("Easy_03"));
        // The player's bad files are reported in the log as warnings, and start-up carries on.
        Assert.Contains(again.runtime.log.Captured, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("could not be loaded"));
    }
}
