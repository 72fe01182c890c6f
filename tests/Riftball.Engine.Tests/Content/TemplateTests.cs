/*
 * Follows hand-written JSON from text to live objects. A ContentLoader parses a single text, or a
 * ContentSet gathers several; the result is registered with a test Runtime, which then
 * instantiates a template or loads a scene, and the tests inspect the components. Assets and
 * templates named in the data have to be registered before an object is built from it. Probe
 * copies some of its fields in Awake, which lets the tests tell values set before Awake from
 * values set later. Further tests cover click lists, layer masks and kinds of object that are
 * looked up by name.
 */
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Content;

public class TemplateTests
{
    private const string BallJson = """
        // comments and trailing commas are fine in hand-written data
        {
          "name": "Ball", "tag": "Player", "layer": "Enemies",
          "position": [1, 2], "rotation": 90, "scale": { "x": -1, "y": 2 },
          "components": [
            { "type": "Probe", "speed": 2.5, "count": 3, "flag": true, "label": "hi", "mood": "Angry",
              "offset": [0.5, -1], "tint": "#FF000080", "fade": [[0, "#000000"], [1, [1, 1, 1, 1]]],
              "points": [[1, 2], { "x": 3, "y": 4 }], "steps": [1, 2, 3],
              "tier": { "label": "easy" }, "span": { "min": 1, "max": 2 }, "pair": [0.5, "#00FF00"],
              "optional": null, "plan": ["open", "close"], "sprite": "ball", "scores": { "gold": 3 },
              "target": "@Ball/Eye", "anchor": "@./Eye", "buddy": { "ref": "Ball/Eye" }, },
          ],
          "children": [
            { "name": "Eye", "active": false, "position": [0, 0.25],
              "components": [ { "type": "Badge", "id": 4 }, { "type": "Probe", "speed": 7, "target": "@..", "spawn": "Ball" } ] },
          ],
        }
        """;

    private static (Runtime runtime, DataTemplate template) LoadBall()
    {
        var runtime = Runtime.CreateForTests();
        runtime.assets.Add("ball", new Sprite("ball", 8, 8));
        var template = ContentFixture.NewLoader().ParseTemplate(BallJson, "Ball.json");
        // Parsing does not register the template. Eye's "spawn" names "Ball", so the template must
        // be in the assets under that name before an instance is built.
        runtime.assets.Add<ObjectTemplate>(template.name, template);
        return (runtime, template);
    }

    [Fact]
    public void Instance_has_every_value_written_and_fields_are_set_before_awake()
    {
        var (runtime, template) = LoadBall();
        var ball = runtime.Instantiate(template);

        // The data says "Enemies"; the fixture's loader registers that layer name as number 9.
        Assert.Equal(("Ball", "Player", 9), (ball.name, ball.tag, ball.layer));
        Assert.Equal(new Vector2(1, 2), ball.transform.localPosition);
        Assert.Equal(90f, ball.transform.localRotation);
        Assert.Equal(new Vector2(-1, 2), ball.transform.localScale);

        var p = ball.GetComponent<Probe>()!;
        Assert.Equal(1, p.awakeCalls);
        // speedInAwake starts as NaN, so 2.5 can only come from an Awake that ran after the field
        // was filled.
        Assert.Equal(2.5f, p.speedInAwake);
        Assert.Equal((3, true, "hi", Mood.Angry), (p.count, p.flag, p.label, p.mood));
        Assert.Equal(new Vector2(0.5f, -1), p.offset);
        // The last hex pair is alpha: 80 is 128 in decimal, beside FF for red.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.tint);
        Assert.Equal(Color.white, p.fade!.Evaluate(1f));
        // Halfway between the black key at 0 and the white key at 1, each channel is 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), p.fade.Evaluate(0.5f));
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, p.points);
        Assert.Equal(new[] { 1, 2, 3 }, p.steps);
        Assert.Equal("easy", p.tier!.label);
        Assert.Equal(new Span(1, 2), p.span);
        Assert.Equal((0.5f, Color.green), p.pair);
        Assert.Null(p.optional);
        // Steps wraps one list, so the bare list in the data lands in its names field.
        Assert.Equal(new[] { "open", "close" }, p.plan!.names);
        Assert.Equal(3, p.scores!["gold"]);
        Assert.Same(runtime.assets.Get<Sprite>("ball"), p.sprite);

        // References inside the file are there in Awake already.
        var eye = ball.transform.Find("Eye")!.gameObject;
        Assert.Same(eye, p.targetInAwake);
        Assert.Same(eye.transform, p.anchor);
        // The reference names only the object; the field's type picks the component. Eye carries a
        // Badge before its Probe, so taking the first component would fail here.
        Assert.Same(eye.GetComponent<Probe>(), p.buddyInAwake);

        // An object written inactive is not woken with the rest; it wakes, fields set, when enabled.
        var eyeProbe = eye.GetComponent<Probe>()!;
        Assert.False(eye.activeSelf);
        Assert.Equal(0, eyeProbe.awakeCalls);
        eye.SetActive(true);
        Assert.Equal((1, 7f), (eyeProbe.awakeCalls, eyeProbe.speedInAwake));
        Assert.Same(ball, eyeProbe.target);
        // A template field receives the registered template itself, not an instance, so an object
        // may name the template it came from without building without end.
        Assert.Same(template, eyeProbe.spawn);
        Assert.Equal(4, eye.GetComponent<Badge>()!.id);
    }

    [Fact]
    public void Instancing_twice_gives_independent_objects_with_their_own_references_and_lists()
    {
        var (runtime, template) = LoadBall();
        // A position passed in replaces the one written in the data; the second call passes none
        // and keeps [1, 2].
        var first = runtime.Instantiate(template, new Vector2(10, 0));
        var second = runtime.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.Equal(new Vector2(10, 0), first.transform.position);
        Assert.Equal(new Vector2(1, 2), second.transform.position);
        var a = first.GetComponent<Probe>()!;
        var b = second.GetComponent<Probe>()!;
        Assert.NotSame(a, b);
        Assert.Same(first.transform.Find("Eye")!.gameObject, a.target);
        Assert.Same(second.transform.Find("Eye")!.gameObject, b.target);

        // Mutable values are made per instance: changing one leaves the other and later instances alone.
        a.points.Add(Vector2.Zero);
        a.steps[0] = 99;
        a.tier!.label = "changed";
        a.fade!.colorKeys.Clear();
        a.plan!.names.Clear();
        // Made after the changes, so it shows that the template's own values were not touched,
        // while b shows the same for an instance that already existed.
        var third = runtime.Instantiate(template).GetComponent<Probe>()!;
        foreach (var p in new[] { b, third })
        {
            Assert.Equal(2, p.points.Count);
            Assert.Equal(1, p.steps[0]);
            Assert.Equal("easy", p.tier!.label);
            Assert.Equal(2, p.fade!.colorKeys.Count);
            Assert.Equal(2, p.plan!.names.Count);
        }
        Assert.Equal(3, runtime.FindGameObjectsWithTag("Player").Count);
    }

    [Fact]
    public void Nested_template_instances_take_overrides_and_references_reach_inside_them()
    {
        var loader = ContentFixture.NewLoader();
        var set = new ContentSet(loader);
        set.AddTemplate("""
            { "name": "Platform", "components": [ { "type": "Badge", "id": 1 } ],
              "children": [ { "name": "Shadow", "components": [ { "type": "Probe", "speed": 1 } ] } ] }
            """, "templates/Platform.json");
        // References cross instance borders both ways: the level's root points into "Platform
        // (2)", and an override inside that instance points to its sibling "Platform (1)". In the
        // overrides "." stands for the instance's root, and other keys are paths below it.
        set.AddTemplate("""
            { "name": "Level",
              "components": [ { "type": "Probe", "target": "@Level/Platform (2)/Shadow", "buddy": "@Level/Platform (2)/Shadow", "spawn": "Platform" } ],
              "children": [
                { "template": "Platform", "name": "Platform (1)", "position": [0, 1],
                  "overrides": { "Shadow": { "Probe": { "speed": 5 } } } },
                { "template": "Platform", "name": "Platform (2)", "position": [3, 4], "rotation": 45, "tag": "Ground",
                  "components": [ { "type": "Probe", "label": "added" } ],
                  "children": [ { "name": "Extra" } ],
                  "overrides": {
                    ".": { "Badge": { "id": 2 } },
                    "Shadow": { "active": false, "scale": [2, 2], "Probe": { "speed": 9, "target": "@Level/Platform (1)" } } } },
              ] }
            """, "dimensions/Level.json");
        Assert.Empty(set.Validate());
        var runtime = Runtime.CreateForTests();
        // Puts the templates into the runtime's assets, from which both the lookup of "Level" and
        // its nested instances are served.
        set.Register(runtime);

        var level = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("Level"));
        var p1 = level.transform.Find("Platform (1)")!.gameObject;
        var p2 = level.transform.Find("Platform (2)")!.gameObject;
        Assert.Equal(new Vector2(0, 1), p1.transform.localPosition);
        Assert.Equal((new Vector2(3, 4), 45f, "Ground"), (p2.transform.localPosition, p2.transform.localRotation, p2.tag));
        // The override of the Badge changes only the second instance; the first keeps the id 1
        // written in Platform.
        Assert.Equal((1, 2), (p1.GetComponent<Badge>()!.id, p2.GetComponent<Badge>()!.id));
        Assert.Equal("added", p2.GetComponent<Probe>()!.label);
        Assert.NotNull(p2.transform.Find("Extra"));

        // The override reached the instance before Awake.
        var shadow1 = p1.transform.Find("Shadow")!.gameObject;
        Assert.Equal(5f, shadow1.GetComponent<Probe>()!.speedInAwake);

        var shadow2 = p2.transform.Find("Shadow")!.gameObject;
        var shadowProbe = shadow2.GetComponent<Probe>()!;
        Assert.False(shadow2.activeSelf);
        // Reads speed and not speedInAwake: this object was made inactive, so its Awake has not
        // run.
        Assert.Equal((9f, new Vector2(2, 2)), (shadowProbe.speed, shadow2.transform.localScale));
        Assert.Same(p1, shadowProbe.target);

        var root = level.GetComponent<Probe>()!;
        // The target is inactive and lies inside a nested instance, yet it is already set when the
        // root's Awake runs.
        Assert.Same(shadow2, root.targetInAwake);
        Assert.Same(shadowProbe, root.buddy);
        Assert.Same(runtime.assets.Get<ObjectTemplate>("Platform"), root.spawn);
    }

    [Fact]
    public void A_content_folder_loads_validates_and_plays_as_a_scene()
    {
        var root = Path.Combine(Path.GetTempPath(), "riftball-content-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            Write(root, "templates/Platform.json", """{ "name": "Platform", "components": [ { "type": "Badge", "id": 3 } ] }""");
            // No name is written, so the template is called PlatformRed after its file, although
            // its root is an instance of Platform.
            Write(root, "templates/PlatformRed.json", """{ "template": "Platform", "overrides": { ".": { "Badge": { "id": 7 } } } }""");
            Write(root, "dimensions/tier1/Dimension_01.json", """
                { "tag": "Dimension", "children": [ { "template": "Platform" }, { "name": "Portal", "layer": 2 } ] }
                """);
            // The written name wins over the file's: the scene is loaded as "GameScene", not
            // "Main".
            Write(root, "scenes/Main.json", """
                { "name": "GameScene", "settings": { "gravity": [0, -5] },
                  "objects": [
                    { "template": "Dimension_01" },
                    { "name": "Manager", "components": [ { "type": "Probe", "target": "@Dimension_01/Platform", "buddy": null, "spawn": "Dimension_01" } ] },
                  ] }
                """);
            var loader = ContentFixture.NewLoader();
            // Stays null until the setting's callback runs, so a callback that never came cannot
            // pass for a gravity of zero.
            Vector2? gravity = null;
            loader.RegisterSceneSetting<Vector2>("gravity", (_, g) => gravity = g);
            var set = new ContentSet(loader).LoadFolder(root);
            Assert.Empty(set.Validate());
            Assert.Equal(new[] { "Dimension_01", "Platform", "PlatformRed" }, set.templates.Keys.Order(StringComparer.Ordinal));

            var runtime = Runtime.CreateForTests();
            set.Register(runtime);
            runtime.LoadSceneImmediately("GameScene");

            Assert.Equal(new Vector2(0, -5), gravity);
            var manager = runtime.FindByName("Manager")!.GetComponent<Probe>()!;
            // The path starts at another root object of the scene and ends inside a template's
            // instance, and is resolved before Manager wakes.
            Assert.Equal("Platform", manager.targetInAwake!.name);
            Assert.Equal(3, manager.target!.GetComponent<Badge>()!.id);
            Assert.Same(runtime.FindWithTag("Dimension"), manager.target.transform.parent!.gameObject);
            Assert.Equal(2, runtime.FindByName("Portal")!.layer);

            // A variant: a template whose root is an instance of another, named after its own file.
            var red = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("PlatformRed"));
            Assert.Equal(("PlatformRed", 7), (red.name, red.GetComponent<Badge>()!.id));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    /// <summary>
    /// Creates the folders on the way, so callers can name nested paths such as
    /// "dimensions/tier1/..." directly. An existing file is overwritten.
    /// </summary>
    internal static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

public class ContentUiTests
{
    [Fact]
    public void A_button_click_list_written_as_a_bare_list_opens_an_inactive_panel()
    {
        // The click list is written without its wrapper object, and the argument is the text
        // "true", which has to reach SetActive as a bool. The scene is a bare list of objects, so
        // its name, "Menu", comes from the file name.
        var scene = ContentFixture.NewLoader().ParseScene("""
            [ { "name": "Canvas", "children": [
                { "name": "OpenButton", "components": [ { "type": "Button", "onClick": [
                    { "target": "@Canvas/Panel", "method": "SetActive", "argument": "true" } ] } ] },
                { "name": "Panel", "active": false } ] } ]
            """, "scenes/Menu.json");
        var runtime = Runtime.CreateForTests();
        scene.Register(runtime.scenes);
        runtime.LoadSceneImmediately("Menu");

        var button = runtime.FindFirst<Riftball.Engine.UI.Button>()!;
        // The panel starts inactive, so the search must be told to include such objects.
        var panel = runtime.FindByName("Panel", includeInactive: true)!;
        Assert.False(panel.activeSelf);
        button.onClick.Invoke();
        Assert.True(panel.activeSelf);
    }
}

public class ContentKindTests
{
    [Fact]
    public void Masks_named_kinds_and_assets_written_in_place_convert_and_missing_names_are_found_at_start_up()
    {
        // Both callbacks below read this dictionary at the time of the call, so adding or removing
        // a channel later changes what the loader finds.
        var channels = new Dictionary<string, Channel> { ["sfx"] = new Channel("sfx") };
        var loader = ContentFixture.NewLoader();
        loader.RegisterAssetKind<Riftball.Engine.Physics.PhysicsMaterial2D>();
        // The first callback fetches the object, or null if there is none; the second only tells
        // whether the name exists.
        loader.RegisterNamedKind<Channel>((_, name) => channels.GetValueOrDefault(name), (_, name) => channels.ContainsKey(name));
        var set = new ContentSet(loader);
        set.AddTemplate("""
            { "name": "A", "components": [
                { "type": "Probe", "hits": ["Enemies", 2], "material": "bouncy", "channel": "sfx", "output": "Main/SFX" },
                { "type": "Probe", "hits": 5, "material": { "friction": 0.1, "bounciness": 0.9 }, "channel": "music" } ] }
            """, "A.json");
        var runtime = Runtime.CreateForTests();
        var bouncy = new Riftball.Engine.Physics.PhysicsMaterial2D("bouncy", 0f, 1f);
        runtime.assets.Add("bouncy", bouncy);
        var mixer = new Riftball.Engine.Audio.AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX", "sfxVolume");
        runtime.assets.Add("Main", mixer);

        // Only "music" is missing. Validating against the runtime finds it before any object is
        // built.
        var error = Assert.Single(set.Validate(runtime));
        Assert.Equal(("A", "Probe.channel"), (error.objectPath, error.field));
        Assert.Contains("there is no Channel named \"music\"", error.Message);

        channels["music"] = new Channel("music");
        set.Register(runtime);
        var probes = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("A")).GetComponents<Probe>();
        // Entries in a list are layers, by name or number: Enemies is 9, so the mask is 512 + 4 =
        // 516.
        Assert.Equal((1 << 9) | (1 << 2), probes[0].hits.value);
        Assert.Same(bouncy, probes[0].material);
        Assert.Same(channels["sfx"], probes[0].channel);
        // "Main/SFX" is the mixer's asset name followed by the name of a group in it.
        Assert.Same(sfx, probes[0].output);
        // A bare number is the mask itself: 5 means layers 0 and 2, not layer 5.
        Assert.Equal(5, probes[1].hits.value);
        Assert.Equal((0.1f, 0.9f), (probes[1].material!.friction, probes[1].material!.bounciness));
        Assert.Same(channels["music"], probes[1].channel);

        // Gone by the time an object is built: refused with the same kind of message.
        channels.Remove("music");
        // The same template was built without trouble a moment ago, so channel names are looked up
        // anew for each instance.
        var missing = Assert.Throws<ContentException>(() => runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("A")));
        Assert.Equal("A.json: A: Probe.channel: there is no Channel named \"music\"", missing.Message);
    }
}
