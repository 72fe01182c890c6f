using Raylib_cs;
using Riftball.Editing;
using Riftball.Practice;

namespace Riftball.Tests.Editing;

/// <summary>
/// The play-test: the tile as it stands (unsaved) plays once in the trial scene and comes back to
/// the editor with the same document, selection and view; a tile that cannot play says why.
/// </summary>
public sealed class EditorPlayTestTests
{
    [Fact]
    public void A_play_test_plays_the_unsaved_tile_and_returns_to_the_editor_as_it_was()
    {
        using var d = new EditorDriver("Played_1");
        d.Click(d.PaletteButton("Platform_8"));
        var selected = d.editor.selection;
        d.session.zoom = 1.5f;
        d.session.pan = new Vector2(1, 2);
        var doc = d.document.Clone();

        d.Press(KeyboardKey.P);
        d.Frames(2);
        Assert.Equal(TileTrial.SceneName, d.runtime.activeScene.name);
        Assert.Null(d.SavedText("Played_1"));

        // One attempt: the countdown runs out (nobody steers) and the trial goes back by itself.
        for (int i = 0; i < 60 * 30 && d.runtime.activeScene.name != EditorScene.SceneName; i++) d.Frames(1);
        Assert.Equal(EditorScene.SceneName, d.runtime.activeScene.name);
        d.Frames(2);
        Assert.True(d.document.ContentEquals(doc));
        Assert.Equal(selected, d.editor.selection);
        Assert.Equal((1.5f, new Vector2(1, 2)), (d.session.zoom, d.session.pan));
        Assert.True(d.session.dirty);
        Assert.StartsWith("Play-test of Played_1:", d.session.lastPlayTest);
        // The editor's clock stands still again, and its wide view is back.
        Assert.Equal(0f, d.runtime.time.timeScale);
        Assert.Equal(EditorScene.ViewAspect, d.runtime.display.viewAspect);

        // Escape in the trial comes straight back too.
        d.Press(KeyboardKey.F5);
        d.Frames(2);
        Assert.Equal(TileTrial.SceneName, d.runtime.activeScene.name);
        d.Frames(30);
        d.Press(KeyboardKey.Escape);
        for (int i = 0; i < 600 && d.runtime.activeScene.name != EditorScene.SceneName; i++) d.Frames(1);
        Assert.Equal(EditorScene.SceneName, d.runtime.activeScene.name);
        Assert.True(d.document.ContentEquals(doc));
    }

    [Fact]
    public void A_tile_that_cannot_play_says_why_and_stays()
    {
        using var d = new EditorDriver("Unplayable_1");
        var place = d.document.children.FindIndex(c => c.tag == TileCatalog.ExitPlaceTag);
        d.editor.Delete(new NodePath([place]));
        d.Press(KeyboardKey.P);
        d.Frames(2);
        Assert.Equal(EditorScene.SceneName, d.runtime.activeScene.name);
        Assert.Contains(d.session.refusal, r => r.Contains("exit place"));
    }
}

/// <summary>Quitting the game during a play-test still keeps the editor's unsaved edits.</summary>
public sealed class EditorQuitDuringPlayTestTests
{
    [Fact]
    public void Unsaved_edits_survive_a_quit_from_the_play_test()
    {
        using var d = new EditorDriver("Quit_1");
        d.Click(d.PaletteButton("Platform_3"));
        d.Press(KeyboardKey.P);
        d.Frames(2);
        Assert.Equal(TileTrial.SceneName, d.runtime.activeScene.name);
        d.runtime.NotifyQuit();
        var kept = EditorRecovery.Read(d.runtime, "Quit_1") ?? throw new Xunit.Sdk.XunitException("nothing was kept");
        Assert.True(TileSerializer.Read(kept).ContentEquals(d.document));
    }
}
