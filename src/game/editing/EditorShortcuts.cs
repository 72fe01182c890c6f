/*
 * Holds the text of the editor's shortcut help as one read-only table of headings, keys and
 * effects; it reads no key and starts no action, so editing an entry changes what the help says
 * and not what a key does.
 */
namespace Riftball.Editing;

/// <summary>Every keyboard and mouse shortcut of the editor, as the help overlay (F1) lists them.</summary>
public static class EditorShortcuts
{
    /// <summary>
    /// Groups, and the pairs inside each, stand in the order written here. In the keys text a comma
    /// separates alternatives for one effect, or keys whose effects follow in the same order, as
    /// "R, Shift+R" goes with "left, right". The 15° and 90° turns and the 0.1 nudge are plain text
    /// taken from no constant, so a change to those steps must be made here too.
    /// </summary>
    public static readonly (string group, (string keys, string what)[] items)[] All =
    [
        ("MOUSE",
        [
            ("Click", "select a piece (a curve's points once it is selected)"),
            ("Drag", "move it, snapped to the grid"),
            ("Shift + drag", "move it freely"),
            ("Drag on empty space", "pan the view (also right or middle drag)"),
            ("Wheel", "zoom about the pointer"),
            ("Side panel", "add a piece in the middle of the view"),
            ("Inspector", "click a value to type it; Enter sets it, Esc drops it, Tab goes on"),
        ]),
        ("EDITING",
        [
            ("Ctrl+Z", "undo"),
            ("Ctrl+Y, Ctrl+Shift+Z", "redo"),
            ("Ctrl+D", "duplicate (a door with its key, a teleporter with its partner)"),
            ("Delete, Backspace", "delete (the same groups go together)"),
            ("R, Shift+R", "turn 90° left, right"),
            ("Q, E", "turn 15° left, right"),
            ("Arrows", "nudge one grid step (Shift: 0.1)"),
            ("X", "add a segment to the selected curve"),
            ("Tab, Shift+Tab", "select the next, the previous piece"),
            ("F2", "rename the selected piece"),
            ("Esc", "drop a drag, then the selection, then leave"),
        ]),
        ("TILE",
        [
            ("Ctrl+S", "save (a shipped tile: save a copy)"),
            ("Ctrl+Shift+S", "save a copy under a new name"),
            ("Ctrl+O", "open another tile by name (yours, a shipped one, or a new one)"),
            ("F5, P", "play the tile as in the run (every enemy on), back here after"),
            ("F6, V", "prove it: the solver's verdict for each case, the shortest time and the path"),
            ("M", "mirrored preview"),
            ("G", "grid on and off"),
            ("Home", "fit the tile in the view"),
            ("+, -", "zoom in, out"),
            ("F1", "this help"),
        ]),
    ];
}
