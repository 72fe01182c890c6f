using Riftball.Engine;
using Riftball.Practice;

namespace Riftball.Editing;

/// <summary>
/// Unsaved edits that outlive a closed window: when the game quits with the editor's document
/// unsaved, the document is written to "editor-recovery/NAME.json" in the data folder, and the
/// next opening of that tile offers it back (as an undoable edit on top of the saved tile). A
/// good save or leaving the editor on purpose removes it.
/// </summary>
public static class EditorRecovery
{
    public const string FolderName = "editor-recovery";

    public static string? FileFor(Runtime runtime, string name) =>
        runtime.dataFolder == null || !TileNames.IsValid(name) ? null : runtime.dataFolder.File($"{FolderName}/{name}.json");

    /// <summary>Keeps the session's document if it has unsaved edits.</summary>
    public static void Keep(Runtime runtime, EditorSession session)
    {
        if (!session.dirty) return;
        string name = session.fileName ?? session.document.name;
        if (FileFor(runtime, name) is not string path) return;
        try
        {
            runtime.dataFolder!.io.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(TileSerializer.Write(session.document)));
            runtime.log.Warn($"editor: {name} had unsaved edits; they are kept in {path} and come back when you open it again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Error($"editor: could not keep the unsaved edits of {name} ({e.Message})");
        }
    }

    /// <summary>The kept text of a tile's unsaved edits, or null.</summary>
    public static string? Read(Runtime runtime, string name)
    {
        if (FileFor(runtime, name) is not string path || !File.Exists(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Warn($"editor: could not read {path} ({e.Message})");
            return null;
        }
    }

    public static void Forget(Runtime runtime, string name)
    {
        if (FileFor(runtime, name) is not string path) return;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Warn($"editor: could not remove {path} ({e.Message})");
        }
    }
}
