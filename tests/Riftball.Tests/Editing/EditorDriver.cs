using Raylib_cs;
using Riftball.Editing;
using Riftball.Engine.Rendering;
using Riftball.Tests.Practice;

namespace Riftball.Tests.Editing;

/// <summary>
/// The editor scene in a headless runtime with the game's content and a data folder of its own,
/// driven through the same input object the window feeds: keys pressed and released a frame
/// apart, the mouse moved, pressed, dragged and let go, text typed.
/// </summary>
internal sealed class EditorDriver : IDisposable
{
    public const int Width = 1600, Height = 1000;

    public readonly PracticeWorld world;
    public Runtime runtime => world.runtime;
    public EditorScreen screen => runtime.FindFirst<EditorScreen>() ?? throw new InvalidOperationException("the editor scene is not open");
    public EditorSession session => EditorSession.Current(runtime) ?? throw new InvalidOperationException("no editor session");
    public TileEditor editor => session.editor;
    public TileDocument document => session.document;

    public EditorDriver(string tile, PracticeWorld? world = null)
    {
        this.world = world ?? new PracticeWorld();
        runtime.screenWidth = Width;
        runtime.screenHeight = Height;
        Assert.Null(EditorScene.Open(runtime, tile));
        runtime.LoadSceneImmediately(EditorScene.SceneName);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            runtime.Frame(1f / 60f);
            runtime.input.BeginFrame();
        }
    }

    /// <summary>A key (with modifiers held around it) pressed for one frame, released the next.</summary>
    public void Press(KeyboardKey key, params KeyboardKey[] held)
    {
        var input = runtime.input;
        foreach (var m in held) input.SetKey(m, true);
        input.SetKey(key, true);
        Frames(1);
        input.SetKey(key, false);
        foreach (var m in held) input.SetKey(m, false);
        Frames(1);
    }

    public void Type(string text)
    {
        runtime.input.TypeText(text);
        Frames(1);
    }

    public void Click(Vector2 at)
    {
        runtime.input.SetPointer(at, true);
        Frames(1);
        runtime.input.SetPointer(at, false);
        Frames(1);
    }

    public void Drag(Vector2 from, Vector2 to, bool free = false, int steps = 8)
    {
        var input = runtime.input;
        if (free) input.SetKey(KeyboardKey.LeftShift, true);
        input.SetPointer(from, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        input.SetPointer(to, false);
        if (free) input.SetKey(KeyboardKey.LeftShift, false);
        Frames(1);
    }

    public Vector2 OnTile(Vector2 tilePoint) => screen.ToScreen(tilePoint);

    public Vector2 PaletteButton(string id) => screen.layout.paletteButtons.First(b => b.id == id).rect.center;

    public Vector2 ToolButton(string id) => screen.layout.toolButtons.First(b => b.id == id).rect.center;

    /// <summary>The value box of the inspector row with this label.</summary>
    public Vector2 InspectorValue(string label, string? value = null)
    {
        var rows = Inspector.Rows(session);
        int i = rows.FindIndex(r => r.label == label && (value == null || r.value == value));
        Assert.True(i >= 0, $"no inspector row {label}");
        return screen.layout.InspectorValue(i).center;
    }

    public string? SavedText(string name)
    {
        string path = Path.Combine(world.TilesFolder, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void Dispose() => world.Dispose();
}
