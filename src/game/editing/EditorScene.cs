using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Practice;

namespace Riftball.Editing;

/// <summary>
/// The editor's scene, "Editor": the palette's colour manager, a camera of its own, the tile view
/// and the screen, all over the runtime's <see cref="EditorSession"/> (opened with
/// <see cref="Open"/>; with none, the scene opens a new tile). The clock stands still while the
/// editor is open, so the tile is seen as it stands when a run reaches it.
/// </summary>
public static class EditorScene
{
    public const string SceneName = "Editor";
    /// <summary>The name a new tile gets when the editor is opened from the menu.</summary>
    public const string NewTileStem = "MyTile";
    /// <summary>The editor's view is wide: the side panel, the tile and the inspector side by side.</summary>
    public const float ViewAspect = 16f / 10f;

    public static void Register(Runtime runtime) => runtime.scenes.Register(SceneName, Build);

    /// <summary>
    /// Opens a tile in the runtime's session: a shipped tile read-only (saving makes a copy), a
    /// player tile to save in place, an unknown name as a new tile with borders and both portals.
    /// Unsaved edits kept from a closed window come back as an edit on top. Returns a message for
    /// a name that cannot be opened (a tile file that is not readable as a tile), else null.
    /// </summary>
    public static string? Open(Runtime runtime, string name)
    {
        var library = PlayerTileLibrary.For(runtime);
        string? text = library.ReadText(name);
        List<string>? refusedAtStart = null;
        // A file of the player's that the game refused at start-up opens as it is, to be mended,
        // and is never taken for a new tile (saving that would write over it).
        if (text == null && library.PlayerFile(name) is string file && File.Exists(file))
        {
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{name} cannot be opened: {e.Message}"; }
            refusedAtStart = library.Broken.FirstOrDefault(b => b.fileName == name + ".json")?.reasons.ToList() ?? [];
        }
        EditorSession session;
        if (text != null)
        {
            TileDocument doc;
            try { doc = TileSerializer.Read(text); }
            catch (TileFormatException e) { return $"{name} cannot be opened: {e.Message}"; }
            bool shipped = library.IsShipped(name);
            session = new EditorSession(doc, shipped ? null : name, readOnly: shipped);
            session.Say(shipped ? $"{name} is a shipped tile: Ctrl+S saves a copy under a new name" : $"opened {name}");
            if (refusedAtStart != null)
            {
                session.refusal = refusedAtStart;
                session.Say($"{name} was refused when the game started: mend it and save (the reasons are in the panel)", error: true);
            }
        }
        else
        {
            session = new EditorSession(TileCatalog.NewTile(name), TileNames.IsValid(name) ? name : null, readOnly: false);
            session.Say($"new tile {name}: add pieces from the side panel, F1 lists the shortcuts");
        }
        if (EditorRecovery.Read(runtime, name) is string kept)
        {
            try
            {
                var recovered = TileSerializer.Read(kept);
                session.editor.Apply("recover unsaved edits", doc =>
                {
                    doc.TakeContentOf(recovered);
                    return Selection.None;
                });
                session.Say($"your unsaved edits of {name} are back (Ctrl+Z shows the saved tile)");
            }
            catch (TileFormatException e) { runtime.log.Warn($"editor: the kept edits of {name} are not readable ({e.Message})"); }
        }
        session.Install(runtime);
        return null;
    }

    /// <summary>A name for a new tile that no tile has yet: MyTile_1, MyTile_2, ...</summary>
    public static string FreshName(Runtime runtime)
    {
        var library = PlayerTileLibrary.For(runtime);
        for (int n = 1; ; n++)
        {
            string name = $"{NewTileStem}_{n}";
            if (!library.IsShipped(name) && !library.IsPlayerTile(name)) return name;
        }
    }

    private static void Build(Runtime runtime)
    {
        if (EditorSession.Current(runtime) == null) Open(runtime, FreshName(runtime));
        var session = EditorSession.Current(runtime)!;
        runtime.time.timeScale = 0f;
        runtime.display.viewAspect = ViewAspect;

        if (runtime.assets.Has<ObjectTemplate>("ColorManager")) runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("ColorManager"));
        var cameraObject = runtime.CreateObject("Editor Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = EditorScreen.FitHalfHeight;
        camera.backgroundColor = Color.FromHex("#1B1B2A");

        var screen = runtime.CreateObject("Editor").AddComponent<EditorScreen>();
        screen.session = session;
        screen.camera = camera;
        screen.view = new TileView(runtime);
    }
}
