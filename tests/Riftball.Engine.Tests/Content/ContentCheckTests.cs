/*
 * Checks the errors content files produce: lists that a component draws from but are left empty,
 * invalid UTF-8, control characters in messages and keys written twice. Most tests add JSON text
 * to a ContentSet under a made-up path and then call Validate, which returns the problems as a
 * list with file, object path, field and reason. Nothing is read from disk.
 */
using Riftball.Engine.Content;

namespace Riftball.Engine.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// Added before the content that names it, so that a "Piece" entry in a pool refers to a known
    /// template and causes no error of its own.
    /// </summary>
    private const string Piece = """{ "name": "Piece" }""";

    /// <summary>
    /// A scene is final, so a missing pool is an error there. A template may leave the pool out for
    /// its scene to fill, but writing it as an empty list is refused in both.
    /// </summary>
    public static TheoryData<string, bool, string, string?> ListCases => new()
    {
        // case, as a scene?, the Drawer's fields, the reason expected (null: accepted)
        { "scene with an empty list", true, """ "pool": [] """, "the list is empty, but Drawer draws from it" },
        { "scene without the list", true, """ "spare": [] """, "Drawer draws from this list, so it must list at least one entry" },
        { "template with an empty list", false, """ "pool": [] """, "the list is empty, but Drawer draws from it" },
        { "template leaving the list to its scene", false, """ "spare": [] """, null },
        { "filled list, empty unmarked list", true, """ "pool": [ "Piece" ], "spare": [] """, null },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void Lists_a_component_draws_from_must_be_filled(string name, bool scene, string fields, string? reason)
    {
        // The name only labels the case in the test results.
        _ = name;
        var set = new ContentSet(ContentFixture.NewLoader());
        set.AddTemplate(Piece, "content/templates/Piece.json");
        string body = $$"""{ "name": "Run", "children": [ { "name": "Sequencer", "components": [ { "type": "Drawer", {{fields}} } ] } ] }""";
        // A scene file holds an array of objects and a template a single object, so the same body
        // is wrapped for one and used bare for the other.
        if (scene) set.AddScene("[" + body + "]", "content/scenes/Run.json");
        else set.AddTemplate(body, "content/templates/Run.json");

        var errors = set.Validate();

        if (reason == null) { Assert.Empty(errors); return; }
        var error = Assert.Single(errors);
        Assert.Equal(scene ? "content/scenes/Run.json" : "content/templates/Run.json", error.file);
        Assert.EndsWith("Sequencer", error.objectPath);
        Assert.Equal("Drawer.pool", error.field);
        Assert.Contains(reason, error.reason);
    }

    [Fact]
    public void An_override_that_empties_the_list_is_refused()
    {
        var set = new ContentSet(ContentFixture.NewLoader());
        set.AddTemplate(Piece, "content/templates/Piece.json");
        set.AddTemplate("""{ "name": "Run", "components": [ { "type": "Drawer", "pool": [ "Piece" ] } ] }""", "content/templates/Run.json");
        set.AddScene("""[ { "template": "Run", "overrides": { "": { "Drawer": { "pool": [] } } } } ]""", "content/scenes/Game.json");

        // The template's own pool is filled and valid, so the single error must be charged to the
        // scene whose override empties it.
        var error = Assert.Single(set.Validate());

        Assert.Equal("content/scenes/Game.json", error.file);
        Assert.Contains("the list pool is set empty", error.reason);
    }

    /// <summary>
    /// Positions count from 0 over the raw bytes. In the second row the three-byte order mark
    /// counts too, and the error sits at the lead byte C3 (5), not at the 28 that fails to continue
    /// it. The third row ends in the middle of a character that starts at 2.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6E, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D }, 6)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D }, 5)]
    [InlineData(new byte[] { 0x7B, 0x22, 0xE2, 0x82 }, 2)]
    public void Invalid_utf8_in_a_content_file_is_refused_with_its_position(byte[] bytes, int position)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.DecodeText(bytes, "content/templates/Bad.json"));
        Assert.Equal($"content/templates/Bad.json: invalid UTF-8 at byte {position}", e.Message);
    }

    [Fact]
    public void Control_characters_in_a_content_message_are_escaped()
    {
        var e = new ContentException("content/x.json", "A\u001b[2J", "", "got \"\u0007\"");
        // The empty third argument adds nothing to the message, not even a separator.
        Assert.Equal("content/x.json: A\\u001b[2J: got \"\\u0007\"", e.Message);
    }
}

/// <summary>
/// A repeated key is an error even when both values agree, as in the first row. AddTemplate must
/// keep the error for Validate instead of throwing, so one bad file does not stop the others from
/// being checked.
/// </summary>
public class ContentDuplicateKeyTests
{
    [Theory]
    [InlineData("""{ "name": "Slab", "tag": "Platform", "tag": "Platform" }""", "Slab", "\"tag\" is written twice")]
    [InlineData("""{ "name": "Slab", "children": [ { "name": "A", "layer": 1, "layer": 2 } ] }""", "Slab/A", "\"layer\" is written twice")]
    public void A_key_written_twice_on_an_object_is_collected_not_thrown(string text, string objectPath, string reason)
    {
        var set = new ContentSet(ContentFixture.NewLoader());

        Exception? thrown = Record.Exception(() => set.AddTemplate(text, "content/templates/Slab.json"));

        Assert.Null(thrown);
        var error = Assert.Single(set.Validate());
        Assert.Equal(("content/templates/Slab.json", objectPath), (error.file, error.objectPath));
        Assert.Contains(reason, error.reason);
    }
}
