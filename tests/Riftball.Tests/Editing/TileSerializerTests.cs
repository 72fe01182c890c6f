/*
 * Checks that reading a tile and writing it back loses nothing, at three depths: the documents
 * compare equal, a second write gives identical text, and the content loader builds matching
 * objects from both texts. The last check goes through Dump, which instantiates a template in a
 * runtime shared by the cases, has DumpTree and Show turn the object tree into text, and destroys
 * the tree again. Two smaller tests cover hand-written text with unusual characters and keys, and
 * input that Read must refuse.
 */
using System.Collections;
using System.Reflection;
using Riftball.Editing;
using Riftball.Tests.Practice;
using Riftball.Tests.Run;

namespace Riftball.Tests.Editing;

/// <summary>
/// The editor writes a tile in the shipped files' layout, and what it writes is the same tile:
/// every shipped tile read and written again reads back to the same document, writes the same
/// text a second time, and builds through the content loader into the same objects with the same
/// field values as the original file.
/// </summary>
public sealed class TileSerializerTests
{
    /// <summary>
    /// Paths are relative to the dimensions folder, so case names do not depend on the machine, and
    /// the ordinal sort fixes their order whatever order the file system returns.
    /// </summary>
    public static TheoryData<string> ShippedTiles()
    {
        var data = new TheoryData<string>();
        string root = Path.Combine(RunContent.Root(), "dimensions");
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file));
        return data;
    }

    /// <summary>
    /// xunit creates a new test class instance for each case, so the world is static to be built
    /// once, and lazy so that it is built only when a case gets as far as dumping.
    /// </summary>
    private static readonly Lazy<PracticeWorld> World = new(() => new PracticeWorld());

    [Theory]
    [MemberData(nameof(ShippedTiles))]
    public void A_shipped_tile_saved_again_is_the_same_tile(string file)
    {
        string original = File.ReadAllText(Path.Combine(RunContent.Root(), "dimensions", file));
        var doc = TileSerializer.Read(original);
        string written = TileSerializer.Write(doc);

        var again = TileSerializer.Read(written);
        Assert.True(doc.ContentEquals(again), "the written file reads back to another document:\n" + written);
        Assert.Equal(written, TileSerializer.Write(again));
        // The layout of the shipped files: the comment first, one child per line.
        Assert.StartsWith("// ", written);
        // Only lines with exactly four spaces before the brace count as children; an object nested
        // deeper has a fifth space there and is not counted.
        Assert.Equal(doc.children.Count, written.Split('\n').Count(l => l.StartsWith("    {", StringComparison.Ordinal)));

        var runtime = World.Value.runtime;
        var loader = GameSetup.CreateLoader();
        // Both parses get the same file and name, so a difference between the dumps can come only
        // from the text.
        var before = loader.ParseTemplate(original, file, doc.name);
        var after = loader.ParseTemplate(written, file, doc.name);
        Assert.Equal(Dump(runtime, before), Dump(runtime, after));
    }

    [Fact]
    public void Texts_with_quotes_and_accents_and_unknown_keys_survive()
    {
        const string text = """
            // Odd_1: "quoted" and café
            { "name": "Odd_1", "tag": "Dimension", "future": {"a": [1, 2.5]},
              "children": [ {"template": "Platform_4", "name": "Ledge \"A\" é", "position": {"x": 1, "y": -2.25}, "layer": 3, "active": false} ] }
            """;
        var doc = TileSerializer.Read(text);
        string written = TileSerializer.Write(doc);
        var again = TileSerializer.Read(written);
        Assert.True(doc.ContentEquals(again), written);
        // These look at the text itself: if Read dropped a key, both documents would lack it and
        // still compare equal.
        Assert.Contains("café", written);
        Assert.Contains("\"layer\": 3", written);
        Assert.Contains("\"future\": {\"a\": [1, 2.5]}", written);
        Assert.Equal(new Vector2(1, -2.25f), again.children[0].position);
    }

    [Theory]
    [InlineData("not json at all", "JSON")]
    [InlineData("[1, 2]", "one object")]
    [InlineData("{\"name\": \"T\", \"children\": [{\"position\": [1]}]}", "position")]
    [InlineData("{\"name\": \"T\", \"children\": {}}", "children")]
    public void A_file_that_is_no_tile_is_refused_with_a_reason(string text, string mentioned)
    {
        var e = Assert.Throws<TileFormatException>(() => TileSerializer.Read(text));
        Assert.Contains(mentioned, e.Message);
    }

    /// <summary>The objects a template builds (asleep), with every public field of every component, one line each.</summary>
    private static string Dump(Runtime runtime, ObjectTemplate template)
    {
        GameObject go;
        using (runtime.BeginBuild()) go = runtime.Instantiate(template, Vector2.Zero);
        // The text is collected before Destroy, while names, paths and fields can still be read
        // from the living tree.
        var lines = new List<string>();
        DumpTree(go.transform, "", lines);
        runtime.Destroy(go);
        return string.Join("\n", lines);
    }

    private static void DumpTree(Transform t, string indent, List<string> lines)
    {
        var go = t.gameObject;
        lines.Add($"{indent}{go.name} tag={go.tag} layer={go.layer} active={go.activeSelf} at={t.localPosition} rot={t.localRotation} scale={t.localScale}");
        foreach (var c in go.GetComponents<Component>())
        {
            // Takes public instance fields, inherited ones included; properties and private state
            // are not compared.
            var fields = c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Select(f => $"{f.Name}={Show(f.GetValue(c))}");
            lines.Add($"{indent}  [{c.GetType().Name}] {string.Join(" ", fields)}");
        }
        foreach (var child in t.children) DumpTree(child, indent + "  ", lines);
    }

    /// <summary>
    /// References print as paths, so two separately built trees can match and a cycle of references
    /// cannot recurse. The string arm must precede IEnumerable, or a string would print as a list
    /// of characters. A list holding 1 and null gives "[1,null]".
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        GameObject g => "@" + g.path,
        Component c => "@" + c.gameObject.path + ":" + c.GetType().Name,
        Transform tr => "@" + tr.gameObject.path,
        string s => s,
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString() ?? "",
    };
}
