/*
 * Carries out the editor's saving, opening and leaving, and runs the modal dialog those steps ask
 * through. Keys reach HandleDialog and clicks reach ClickDialog; both become an id for
 * DialogChoice, which acts on it or leaves the dialog up with a message. _dialog says which dialog
 * is showing, _typed holds its text, and _confirmReplace remembers what a first Enter warned about
 * so that a second one goes through. SaveAs hands the document to the tile library, and its result
 * decides whether a save asked for on leaving goes on to LeaveNow.
 */
using System.Numerics;
using Raylib_cs;
using Riftball.Engine.Input;
using Riftball.Engine.Rendering;
using Riftball.Practice;
using Color = Riftball.Engine.Color;

namespace Riftball.Editing;

public sealed partial class EditorScreen
{
    // --- saving ---------------------------------------------------------------------------------

    /// <summary>Saves under the tile's own name; a shipped tile, or one not named yet, asks for a name first.</summary>
    public void Save()
    {
        var s = session!;
        if (s.readOnly || s.fileName == null) { StartSaveAs(); return; }
        SaveAs(s.fileName);
    }

    /// <summary>
    /// Saves the document as the player tile <paramref name="name"/> through the tile library's
    /// checks. A refused tile is not written and the reasons are listed in the panel.
    /// </summary>
    public bool SaveAs(string name)
    {
        var s = session!;
        s.editor.EndGesture();
        // The rename is tried on a clone, so a refused save leaves the open document, its name and
        // its undo history as they were.
        var copy = s.document.Clone();
        TileEditor.RenameTileIn(copy, name);
        var check = PlayerTileLibrary.For(runtime).Save(name, TileSerializer.Write(copy));
        if (!check.ok)
        {
            s.refusal = [.. check.reasons];
            s.Say($"not saved: {check.reasons.Count} problem{(check.reasons.Count == 1 ? "" : "s")} (see the panel)", error: true);
            return false;
        }
        // The document takes the name it was saved under (its references follow), as one edit.
        if (s.document.name != name) s.editor.RenameTile(name);
        // Must follow RenameTile: MarkSaved records the current undo count, so marking first would
        // leave the rename counted as an unsaved edit.
        s.editor.history.MarkSaved();
        s.fileName = name;
        // A shipped tile saved as a copy is from here on an ordinary player tile, and the next
        // Save writes to it without asking for a name.
        s.readOnly = false;
        s.refusal.Clear();
        EditorRecovery.Forget(runtime, name);
        s.Say($"saved {name}");
        return true;
    }

    /// <summary>Asks for the name of a tile to open (one of the player's, a shipped one, or a new name).</summary>
    public void StartOpen()
    {
        _dialog = Dialog.Open;
        _typed = "";
        _confirmReplace = null;
    }

    private void OpenNamed(string name)
    {
        var s = session!;
        // Unsaved edits are dropped only on a second Enter.
        if (s.dirty && _confirmReplace != "open:" + name)
        {
            // The key holds the name, so typing a different one after the warning asks again. The
            // "open:" prefix keeps it apart from the bare name that the save dialog stores in the
            // same field.
            _confirmReplace = "open:" + name;
            s.Say($"{s.document.name} has unsaved edits: Enter again drops them and opens {name}", error: true);
            return;
        }
        _confirmReplace = null;
        _dialog = Dialog.None;
        _typed = "";
        // On a problem, Open returns before it installs a new session, so the current document and
        // its edits stay in place and only the message changes.
        if (EditorScene.Open(runtime, name) is string problem) { s.Say(problem, error: true); return; }
        // s is still the session being left, so this drops the kept edits of the old document, and
        // only once the new one has opened.
        EditorRecovery.Forget(runtime, s.fileName ?? s.document.name);
        // The screen is built again over the new session.
        runtime.LoadScene(EditorScene.SceneName);
    }

    public void StartSaveAs()
    {
        var s = session!;
        _dialog = Dialog.SaveAs;
        string suggestion = s.readOnly || s.fileName == null ? SuggestCopyName(s.document.name) : s.fileName;
        _typed = suggestion;
        // Inspector fields type into the same _typed buffer; without this the suggested name would
        // also show in the field that was being edited.
        _typingKey = null;
    }

    /// <summary>
    /// Builds a free name: "Spin Tile!" is stripped to "SpinTile" and returned as it is if no tile
    /// has it, else "SpinTile_copy", then "SpinTile_copy2" and so on until one is free.
    /// </summary>
    private string SuggestCopyName(string name)
    {
        var library = PlayerTileLibrary.For(runtime);
        string stem = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-').ToArray());
        if (stem.Length == 0) stem = "MyTile";
        // 34 characters plus "_copy" make 39, which leaves room for one digit within the 40 the
        // dialog lets one type.
        if (stem.Length > 34) stem = stem[..34];
        if (!library.IsShipped(stem) && !library.IsPlayerTile(stem)) return stem;
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? stem + "_copy" : $"{stem}_copy{n}";
            if (!library.IsShipped(candidate) && !library.IsPlayerTile(candidate)) return candidate;
        }
    }

    // --- leaving --------------------------------------------------------------------------------

    /// <summary>Leaves the editor; with unsaved edits it asks first.</summary>
    public void Leave()
    {
        if (session!.dirty) { _dialog = Dialog.ConfirmLeave; return; }
        LeaveNow();
    }

    /// <summary>
    /// Reached with nothing unsaved, after a good save, or when the edits are given up on purpose,
    /// so the kept recovery text goes too. Without a registered scene to return to, the game quits.
    /// </summary>
    private void LeaveNow()
    {
        var s = session!;
        EditorRecovery.Forget(runtime, s.fileName ?? s.document.name);
        s.Close(runtime);
        if (s.leaveScene != null && runtime.scenes.Has(s.leaveScene)) runtime.LoadScene(s.leaveScene);
        else runtime.Quit();
    }

    // --- dialogs --------------------------------------------------------------------------------

    private string? _confirmReplace;

    private Rect DialogBox => new(runtime.screenWidth * 0.5f - 300 * layout.unit, runtime.screenHeight * 0.5f - 120 * layout.unit, 600 * layout.unit, 240 * layout.unit);

    /// <summary>
    /// Made from DialogBox on each call, for drawing and for clicks alike, so both use the same
    /// rectangles. At unit 1 the three buttons span 20-190, 215-385 and 410-580 of the 600 pixel
    /// box.
    /// </summary>
    private EditorButton[] DialogButtons()
    {
        var box = DialogBox;
        float u = layout.unit, w = 170 * u, h = 40 * u, y = box.yMax - h - 18 * u;
        return _dialog is Dialog.SaveAs or Dialog.Open
            ? [new(new Rect(box.center.X - w - 10 * u, y, w, h), "ok", "Save", "Enter"), new(new Rect(box.center.X + 10 * u, y, w, h), "cancel", "Cancel", "Esc")]
            : [new(new Rect(box.x + 20 * u, y, w, h), "save", "Save", "S"), new(new Rect(box.center.X - w / 2, y, w, h), "discard", "Leave unsaved", "D"), new(new Rect(box.xMax - w - 20 * u, y, w, h), "stay", "Stay", "Esc")];
    }

    private void HandleDialog(InputState input)
    {
        if (_dialog is Dialog.SaveAs or Dialog.Open)
        {
            // Only the length is limited here; which characters a name may hold is checked by
            // TileNames.Problem on "ok". Text is taken before the keys below, so letters arriving
            // in the same frame as Enter still count.
            foreach (char c in input.typedCharacters) if (_typed.Length < 40) _typed += c;
            if (input.GetKeyDownOrRepeat(KeyboardKey.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
            if (input.GetKeyDown(KeyboardKey.Escape)) DialogChoice("cancel");
            else if (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter)) DialogChoice("ok");
            // Returning here keeps S, D and C as plain letters while a name is typed; they are
            // shortcuts in the leave dialog alone.
            return;
        }
        if (input.GetKeyDown(KeyboardKey.S) || input.GetKeyDown(KeyboardKey.Enter)) DialogChoice("save");
        else if (input.GetKeyDown(KeyboardKey.D)) DialogChoice("discard");
        else if (input.GetKeyDown(KeyboardKey.Escape) || input.GetKeyDown(KeyboardKey.C)) DialogChoice("stay");
    }

    private void ClickDialog(Vector2 p)
    {
        foreach (var b in DialogButtons()) if (b.rect.Contains(p)) { DialogChoice(b.id); return; }
    }

    private void DialogChoice(string id)
    {
        var s = session!;
        switch (id)
        {
            // Has to stand before the plain "ok" case, which would otherwise take the Open
            // dialog's answer and save under that name.
            case "ok" when _dialog == Dialog.Open:
                string wanted = _typed.Trim();
                if (TileNames.Problem(wanted) is string bad) { s.Say(bad, error: true); return; }
                OpenNamed(wanted);
                break;
            case "ok":
                string name = _typed.Trim();
                if (TileNames.Problem(name) is string problem) { s.Say(problem, error: true); return; }
                // Another tile of the player's is never replaced without a second Enter.
                if (name != s.fileName && PlayerTileLibrary.For(runtime).IsPlayerTile(name) && _confirmReplace != name)
                {
                    // Stores the name that was warned about, so a second Enter passes only for
                    // that name. Saving under the session's own file name skips the question.
                    _confirmReplace = name;
                    s.Say($"there is a tile called {name} already: Enter again replaces it", error: true);
                    return;
                }
                _confirmReplace = null;
                _dialog = Dialog.None;
                _typed = "";
                // The dialog is already closed, so the result is not needed: a refusal shows its
                // reasons in the inspector panel.
                SaveAs(name);
                break;
            case "cancel":
            case "stay":
                _confirmReplace = null;
                _dialog = Dialog.None;
                _typed = "";
                break;
            case "save":
                _dialog = Dialog.None;
                // StartSaveAs puts its own dialog up after the reset above. Answering it saves but
                // does not leave, so the editor stays open.
                if (s.readOnly || s.fileName == null) { StartSaveAs(); return; }
                // A refused save keeps the editor open, with the edits still in it.
                if (SaveAs(s.fileName)) LeaveNow();
                break;
            case "discard":
                _dialog = Dialog.None;
                LeaveNow();
                break;
        }
    }

    private void DrawDialog(RenderSystem r)
    {
        float u = layout.unit;
        r.DrawRect(new Rect(0, 0, runtime.screenWidth, runtime.screenHeight), new Color(0f, 0f, 0f, 0.5f));
        var box = DialogBox;
        r.DrawRoundedRect(box, 14f * u, Color.FromHex("#1D2033"));
        var title = new Rect(box.x + 20 * u, box.y + 16 * u, box.width - 40 * u, 34 * u);
        if (_dialog is Dialog.SaveAs or Dialog.Open)
        {
            string heading = _dialog == Dialog.Open ? "Open the tile" : session!.readOnly ? "Save a copy of this shipped tile as" : "Save the tile as";
            r.DrawText(heading, title, 20f * u, TextColor, TextAlignment.Left, VerticalAlignment.Middle, FontStyle.Bold);
            var field = new Rect(box.x + 20 * u, box.y + 66 * u, box.width - 40 * u, 44 * u);
            r.DrawRoundedRect(field, 6f * u, ButtonHot);
            // Half a second on, half a second off: at 1.3 s the product is 2.6, cut to 2, and the
            // caret shows; at 1.6 s it is 3 and hidden. Unscaled time is needed because the
            // editor's scene sets timeScale to 0.
            string caret = ((int)(runtime.time.unscaledTime * 2)) % 2 == 0 ? "|" : " ";
            r.DrawText(_typed + caret, new Rect(field.x + 10 * u, field.y, field.width - 20 * u, field.height), 20f * u, TextColor, TextAlignment.Left, VerticalAlignment.Middle);
            string hint = "letters, digits, _ and - · up to 40";
            if (_dialog == Dialog.Open)
            {
                // At most 12 of the player's names are listed, with "..." after them when there
                // are more.
                var mine = PlayerTileLibrary.For(runtime).PlayerNames;
                hint = mine.Count == 0 ? "a shipped tile (Easy_01...) opens read-only; a new name opens an empty tile" : "yours: " + string.Join(", ", mine.Take(12)) + (mine.Count > 12 ? ", ..." : "");
            }
            r.DrawText(hint, new Rect(field.x, field.yMax + 4 * u, field.width, 40 * u), 13f * u, DimText, TextAlignment.Left, VerticalAlignment.Top, FontStyle.Regular, wrap: true);
        }
        else
        {
            r.DrawText("Unsaved changes", title, 22f * u, Accent, TextAlignment.Left, VerticalAlignment.Middle, FontStyle.Bold);
            r.DrawText($"{session!.document.name} has edits that are not saved. Save them before leaving?",
                new Rect(box.x + 20 * u, box.y + 62 * u, box.width - 40 * u, 60 * u), 17f * u, TextColor, TextAlignment.Left, VerticalAlignment.Top, FontStyle.Regular, wrap: true);
        }
        var pointer = runtime.input.pointerPosition;
        foreach (var b in DialogButtons()) DrawButton(r, b.rect, $"{b.label}  ({b.key})", false, true, b.rect.Contains(pointer));
    }
}
