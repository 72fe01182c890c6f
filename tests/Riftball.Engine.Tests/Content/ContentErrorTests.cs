/*
 * Checks what the content loader says when a JSON file holds a mistake. Small JSON texts, each
 * broken in one place, go through a ContentSet or straight through ParseTemplate, and the tests
 * compare the file, object path, field and reason of the errors that come back. ParseTemplate
 * throws its first mistake, while a ContentSet keeps mistakes until Validate returns them along
 * with those that need the whole set to be seen. The folder tests write real files under a
 * temporary root and also check the order of the errors and which files remain usable.
 */
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// Valid on its own, and present in every case so that rows can instance it. Its child is named
    /// "Shadow" and carries only a Badge, so an override of "Shade" finds no object and an override
    /// of Shadow's Probe finds no component.
    /// </summary>
    private const string Platform = """
        { "name": "Platform", "children": [ { "name": "Shadow", "components": [ { "type": "Badge" } ] } ] }
        """;

    /// <summary>A dimension with one mistake put in by the case.</summary>
    private static string Dimension(string probeFields, string extraChild = "") => $$"""
        { "name": "Dimension_03", "children": [
            { "name": "Platforms", "children": [
                { "name": "Platform (2)", "components": [ { "type": "Badge" }, { "type": "Probe" {{probeFields}} } ] },
                {{extraChild}}
            ] } ] }
        """;

    private const string File = "content/dimensions/Dimension_03.json";
    /// <summary>
    /// Object paths join names from the root with '/'. This one leads to the object that holds the
    /// Probe, where most cases put their mistake.
    /// </summary>
    private const string Deep = "Dimension_03/Platforms/Platform (2)";

    /// <summary>
    /// The columns must keep the order of the test method's parameters, and the member must stay
    /// public and static for MemberData to find it. A component of unknown type is named by its
    /// index, components[1] because a Badge stands before it, while a field is named through its
    /// component type, as in Probe.speed. With no extra child the text has a comma after the last
    /// list entry, which the loader has to accept.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // name, file text, object path, field, words the reason must hold
        { "unknown component", Dimension("").Replace("\"Probe\"", "\"Prob\""), Deep, "components[1]", "unknown component type \"Prob\" (did you mean 'Probe'?)" },
        { "unknown field", Dimension(", \"sped\": 2"), Deep, "Probe.sped", "Probe has no public field \"sped\" (did you mean 'speed'?)" },
        { "read-only field", Dimension(", \"readOnlyCount\": 2"), Deep, "Probe.readOnlyCount", "is read-only" },
        { "text for a number", Dimension(", \"speed\": \"fast\""), Deep, "Probe.speed", "expected a number (float), got \"fast\"" },
        { "fraction for a whole number", Dimension(", \"count\": 2.5"), Deep, "Probe.count", "2.5 is not a whole number" },
        { "bad colour", Dimension(", \"tint\": \"#GG0000\""), Deep, "Probe.tint", "expected a colour" },
        { "colour in bytes", Dimension(", \"tint\": [255, 0, 0]"), Deep, "Probe.tint", "colour channels are 0..1" },
        { "unknown enum name", Dimension(", \"mood\": \"Happy\""), Deep, "Probe.mood", "\"Happy\" is not a Mood" },
        { "wrong type deep in a list", Dimension(", \"points\": [[1, 2], [3]]"), Deep, "Probe.points[1]", "expected a vector" },
        { "wrong type in a nested object", Dimension(", \"tier\": { \"dimensions\": 3 }"), Deep, "Probe.tier.dimensions", "expected a list" },
        { "unknown field in a nested object", Dimension(", \"tier\": { \"lable\": \"x\" }"), Deep, "Probe.tier.lable", "Tier has no public field \"lable\" (did you mean 'label'?)" },
        { "reference to nothing", Dimension(", \"target\": \"@Dimension_03/Platforms/Platform (9)\""), Deep, "Probe.target",
          "names no object: 'Dimension_03/Platforms' has no child 'Platform (9)'" },
        { "reference without @", Dimension(", \"target\": \"Platforms\""), Deep, "Probe.target", "expected a reference" },
        { "reference to a missing component", Dimension(", \"buddy\": \"@Dimension_03/Platforms\""), Deep, "Probe.buddy", "has no Probe component" },
        { "ambiguous reference", Dimension(", \"target\": \"@../Twin\"", "{ \"name\": \"Twin\" }, { \"name\": \"Twin\" }"), Deep, "Probe.target", "is ambiguous" },
        { "unknown object property", Dimension("").Replace("\"name\": \"Platforms\"", "\"name\": \"Platforms\", \"postion\": [0, 0]"),
          "Dimension_03/Platforms", "postion", "unknown object property (did you mean 'position'?)" },
        { "unknown layer name", Dimension("").Replace("\"name\": \"Platforms\"", "\"name\": \"Platforms\", \"layer\": \"Ground\""),
          "Dimension_03/Platforms", "layer", "no layer is named \"Ground\"" },
        { "key written twice", Dimension(", \"speed\": 1, \"speed\": 2"), Deep, "components[1]", "\"speed\" is written twice" },
        { "malformed JSON", "{ \"name\": \"Dimension_03\",\n  \"children\": [ } ", "", "", "malformed JSON at line 2" },
        // These need the whole set to be seen.
        { "unknown template", Dimension("", "{ \"template\": \"Platfrom\" }"), "Dimension_03/Platforms/Platfrom", "template",
          "there is no template named \"Platfrom\" (did you mean 'Platform'?)" },
        { "template field names no template", Dimension(", \"spawn\": \"Nope\""), Deep, "Probe.spawn", "there is no template named \"Nope\"" },
        { "override of a missing object", Dimension("", "{ \"template\": \"Platform\", \"overrides\": { \"Shade\": { \"active\": false } } }"),
          "Dimension_03/Platforms/Platform/Shade", "", "the template \"Platform\" has no object 'Shade'" },
        { "override of a missing component", Dimension("", "{ \"template\": \"Platform\", \"overrides\": { \"Shadow\": { \"Probe\": { \"speed\": 1 } } } }"),
          "Dimension_03/Platforms/Platform/Shadow", "", "has no Probe component to change" },
        { "reference into an instance that names nothing", Dimension(", \"target\": \"@../Platform/Nope\"", "{ \"template\": \"Platform\" }"), Deep, "Probe.target",
          "the template \"Platform\" has no 'Nope'" },
        { "unknown asset", Dimension(", \"sprite\": \"bal\""), Deep, "Probe.sprite", "there is no Sprite named \"bal\" (did you mean 'ball'?)" },
        { "template inside itself", Dimension("", "{ \"template\": \"Dimension_03\" }"), "Dimension_03/Platforms/Dimension_03", "template",
          "the template \"Dimension_03\" contains itself (Dimension_03 > Dimension_03)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mistake_is_refused_naming_file_object_and_field(string name, string text, string objectPath, string field, string reason)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var set = new ContentSet(ContentFixture.NewLoader());
        set.AddTemplate(Platform, "content/templates/Platform.json");
        // A mistake in the text must not throw here: the set holds it until Validate, so cases
        // found while parsing and cases found across files run through the same steps.
        set.AddTemplate(text, File);
        var assets = new AssetRegistry();
        // Gives the misspelt sprite "bal" a near name to suggest. The other rows name no sprite,
        // so this asset has no part in them.
        assets.Register("ball", () => new Sprite("ball", 4, 4));

        var errors = set.Validate(assets);

        // Exactly one error: a mistake must not drag others behind it. The unknown component
        // "Prob", for example, may not also bring complaints about that component's fields.
        var error = Assert.Single(errors);
        Assert.Equal((File, objectPath, field), (error.file, error.objectPath, error.field));
        Assert.Contains(reason, error.reason);
        // Empty parts are left out together with their separator. Malformed JSON has neither
        // object path nor field, so its message starts with the file name and ": " alone, while an
        // override of a missing object has file and path but no field.
        var prefix = string.Join(": ", new[] { File, objectPath, field }.Where(s => s.Length > 0)) + ": ";
        Assert.StartsWith(prefix, error.Message);
        // Each message has to fit on one line, even for the malformed text, which itself spans two
        // lines.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Parsing_one_file_throws_its_first_mistake()
    {
        var e = Assert.Throws<ContentException>(() =>
            ContentFixture.NewLoader().ParseTemplate(Dimension(", \"speed\": \"fast\""), "Dimension_03.json"));
        // Compares the whole message, so the order of its parts, the separators and the quoted
        // value are all fixed here. The file part is the name the caller passed in, unchanged.
        Assert.Equal($"Dimension_03.json: {Deep}: Probe.speed: expected a number (float), got \"fast\"", e.Message);
    }

    [Fact]
    public void Validation_lists_every_mistake_of_every_file_and_keeps_the_good_files()
    {
        // The last folder is called "content" because the errors report paths that begin with it.
        // The GUID in its parent keeps runs apart.
        var root = Path.Combine(Path.GetTempPath(), "riftball-content-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            TemplateTests.Write(root, "templates/Good.json", """{ "components": [ { "type": "Badge", "id": 1 } ] }""");
            // Holds four mistakes: a bool for a number, a number for an enum, an unknown
            // component, and a child whose template does not exist. The child that uses "Good" is
            // correct and must add no error. No name is written, so the object is called "Twice"
            // after its file.
            TemplateTests.Write(root, "templates/Twice.json", """
                { "components": [ { "type": "Probe", "speed": true, "mood": 2 }, { "type": "Nope" } ],
                  "children": [ { "template": "Missing" }, { "template": "Good" } ] }
                """);
            // The list is never closed, so the file yields one parse error with no object path.
            // Its reference to "Missing" is not reported, since there is no parsed object to
            // check.
            TemplateTests.Write(root, "scenes/Broken.json", """[ { "name": "A", "children": [ { "template": "Missing" } ] }, """);
            TemplateTests.Write(root, "scenes/Start.json", """[ { "template": "Good" } ]""");
            var set = new ContentSet(ContentFixture.NewLoader()).LoadFolder(root);

            var errors = set.Validate();

            // Order matters: the mistakes found while loading come first, templates before scenes,
            // and the checks across the set follow. The child without a name is reported under its
            // template's name, as Twice/Missing.
            Assert.Equal(new[]
            {
                ("content/templates/Twice.json", "Twice", "Probe.speed"),
                ("content/templates/Twice.json", "Twice", "Probe.mood"),
                ("content/templates/Twice.json", "Twice", "components[1]"),
                ("content/scenes/Broken.json", "", ""),
                // A file with mistakes is still checked against the set, so its other problems show at once.
                ("content/templates/Twice.json", "Twice/Missing", "template"),
            }, errors.Select(e => (e.file, e.objectPath, e.field)));
            // Twice was still checked above, yet it is not offered as a template; one bad file
            // does not take the good ones with it.
            Assert.Equal(new[] { "Good" }, set.templates.Keys);
            Assert.Equal(new[] { "Start" }, set.scenes.Keys);
        }
        finally
        {
            // Deletes the GUID folder above root, so nothing is left behind, and runs when an
            // assertion fails too.
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public void Files_read_side_by_side_keep_the_order_of_their_paths_for_names_and_mistakes()
    {
        var root = Path.Combine(Path.GetTempPath(), "riftball-content-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            // T03, T13, T23 and T33 share the name "Same"; the multiples of 7 among the rest get
            // text for a number. The two groups do not overlap, so each bad file has one mistake.
            // Two-digit numbers make the ordinal order of the paths equal to the numeric order.
            for (int i = 0; i < 40; i++)
                TemplateTests.Write(root, $"templates/T{i:00}.json", i % 10 == 3
                    ? $$"""{ "name": "Same", "components": [ { "type": "Badge", "id": {{i}} } ] }"""
                    : $$"""{ "components": [ { "type": "Probe", "speed": {{(i % 7 == 0 ? "\"fast\"" : i.ToString())}} } ] }""");
            var set = new ContentSet(ContentFixture.NewLoader()).LoadFolder(root);

            // The first file of a name (by path) keeps it; every later one is refused, in path order.
            Assert.Equal(new[] { "content/templates/T13.json", "content/templates/T23.json", "content/templates/T33.json" },
                set.loadErrors.Where(e => e.Message.Contains("already in content/templates/T03.json")).Select(e => e.file));
            // The slice cuts the 18 characters of "content/templates/" and the 5 of ".json",
            // leaving for example "T07".
            Assert.Equal(new[] { "T00", "T07", "T14", "T21", "T28", "T35" },
                set.loadErrors.Where(e => e.field == "Probe.speed").Select(e => e.file[18..^5]));
            Assert.Equal(3, set.loadErrors.Count(e => e.Message.Contains("already in")));
            // Both kinds of mistake must be merged in path order, as in T07, T13, T14, and not
            // grouped by kind.
            Assert.Equal(set.loadErrors.Select(e => e.file).Order(StringComparer.Ordinal), set.loadErrors.Select(e => e.file));
            // Of 40 files, 6 have a bad speed and 3 come too late for the name "Same", which
            // leaves 31.
            Assert.Equal(40 - 6 - 3, set.templates.Count);
            Assert.Equal("content/templates/T03.json", set.templates["Same"].file);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }
}
