using Raylib_cs;
using Riftball.Editing;

namespace Riftball.Tests.Editing;

/// <summary>
/// The editor driven headless with the mouse and the keyboard as a player drives it: a tile
/// built from the side panel, dragged on the grid, undone and redone, saved; a refused tile
/// explained and not written; a shipped tile saved as a copy; a value typed into the inspector;
/// unsaved edits never dropped on the way out.
/// </summary>
public sealed class EditorScreenTests
{
    [Fact]
    public void A_tile_built_with_the_mouse_and_keys_is_saved_as_it_is_shown()
    {
        using var d = new EditorDriver("Built_1");
        int before = d.document.children.Count;

        d.Click(d.PaletteButton("Platform_4"));
        Assert.Equal(before + 1, d.document.children.Count);
        var platform = d.editor.selection.node;
        Assert.Equal("Platform_4", d.document.At(platform)!.template);
        var dropped = d.document.At(platform)!.Position;

        // Dragged by its middle: it lands on the grid, whatever the pointer's exact path.
        d.Drag(d.OnTile(dropped), d.OnTile(dropped + new Vector2(2.37f, -3.12f)));
        Assert.Equal(dropped + new Vector2(2.5f, -3f), d.document.At(platform)!.position);
        // With Shift it goes exactly where it is let go (to a thousandth).
        d.Drag(d.OnTile(dropped + new Vector2(2.5f, -3f)), d.OnTile(dropped + new Vector2(2.5f + 0.3f, -3f)), free: true);
        Assert.Equal(dropped.X + 2.8f, d.document.At(platform)!.Position.X, 2);

        d.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        Assert.Equal(dropped + new Vector2(2.5f, -3f), d.document.At(platform)!.position);
        d.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        Assert.Equal(dropped, d.document.At(platform)!.position);
        d.Press(KeyboardKey.Y, KeyboardKey.LeftControl);
        Assert.Equal(dropped + new Vector2(2.5f, -3f), d.document.At(platform)!.position);

        d.Press(KeyboardKey.R);
        Assert.Equal(90f, d.document.At(platform)!.rotation);
        d.Press(KeyboardKey.D, KeyboardKey.LeftControl);
        Assert.Equal(before + 2, d.document.children.Count);
        d.Press(KeyboardKey.Delete);
        Assert.Equal(before + 1, d.document.children.Count);

        d.Press(KeyboardKey.S, KeyboardKey.LeftControl);
        Assert.Empty(d.session.refusal);
        Assert.False(d.session.dirty);
        string saved = d.SavedText("Built_1") ?? throw new Xunit.Sdk.XunitException("nothing was written: " + d.session.message);
        Assert.True(TileSerializer.Read(saved).ContentEquals(d.document));
        Assert.True(d.runtime.assets.Has<ObjectTemplate>("Built_1"));
    }

    [Fact]
    public void A_refused_tile_is_explained_in_the_editor_and_not_written()
    {
        using var d = new EditorDriver("Refused_1");
        var place = d.document.children.FindIndex(c => c.tag == TileCatalog.ExitPlaceTag);
        d.Click(d.OnTile(d.document.children[place].Position));
        Assert.Equal(new NodePath([place]), d.editor.selection.node);
        d.Press(KeyboardKey.Delete);

        d.Press(KeyboardKey.S, KeyboardKey.LeftControl);
        Assert.Null(d.SavedText("Refused_1"));
        Assert.True(d.session.messageIsError);
        Assert.Contains(d.session.refusal, r => r.Contains("exit place"));
        Assert.True(d.session.dirty);

        // Put back, it saves, and the reasons are gone.
        d.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        d.Press(KeyboardKey.S, KeyboardKey.LeftControl);
        Assert.NotNull(d.SavedText("Refused_1"));
        Assert.Empty(d.session.refusal);
    }

    [Fact]
    public void A_shipped_tile_opens_read_only_and_saves_as_a_copy()
    {
        using var d = new EditorDriver("Easy_07");
        Assert.True(d.session.readOnly);
        string shipped = File.ReadAllText(Path.Combine(Riftball.Tests.Run.RunContent.Root(), "dimensions", "Easy_07.json"));
        var platform = d.document.children.FindIndex(c => c.name == "Platform 1");
        d.editor.Nudge(new NodePath([platform]), new Vector2(0.5f, 0));

        d.Press(KeyboardKey.S, KeyboardKey.LeftControl);
        Assert.Null(d.SavedText("Easy_07"));
        // The name prompt offers a copy's name; it can be typed over.
        d.Press(KeyboardKey.Backspace, KeyboardKey.LeftControl);
        for (int i = 0; i < 40; i++) d.Press(KeyboardKey.Backspace);
        d.Type("Keys_and_doors");
        d.Press(KeyboardKey.Enter);

        string copy = d.SavedText("Keys_and_doors") ?? throw new Xunit.Sdk.XunitException(d.session.message + " " + string.Join("; ", d.session.refusal));
        Assert.Contains("\"name\": \"Keys_and_doors\"", copy);
        Assert.Contains("@Keys_and_doors/Door 1/Key", copy);
        Assert.DoesNotContain("Easy_07", copy);
        Assert.StartsWith("// Keys_and_doors:", copy);
        Assert.Equal("Keys_and_doors", d.session.fileName);
        Assert.False(d.session.readOnly);
        Assert.False(d.session.dirty);
        Assert.Equal(shipped, File.ReadAllText(Path.Combine(Riftball.Tests.Run.RunContent.Root(), "dimensions", "Easy_07.json")));
    }

    [Fact]
    public void Values_are_typed_into_the_inspector()
    {
        using var d = new EditorDriver("Typed_1");
        d.Click(d.PaletteButton("Enemy:Sideways"));
        var enemy = d.editor.selection.node;

        d.Click(d.InspectorValue("X"));
        d.Press(KeyboardKey.Backspace, KeyboardKey.LeftControl);
        d.Type("-3.5");
        // Tab sets it and goes on to the next field.
        d.Press(KeyboardKey.Tab);
        Assert.Equal(-3.5f, d.document.At(enemy)!.Position.X);
        d.Press(KeyboardKey.Backspace, KeyboardKey.LeftControl);
        d.Type("4");
        d.Press(KeyboardKey.Enter);
        Assert.Equal(new Vector2(-3.5f, 4), d.document.At(enemy)!.position);

        d.Click(d.InspectorValue("speed"));
        d.Press(KeyboardKey.Backspace, KeyboardKey.LeftControl);
        d.Type("fast");
        d.Press(KeyboardKey.Enter);
        Assert.True(d.session.messageIsError);
        Assert.Contains("number", d.session.message);
        d.Click(d.InspectorValue("speed"));
        d.Press(KeyboardKey.Backspace, KeyboardKey.LeftControl);
        d.Type("3.25");
        d.Press(KeyboardKey.Enter);
        Assert.Equal(3.25, (double)d.document.At(enemy)!.Component("MovingPlatform")!["speed"]!);

        // The motion can be taken away, and a still enemy given another one, from the inspector.
        d.Click(d.InspectorValue("", "remove MovingPlatform"));
        Assert.Null(d.document.At(enemy)!.components);
        d.Click(d.InspectorValue("", "+ pulsing"));
        Assert.Equal("SizePingPong", (string?)d.document.At(enemy)!.components![0]!["type"]);
        d.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        d.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        Assert.NotNull(d.document.At(enemy)!.Component("MovingPlatform"));

        // A switch flips with a click.
        d.Click(d.InspectorValue("movingVertically"));
        Assert.True((bool)d.document.At(enemy)!.Component("MovingPlatform")!["movingVertically"]!);
        // Typing never reaches the shortcuts: a typed "r" did not turn the enemy.
        Assert.Null(d.document.At(enemy)!.rotation);
    }

    [Fact]
    public void Unsaved_edits_are_not_lost_on_the_way_out()
    {
        using var d = new EditorDriver("Leaving_1");
        d.Click(d.PaletteButton("BackgroundDisc"));
        d.Press(KeyboardKey.Escape);   // drops the selection
        d.Press(KeyboardKey.Escape);   // asks
        Assert.Equal(EditorScene.SceneName, d.runtime.activeScene.name);
        d.Press(KeyboardKey.Escape);   // stays
        Assert.Equal(EditorScene.SceneName, d.runtime.activeScene.name);
        Assert.True(d.session.dirty);

        // The window closed with edits unsaved: they come back when the tile is opened again.
        d.runtime.NotifyQuit();
        using var again = new EditorDriver("Leaving_1", d.world.Restarted());
        Assert.True(again.document.ContentEquals(d.document));
        Assert.True(again.session.dirty);
        again.Press(KeyboardKey.Z, KeyboardKey.LeftControl);
        Assert.Equal(d.document.children.Count - 1, again.document.children.Count);

        again.Press(KeyboardKey.Escape);
        again.Press(KeyboardKey.D);    // leaves without saving, on purpose
        Assert.Equal("MainMenu", again.runtime.activeScene.name);
        Assert.Null(EditorSession.Current(again.runtime));
        Assert.Null(EditorRecovery.Read(again.runtime, "Leaving_1"));
    }

    [Fact]
    public void F1_shows_the_help_and_every_tool_button_has_its_shortcut_listed()
    {
        using var d = new EditorDriver("Help_1");
        d.Press(KeyboardKey.F1);
        Assert.True(d.session.helpVisible);
        d.Press(KeyboardKey.Escape);
        Assert.False(d.session.helpVisible);
        var listed = EditorShortcuts.All.SelectMany(g => g.items).Select(i => i.keys).ToList();
        foreach (var (_, label, key) in EditorLayout.ToolButtons)
            Assert.True(listed.Any(k => k.Contains(key.Split('+')[^1])), $"the help does not list {key} ({label})");
    }
}

/// <summary>--edit from the command line: the editor opens on the named tile; a file that is no tile is refused before the game starts.</summary>
public sealed class EditCommandLineTests
{
    [Fact]
    public void The_editor_opens_from_the_command_line_and_refuses_a_file_that_is_no_tile()
    {
        string data = Path.Combine(Path.GetTempPath(), "riftball-edit-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--edit", "Easy_01", "--frames", "5", "--data-dir", data]));
            Assert.Equal(0, Program.Main(["--headless", "--edit", "Brand_new", "--frames", "5", "--data-dir", data]));
            Directory.CreateDirectory(Path.Combine(data, "dimensions"));
            File.WriteAllText(Path.Combine(data, "dimensions", "Garbled.json"), "{ \"name\": \"Garbled\", \"children\": {} }");
            var error = new StringWriter();
            var before = Console.Error;
            Console.SetError(error);
            int code;
            try { code = Program.Main(["--headless", "--edit", "Garbled", "--frames", "5", "--data-dir", data]); }
            finally { Console.SetError(before); }
            Assert.Equal(2, code);
            Assert.Contains("Garbled cannot be opened", error.ToString());
            // The player's file is kept as it was, never taken for a new tile and written over.
            Assert.Equal("{ \"name\": \"Garbled\", \"children\": {} }", File.ReadAllText(Path.Combine(data, "dimensions", "Garbled.json")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A tile of the player's that the game refused at start-up opens as it is, with the reasons, to be mended.</summary>
public sealed class BrokenTileTests
{
    [Fact]
    public void A_tile_refused_at_start_up_opens_with_its_reasons_and_saves_once_mended()
    {
        using var world = new Riftball.Tests.Practice.PracticeWorld();
        Directory.CreateDirectory(world.TilesFolder);
        // A good tile with its only exit place taken out by hand.
        string text = string.Join("\n", Riftball.Tests.Practice.PracticeWorld.ShippedAs("Easy_01", "Mended_1").Split('\n').Where(l => !l.Contains("PortalSpawnPoint")));
        File.WriteAllText(Path.Combine(world.TilesFolder, "Mended_1.json"), text);
        using var d = new EditorDriver("Mended_1", world.Restarted());
        Assert.Contains(d.session.refusal, r => r.Contains("exit place"));
        Assert.Equal("Mended_1", d.session.fileName);

        d.Click(d.PaletteButton(Riftball.Editing.TileCatalog.ExitPlaceTag));
        d.Press(Raylib_cs.KeyboardKey.S, Raylib_cs.KeyboardKey.LeftControl);
        Assert.Empty(d.session.refusal);
        Assert.Contains("PortalSpawnPoint 1", d.SavedText("Mended_1"));
    }
}
