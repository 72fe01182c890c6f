/*
 * Drives the tile editor frame by frame. Update() lays out the panels, places the camera, gives
 * the keyboard to one handler (dialog, typing or shortcuts), then handles the pointer and syncs
 * the view with the result. Edits go through session.editor, and Report() says why one was
 * refused. A drag of a piece or curve point opens a gesture on press, steps it in DragTo() and
 * ends it on release, or cancels it on Escape. Mirroring touches only the conversions between view
 * and tile; the document stays unmirrored.
 */
using System.Numerics;
using Raylib_cs;
using Riftball.Engine;
using Riftball.Engine.Input;
using Riftball.Engine.Rendering;

namespace Riftball.Editing;

/// <summary>
/// The editor's screen: reads the mouse and keyboard each frame and turns them into editing
/// operations on the session's document, keeps the tile view and the camera in step with it,
/// and draws the grid, the frame, the handles, the panels and the dialogs over the tile. It holds
/// no document of its own: everything lives in the <see cref="EditorSession"/>.
/// </summary>
public sealed partial class EditorScreen : Component, IOverlayDrawer
{
    /// <summary>Half of the height the view shows at zoom 1: the 32-unit frame with a margin.</summary>
    public const float FitHalfHeight = 17.5f;
    /// <summary>How near (view pixels) the pointer must be to a curve's point to take it.</summary>
    public const float HandlePickRadius = 11f;

    /// <summary>
    /// Update() does nothing until session, camera and view are all set.
    /// </summary>
    public EditorSession? session;
    public Camera? camera;
    public TileView? view;
    public readonly EditorLayout layout = new();

    public int overlayOrder => 50;

    /// <summary>
    /// What the held button is doing. Move and CurvePoint have an editor gesture open; Pan changes
    /// only the session's view.
    /// </summary>
    private enum Drag { None, Move, CurvePoint, Pan }
    private Drag _drag;
    /// <summary>
    /// Pointer minus piece position at the press, in tile units, so a piece keeps its place under
    /// the pointer.
    /// </summary>
    private Vector2 _grabOffset;
    private Vector2 _lastPointer;
    /// <summary>
    /// The last target sent to the gesture; an equal one is skipped, so a pointer held still adds
    /// no steps.
    /// </summary>
    private Vector2 _lastPlaced;

    /// <summary>The text being typed into an inspector row or the name prompt, and what it is for.</summary>
    private string? _typingKey;
    private string _typed = "";
    /// <summary>
    /// Takes the typed text and returns whether the edit was accepted; kept from the row when
    /// typing starts.
    /// </summary>
    private Func<string, bool>? _typingCommit;

    /// <summary>The dialog in front, if any.</summary>
    private enum Dialog { None, SaveAs, Open, ConfirmLeave }
    /// <summary>
    /// While a dialog is open it takes both the keys and the pointer presses.
    /// </summary>
    private Dialog _dialog;

    private List<InspectorRow> _rows = new();
    /// <summary>
    /// The editor version and selection that _rows was built for; see Rows().
    /// </summary>
    private (int version, Selection selection) _rowsFor = (-1, Selection.None);

    public override void OnEnable() => runtime.render.RegisterOverlay(this);
    public override void OnDisable() => runtime.render.UnregisterOverlay(this);

    /// <summary>
    /// The session can outlive this screen, so an open gesture is closed here. View aspect and time
    /// scale belong to the runtime and are put back for whatever runs next.
    /// </summary>
    public override void OnDestroy()
    {
        session?.editor.EndGesture();
        runtime.display.viewAspect = 0;
        runtime.time.timeScale = 1f;
    }

    public override void Update()
    {
        if (session == null || view == null || camera == null) return;
        var input = runtime.input;
        // Layout and camera come before input, because hit tests and ToTile() depend on both.
        layout.Compute(runtime.screenWidth, runtime.screenHeight);
        PlaceCamera();

        if (_dialog != Dialog.None) HandleDialog(input);
        else if (_typingKey != null) HandleTyping(input);
        else HandleKeys(input);

        HandlePointer(input);
        UpdateProof();
        // Synced after all input, so this frame's edits and mirroring are what the view shows.
        view.Sync(session.editor, session.mirrored);
        if (view.buildError != null) session.Say("the tile cannot be shown: " + view.buildError, error: true);
    }

    // --- camera and coordinates -----------------------------------------------------------------

    private void PlaceCamera()
    {
        float w = runtime.screenWidth, h = runtime.screenHeight;
        var area = layout.tileArea;
        // The layout measures y down from the top, the camera rect up from the bottom in
        // fractions: with h = 1000 and yMax = 900 the rect starts at 0.1.
        camera!.rect = new Rect(area.x / w, (h - area.yMax) / h, area.width / w, area.height / h);
        // Below an aspect of 0.6 the width sets the fit: at 0.5, 10.5 / 0.5 = 21 exceeds 17.5. An
        // area without height counts as square.
        float aspect = area.height <= 0 ? 1f : area.width / area.height;
        // The whole frame fits at zoom 1, whichever way the area is shaped.
        float fit = MathF.Max(FitHalfHeight, 10.5f / MathF.Max(aspect, 0.01f));
        // The size is half the visible height, so zoom 2 halves it and doubles everything on
        // screen.
        camera.orthographicSize = fit / session!.zoom;
        camera.transform.position = session.pan;
    }

    /// <summary>A view pixel as a point of the tile (unmirrored, as the document keeps it).</summary>
    public Vector2 ToTile(Vector2 screen)
    {
        var world = camera!.ScreenToWorldPoint(screen);
        return session!.mirrored ? new Vector2(-world.X, world.Y) : world;
    }

    /// <summary>
    /// The inverse of ToTile(): mirrors X first, then projects. Handles and routes must pass
    /// through here to line up with a mirrored view.
    /// </summary>
    public Vector2 ToScreen(Vector2 tile)
    {
        var world = session!.mirrored ? new Vector2(-tile.X, tile.Y) : tile;
        return camera!.WorldToScreenPoint(world);
    }

    /// <summary>
    /// The orthographic size is half the height: 700 pixels at size 17.5 give 700 / 35 = 20 pixels
    /// per unit.
    /// </summary>
    private float pixelsPerUnit => layout.tileArea.height / (2f * camera!.orthographicSize);

    /// <summary>
    /// Rounds each axis to the nearest multiple of step, which must not be zero; exact halves go to
    /// the even multiple. Adding 0f turns negative zero into plain zero: -0.1 at step 0.5 rounds to
    /// -0 and comes out as 0.
    /// </summary>
    public static Vector2 Snap(Vector2 p, float step) => new(MathF.Round(p.X / step) * step + 0f, MathF.Round(p.Y / step) * step + 0f);

    /// <summary>Where a new piece goes: the middle of what the view shows, on the grid, inside the frame.</summary>
    private Vector2 DropPoint()
    {
        var centre = ToTile(layout.tileArea.center);
        // With the view panned far off, a middle of (20, 3) becomes (8, 3), so the new piece does
        // not land out of reach.
        centre = new Vector2(Math.Clamp(centre.X, -8f, 8f), Math.Clamp(centre.Y, -15f, 15f));
        return Snap(centre, EditorSession.GridStep);
    }

    // --- keyboard -------------------------------------------------------------------------------

    private void HandleKeys(InputState input)
    {
        var s = session!;
        var editor = s.editor;
        bool ctrl = input.controlHeld, shift = input.shiftHeld;
        var selected = editor.selection.node;

        if (input.GetKeyDown(KeyboardKey.F1)) { s.helpVisible = !s.helpVisible; return; }
        if (s.helpVisible && input.GetKeyDown(KeyboardKey.Escape)) { s.helpVisible = false; return; }

        // This block always returns, so Ctrl+V or Ctrl+M does not also trigger the plain-letter
        // shortcut below.
        if (ctrl)
        {
            if (input.GetKeyDownOrRepeat(KeyboardKey.Z)) { if (shift) Redo(); else Undo(); }
            else if (input.GetKeyDownOrRepeat(KeyboardKey.Y)) Redo();
            else if (input.GetKeyDown(KeyboardKey.S)) { if (shift) StartSaveAs(); else Save(); }
            else if (input.GetKeyDown(KeyboardKey.O)) StartOpen();
            else if (input.GetKeyDown(KeyboardKey.D) && !selected.IsEmpty) Report(editor.Duplicate(selected), "duplicated");
            return;
        }

        // Escape backs out one layer per press: the drag, then the selection, then the editor
        // itself.
        if (input.GetKeyDown(KeyboardKey.Escape))
        {
            if (_drag != Drag.None) { editor.CancelGesture(); _drag = Drag.None; }
            else if (!editor.selection.IsEmpty) editor.selection = Selection.None;
            else Leave();
            return;
        }
        if (input.GetKeyDown(KeyboardKey.F5) || input.GetKeyDown(KeyboardKey.P)) { PlayTest(); return; }
        if (input.GetKeyDown(KeyboardKey.F6) || input.GetKeyDown(KeyboardKey.V)) { Prove(); return; }
        if (input.GetKeyDown(KeyboardKey.M)) s.mirrored = !s.mirrored;
        if (input.GetKeyDown(KeyboardKey.G)) s.showGrid = !s.showGrid;
        if (input.GetKeyDown(KeyboardKey.Home)) { s.zoom = 1f; s.pan = Vector2.Zero; }
        // 1.25 and 0.8 are reciprocals, so one step in and one step out give the same zoom again,
        // unless a limit cuts in.
        if (input.GetKeyDownOrRepeat(KeyboardKey.Equal) || input.GetKeyDownOrRepeat(KeyboardKey.KpAdd)) ZoomAbout(layout.tileArea.center, 1.25f);
        if (input.GetKeyDownOrRepeat(KeyboardKey.Minus) || input.GetKeyDownOrRepeat(KeyboardKey.KpSubtract)) ZoomAbout(layout.tileArea.center, 0.8f);
        if (input.GetKeyDown(KeyboardKey.Tab)) SelectNext(shift ? -1 : 1);

        // The keys below edit the selected piece, so they wait until no drag is under way.
        if (selected.IsEmpty || _drag != Drag.None) return;
        if (input.GetKeyDown(KeyboardKey.Delete) || input.GetKeyDown(KeyboardKey.Backspace)) Report(editor.Delete(selected), "deleted");
        else if (input.GetKeyDown(KeyboardKey.R)) Report(editor.Rotate(selected, shift ? -90f : 90f), null);
        else if (input.GetKeyDownOrRepeat(KeyboardKey.Q)) Report(editor.Rotate(selected, 15f), null);
        else if (input.GetKeyDownOrRepeat(KeyboardKey.E)) Report(editor.Rotate(selected, -15f), null);
        else if (input.GetKeyDown(KeyboardKey.X)) Report(editor.ExtendCurve(selected), "curve extended");
        else if (input.GetKeyDown(KeyboardKey.F2)) StartTyping("name");
        else
        {
            float step = shift ? 0.1f : EditorSession.GridStep;
            var delta = Vector2.Zero;
            if (input.GetKeyDownOrRepeat(KeyboardKey.Left)) delta.X -= step;
            if (input.GetKeyDownOrRepeat(KeyboardKey.Right)) delta.X += step;
            if (input.GetKeyDownOrRepeat(KeyboardKey.Up)) delta.Y += step;
            if (input.GetKeyDownOrRepeat(KeyboardKey.Down)) delta.Y -= step;
            // Arrows mean screen directions. In a mirrored view, Right has to lower the document's
            // X for the piece to move right on screen.
            if (s.mirrored) delta.X = -delta.X;
            if (delta != Vector2.Zero) Report(editor.Nudge(selected, delta), null);
        }
    }

    private void SelectNext(int direction)
    {
        var pieces = view!.pieces;
        if (pieces.Count == 0) return;
        int at = pieces.FindIndex(p => p.path.Equals(session!.editor.selection.node));
        // With nothing selected, forward starts at the first piece and backward at the last.
        // Otherwise it wraps: from 0 of 5 going back, (0 - 1 + 5) % 5 = 4.
        int next = at < 0 ? (direction > 0 ? 0 : pieces.Count - 1) : (at + direction + pieces.Count) % pieces.Count;
        session!.editor.selection = Selection.Of(pieces[next].path);
    }

    private void Undo()
    {
        // Read before undoing, since the undo moves the history and nextUndo would then name
        // another step.
        string? label = session!.editor.history.nextUndo;
        if (session.editor.Undo()) session.Say($"undid: {label}");
    }

    private void Redo()
    {
        string? label = session!.editor.history.nextRedo;
        if (session.editor.Redo()) session.Say($"redid: {label}");
    }

    /// <summary>Says what an operation did, or why it was refused.</summary>
    private void Report(bool ok, string? done)
    {
        // Refusals are said even when done is null; a null only keeps success quiet, as for nudges
        // and rotations.
        if (!ok) session!.Say(session.editor.lastRefusal ?? "refused", error: true);
        else if (done != null) session!.Say(done);
    }

    // --- typing ---------------------------------------------------------------------------------

    /// <summary>Starts typing into the inspector row with this key, from its current value.</summary>
    private void StartTyping(string key)
    {
        var row = Rows().FirstOrDefault(r => r.key == key && r.editable);
        if (row == null) return;
        // A toggle has no text to edit, so its commit runs at once and typing mode is never
        // entered.
        if (row.isToggle) { Commit(row.commit!, ""); return; }
        _typingKey = row.key;
        _typed = row.value;
        _typingCommit = row.commit;
    }

    private void HandleTyping(InputState input)
    {
        // Characters past 80 are dropped. Ctrl+Backspace, below, clears the whole text.
        foreach (char c in input.typedCharacters) if (_typed.Length < 80) _typed += c;
        if (input.GetKeyDownOrRepeat(KeyboardKey.Backspace) && _typed.Length > 0)
            _typed = input.controlHeld ? "" : _typed[..^1];
        if (input.GetKeyDown(KeyboardKey.Escape)) { StopTyping(); return; }
        bool tab = input.GetKeyDown(KeyboardKey.Tab);
        if (input.GetKeyDown(KeyboardKey.Enter) || input.GetKeyDown(KeyboardKey.KpEnter) || tab)
        {
            // Copied first, because CommitTyping() clears _typingKey.
            string key = _typingKey!;
            bool ok = CommitTyping();
            if (ok && tab)
            {
                // On to the next field one can type into.
                var rows = Rows();
                // Looked up afresh, since the commit may have rebuilt the rows.
                int at = rows.FindIndex(r => r.key == key);
                // Searches the rows after this one, then wraps: from 2 of 5 the order is 3, 4, 0,
                // 1, 2. If the row is gone (-1), the search starts at the top.
                var next = rows.Skip(at + 1).Concat(rows.Take(at + 1)).FirstOrDefault(r => r.editable && !r.isToggle);
                if (next != null) StartTyping(next.key);
            }
        }
    }

    private bool CommitTyping()
    {
        if (_typingCommit == null) { StopTyping(); return true; }
        var commit = _typingCommit;
        string text = _typed;
        // Typing ends before the commit runs, so a refused value closes the field too; the copies
        // above keep the text and callback alive.
        StopTyping();
        return Commit(commit, text);
    }

    private bool Commit(Func<string, bool> commit, string text)
    {
        bool ok;
        // An edit can be refused in two ways: by EditRefusedException, whose message is shown, or
        // by returning false, which Report() explains from lastRefusal. Other exceptions pass
        // through.
        try { ok = commit(text); }
        catch (EditRefusedException e)
        {
            session!.Say(e.Message, error: true);
            return false;
        }
        Report(ok, null);
        return ok;
    }

    private void StopTyping()
    {
        _typingKey = null;
        _typed = "";
        _typingCommit = null;
    }

    /// <summary>
    /// Rebuilds the inspector rows only when the editor's version or selection has changed; a
    /// change that alters neither will not show in them.
    /// </summary>
    private List<InspectorRow> Rows()
    {
        var key = (session!.editor.version, session.editor.selection);
        if (_rowsFor != key)
        {
            _rows = Inspector.Rows(session);
            _rowsFor = key;
        }
        return _rows;
    }

    // --- mouse ----------------------------------------------------------------------------------

    private void HandlePointer(InputState input)
    {
        var s = session!;
        var p = input.pointerPosition;
        var editor = s.editor;

        // A press goes to the first taker in this order: dialog, help, tool buttons, palette,
        // inspector, tile.
        if (input.pointerPressed)
        {
            if (_dialog != Dialog.None) { ClickDialog(p); return; }
            if (s.helpVisible) { s.helpVisible = false; return; }
            // Pressing outside the field being typed commits it, and the press then carries on to
            // whatever it hit.
            if (_typingKey != null && !layout.InspectorValue(Rows().FindIndex(r => r.key == _typingKey)).Contains(p)) CommitTyping();

            if (layout.ButtonAt(layout.toolButtons, p) is EditorButton tool) { Tool(tool.id); return; }
            if (layout.palette.Contains(p))
            {
                if (layout.ButtonAt(layout.paletteButtons, p) is EditorButton entry && TileCatalog.Find(entry.id) is CatalogEntry e)
                {
                    // A tile has one of each portal: its button finds the one there is.
                    int portal = e.id is TileCatalog.EntryPortal or TileCatalog.ExitPortal ? editor.document.children.FindIndex(c => c.template == e.id) : -1;
                    // Only the document's top-level children are searched, so the index alone
                    // makes the path. At -1 the entry is no portal, or the tile has none yet, and
                    // it is added.
                    if (portal >= 0)
                    {
                        editor.selection = Selection.Of(new NodePath([portal]));
                        s.Say($"the tile's {e.label.ToLowerInvariant()} is selected: drag it where it belongs");
                    }
                    else Report(editor.Add(e, DropPoint()), $"added {e.label.ToLowerInvariant()}");
                }
                // Presses between the palette's buttons stop here too and do not reach the tile.
                return;
            }
            if (layout.inspector.Contains(p)) { ClickInspector(p); return; }
            if (layout.tileArea.Contains(p)) PressTile(p);
        }
        else if (input.pointerHeld && _drag != Drag.None) DragTo(p, input.shiftHeld);
        else if (!input.pointerHeld && _drag is Drag.Move or Drag.CurvePoint or Drag.Pan && !PanButtonHeld(input))
        {
            // Reached once neither the pointer nor a pan button is held, whichever kind of drag
            // was running.
            editor.EndGesture();
            _drag = Drag.None;
        }

        // Right or middle button: pan wherever the press began in the tile.
        if ((input.GetMouseButtonDown(MouseButton.Right) || input.GetMouseButtonDown(MouseButton.Middle)) && layout.tileArea.Contains(p) && _drag == Drag.None)
        {
            // Starts only when no drag is running, so a pan button cannot take over from a move
            // whose gesture is open.
            _drag = Drag.Pan;
            _lastPointer = p;
        }
        else if (_drag == Drag.Pan && PanButtonHeld(input)) DragTo(p, false);

        // Each wheel notch multiplies the zoom by 1.15, so two give 1.3225 and a negative wheel
        // shrinks it.
        if (input.wheel != 0 && layout.tileArea.Contains(p)) ZoomAbout(p, MathF.Pow(1.15f, input.wheel));
        _lastPointer = p;
    }

    private static bool PanButtonHeld(InputState input) => input.GetMouseButton(MouseButton.Right) || input.GetMouseButton(MouseButton.Middle);

    /// <summary>
    /// Chooses what a press takes: a point of the selected curve, else the piece under the pointer,
    /// else nothing, which clears the selection and pans.
    /// </summary>
    private void PressTile(Vector2 screen)
    {
        var s = session!;
        var editor = s.editor;
        var tile = ToTile(screen);
        // A selected curve's points come first: they lie on and around the curve itself.
        if (editor.selected is TileNode node && TileEditor.IsCurve(node) && CurvePointAt(screen) is (CurvePoint kind, int index))
        {
            editor.selection = new Selection(editor.selection.node, kind, index);
            editor.BeginGesture("move a curve point");
            _drag = Drag.CurvePoint;
            // NaN equals no target, so the first drag step is applied wherever it lands.
            _lastPlaced = new Vector2(float.NaN);
            return;
        }
        if (view!.PieceAt(tile) is NodePath picked)
        {
            editor.selection = Selection.Of(picked);
            // Pressing at (3.2, 1.1) on a piece at (3, 1) keeps (0.2, 0.1), which DragTo()
            // subtracts again.
            _grabOffset = tile - editor.document.WorldPosition(picked);
            editor.BeginGesture("move");
            _drag = Drag.Move;
            _lastPlaced = editor.document.WorldPosition(picked);
            return;
        }
        editor.selection = Selection.None;
        _drag = Drag.Pan;
        _lastPointer = screen;
    }

    /// <summary>
    /// Finds the selected curve's point nearest the pointer, or null if none is within reach.
    /// Distances are taken in view pixels, so points are as easy to take at every zoom. Needs a
    /// selected curve.
    /// </summary>
    private (CurvePoint, int)? CurvePointAt(Vector2 screen)
    {
        var editor = session!.editor;
        var node = editor.selected!;
        var m = editor.document.LocalToTile(editor.selection.node);
        var (controls, handlers) = TileEditor.CurvePoints(node);
        float best = HandlePickRadius * layout.unit;
        (CurvePoint, int)? found = null;
        void Try(List<Vector2> list, CurvePoint kind)
        {
            for (int i = 0; i < list.Count; i++)
            {
                float d = Vector2.Distance(ToScreen(Vector2.Transform(list[i], m)), screen);
                // The shared best shrinks with each hit, and a tie goes to the later point.
                // Controls are tried last, so a control lying exactly on a handler wins.
                if (d <= best) { best = d; found = (kind, i); }
            }
        }
        Try(handlers, CurvePoint.Handler);
        Try(controls, CurvePoint.Control);
        return found;
    }

    /// <summary>
    /// Applies the running drag for one frame; free skips the grid.
    /// </summary>
    private void DragTo(Vector2 screen, bool free)
    {
        var s = session!;
        var editor = s.editor;
        switch (_drag)
        {
            case Drag.Pan:
            {
                var delta = (screen - _lastPointer) / pixelsPerUnit;
                // The camera moves against the pointer so the tile follows it: 40 pixels right at
                // 20 per unit lowers pan.X by 2. Y keeps its sign because view pixels count
                // downwards.
                s.pan += new Vector2(-delta.X, delta.Y);
                break;
            }
            case Drag.Move:
            {
                var target = ToTile(screen) - _grabOffset;
                if (!free) target = Snap(target, EditorSession.GridStep);
                // Rounded even off the grid, so the comparison below sees the same value that is
                // placed.
                target = TileEditor.Round(target);
                if (target == _lastPlaced) break;
                _lastPlaced = target;
                var path = editor.selection.node;
                editor.GestureStep(doc => TileEditor.PlaceAt(doc, path, target));
                break;
            }
            case Drag.CurvePoint:
            {
                // No grab offset here: the point goes to the pointer itself.
                var target = ToTile(screen);
                if (!free) target = Snap(target, EditorSession.GridStep);
                if (target == _lastPlaced) break;
                _lastPlaced = target;
                var sel = editor.selection;
                editor.GestureStep(doc => TileEditor.PlaceCurvePoint(doc, sel.node, sel.point, sel.pointIndex, target));
                break;
            }
        }
    }

    private void ZoomAbout(Vector2 screen, float factor)
    {
        var s = session!;
        // Keeps the point under the pointer in place. If it was at (4, 0) and zooming from 1 to 2
        // about pan zero leaves (2, 0) there, pan moves by (2, 0).
        var before = camera!.ScreenToWorldPoint(screen);
        s.zoom = Math.Clamp(s.zoom * factor, 0.4f, 8f);
        // The camera must take the new zoom before the point is read again, and once more below to
        // take the new pan.
        PlaceCamera();
        var after = camera.ScreenToWorldPoint(screen);
        s.pan += before - after;
        PlaceCamera();
    }

    private void ClickInspector(Vector2 p)
    {
        var rows = Rows();
        for (int i = 0; i < rows.Count; i++)
        {
            if (!layout.InspectorRow(i).Contains(p)) continue;
            // A row already being typed into is left alone, so a click in it does not throw away
            // the text.
            if (rows[i].editable && _typingKey != rows[i].key) StartTyping(rows[i].key);
            return;
        }
    }

    /// <summary>
    /// Runs a tool button through the same methods as its shortcut; an unknown id does nothing.
    /// </summary>
    private void Tool(string id)
    {
        switch (id)
        {
            case "open": StartOpen(); break;
            case "save": Save(); break;
            case "saveas": StartSaveAs(); break;
            case "undo": Undo(); break;
            case "redo": Redo(); break;
            case "play": PlayTest(); break;
            case "prove": Prove(); break;
            case "mirror": session!.mirrored = !session.mirrored; break;
            case "grid": session!.showGrid = !session.showGrid; break;
            case "help": session!.helpVisible = !session.helpVisible; break;
            case "leave": Leave(); break;
        }
    }
}
