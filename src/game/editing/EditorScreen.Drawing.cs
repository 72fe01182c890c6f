/*
 * Paints the editor's screen over the tile view, with DrawOverlay as the entry that fixes the
 * order. It brings the layout up to date first, since the panels take their rectangles from it,
 * then draws the marks that lie in the tile under a clip, then the panels, and last the help and
 * any dialog. ToScreen carries tile coordinates to pixels and ToTile brings pixels back. The
 * title, status text, panel lines and marks are each kept beside a key of what they depend on and
 * made again when that key changes.
 */
using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Editing;

public sealed partial class EditorScreen
{
    private static readonly Color PanelColor = Color.FromHex("#1D2033F2");
    private static readonly Color BarColor = Color.FromHex("#14162A");
    private static readonly Color ButtonColor = Color.FromHex("#2E3352");
    /// <summary>
    /// Also the background of a field being typed into, in the inspector and in the dialog.
    /// </summary>
    private static readonly Color ButtonHot = Color.FromHex("#3E4570");
    private static readonly Color TextColor = Color.FromHex("#EEF0FF");
    private static readonly Color DimText = Color.FromHex("#A4A9C9");
    private static readonly Color Accent = Color.FromHex("#FFC83D");
    private static readonly Color ErrorColor = Color.FromHex("#FF6B7A");
    private static readonly Color GoodColor = Color.FromHex("#7CF29C");
    private static readonly Color GridColor = new(1f, 1f, 1f, 0.10f);
    private static readonly Color GridStrong = new(1f, 1f, 1f, 0.22f);
    private static readonly Color OutsideFrame = new(0f, 0f, 0f, 0.45f);
    private static readonly Color ExitPlaceColor = Color.FromHex("#5CE1E6");
    private static readonly Color BonusPlaceColor = Color.FromHex("#FFD166");
    private static readonly Color PivotColor = Color.FromHex("#FF8FD8");
    private static readonly Color PathColor = Color.FromHex("#39F3FF");
    private static readonly Color Halo = new(0f, 0f, 0f, 0.35f);

    public void DrawOverlay(RenderSystem r)
    {
        if (session == null || camera == null || view == null) return;
        layout.Compute(runtime.screenWidth, runtime.screenHeight);
        float u = layout.unit;

        // The clip keeps grid lines, orbits and movers' runs, which can reach far beyond the
        // visible tile, from being drawn outside the tile area.
        r.PushClip(layout.tileArea);
        DrawGridAndFrame(r);
        DrawMarkers(r);
        DrawProofPath(r);
        DrawSelection(r);
        r.PopClip();

        DrawToolBar(r);
        DrawPalette(r);
        DrawInspector(r);
        DrawStatus(r);
        if (session.helpVisible) DrawHelp(r);
        // Drawn last, so that its shade covers the panels and the help too.
        if (_dialog != Dialog.None) DrawDialog(r);
    }

    /// <summary>
    /// Draws the grid across the visible part of the tile, then the frame and the shade around it.
    /// The x bounds are sorted because either screen edge may hold the smaller tile x; the y bounds
    /// rely on the area's bottom edge giving the smaller tile y.
    /// </summary>
    private void DrawGridAndFrame(RenderSystem r)
    {
        var area = layout.tileArea;
        var min = ToTile(new Vector2(area.x, area.yMax));
        var max = ToTile(new Vector2(area.xMax, area.y));
        float x0 = MathF.Min(min.X, max.X), x1 = MathF.Max(min.X, max.X);
        if (session!.showGrid)
        {
            // Lines closer than 14 pixels would run together, so a zoomed-out view falls back to
            // one line per tile unit.
            float step = pixelsPerUnit * EditorSession.GridStep >= 14f ? EditorSession.GridStep : 1f;
            // Starts on the multiple of step at or before the edge: with x0 = -3.2 and step 1 that
            // is -4. Lines therefore stay fixed to the tile while the view moves, and the clip
            // hides the one outside.
            for (float x = MathF.Floor(x0 / step) * step; x <= x1; x += step)
            {
                float sx = ToScreen(new Vector2(x, 0)).X;
                // Lines at even tile units are drawn stronger.
                r.DrawLine(new Vector2(sx, area.y), new Vector2(sx, area.yMax), 1f, IsWhole(x, 2f) ? GridStrong : GridColor);
            }
            for (float y = MathF.Floor(min.Y / step) * step; y <= max.Y; y += step)
            {
                float sy = ToScreen(new Vector2(0, y)).Y;
                r.DrawLine(new Vector2(area.x, sy), new Vector2(area.xMax, sy), 1f, IsWhole(y, 2f) ? GridStrong : GridColor);
            }
        }
        // The view's frame, 18 x 32 around the origin; outside it is dimmed, as the player never sees it.
        var a = ToScreen(new Vector2(-9, 16));
        var b = ToScreen(new Vector2(9, -16));
        var frame = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        // Four bands shade the surroundings. The upper and lower ones take the full width and the
        // side ones only the frame's height, so no spot is shaded twice and made darker. The zero
        // floor covers a frame that reaches past the area when zoomed in.
        r.DrawRect(new Rect(area.x, area.y, area.width, MathF.Max(0, frame.y - area.y)), OutsideFrame);
        r.DrawRect(new Rect(area.x, frame.yMax, area.width, MathF.Max(0, area.yMax - frame.yMax)), OutsideFrame);
        r.DrawRect(new Rect(area.x, frame.y, MathF.Max(0, frame.x - area.x), frame.height), OutsideFrame);
        r.DrawRect(new Rect(frame.xMax, frame.y, MathF.Max(0, area.xMax - frame.xMax), frame.height), OutsideFrame);
        r.DrawRoundedRectOutline(frame, 2f, 2f * layout.unit, new Color(1f, 1f, 1f, 0.85f));
        r.DrawText("18 × 32", new Vector2(frame.x + 6 * layout.unit, frame.y + 4 * layout.unit), 13f * layout.unit, new Color(1f, 1f, 1f, 0.6f));
    }

    /// <summary>
    /// True when v is a multiple of step: 4 over 2 gives 2 and passes, 3 over 2 gives 1.5 and does
    /// not. The tolerance takes up the rounding error gathered by adding step again and again in
    /// the grid loops.
    /// </summary>
    private static bool IsWhole(float v, float step) => MathF.Abs(v / step - MathF.Round(v / step)) < 1e-3f;

    /// <summary>A piece drawn by the editor itself, in tile coordinates: a marker, an orbit's circle, a mover's run.</summary>
    private readonly record struct Mark(char kind, Vector2 at, Vector2 to, float radius, string label);

    /// <summary>
    /// One list, cleared and refilled in place; the caller reads it within the frame and must not
    /// keep it.
    /// </summary>
    private readonly List<Mark> _marks = new();
    /// <summary>
    /// The editor version that _marks was built from; -1 until the first build.
    /// </summary>
    private int _marksFor = -1;

    /// <summary>What the markers need, worked out once per change of the document (drawing allocates nothing).</summary>
    private List<Mark> Marks()
    {
        var doc = session!.document;
        // Any change to a mark's source has to raise the editor's version, or the old marks stay.
        // That includes view.pieces, which is read only during a rebuild.
        if (_marksFor == session.editor.version && _marksFor >= 0) return _marks;
        _marksFor = session.editor.version;
        _marks.Clear();
        foreach (var (path, node) in doc.AllNodes())
        {
            if (TileView.IsGroup(node)) continue;
            var at = doc.WorldPosition(path);
            // A piece whose picture the tile view already shows needs no marker. Its orbit and run
            // below are added either way.
            bool pictured = view!.pieces.Any(p => p.path.Equals(path) && p.pictured);
            if (!pictured)
                _marks.Add(node.tag switch
                {
                    TileCatalog.ExitPlaceTag => new Mark('x', at, at, 0, "exit"),
                    TileCatalog.BonusPlaceTag => new Mark('b', at, at, 0, "bonus"),
                    _ => new Mark('p', at, at, 0, node.name),
                });
            // An orbit drawn as its circle about its centre, so the enemy's path is seen at rest.
            if (node.Component("OrbitAroundObject")?["objectToOrbit"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? reference)
                && doc.Resolve(reference) is NodePath centre)
            {
                // The radius is the enemy's distance from its centre at rest: an enemy at (3, 4)
                // around (0, 0) gets a circle of radius 5. A reference that does not resolve gets
                // no circle.
                var c = doc.WorldPosition(centre);
                _marks.Add(new Mark('o', c, c, Vector2.Distance(c, at), ""));
            }
            // A moving enemy's run drawn as a line from where it starts.
            if (node.Component("MovingPlatform") is { } mover)
            {
                // Vertical is the default: a missing or unreadable value counts as true, and only
                // a readable false makes the run horizontal.
                bool vertical = !TileSerializer.TryBool(mover["movingVertically"], out bool up) || up;
                // A missing or unreadable distance counts as 30, so a vertical mover at (1, -5)
                // gets a line to (1, 25). A negative distance points the line the other way.
                float distance = TileSerializer.TryNumber(mover["distance"], out double d) ? (float)d : 30f;
                _marks.Add(new Mark('m', at, at + (vertical ? new Vector2(0, distance) : new Vector2(distance, 0)), 0, ""));
            }
        }
        return _marks;
    }

    /// <summary>The pieces with no picture of their own (exit places, bonus places, orbit centres), orbits and movers' runs.</summary>
    private void DrawMarkers(RenderSystem r)
    {
        float u = layout.unit;
        // Markers grow with the zoom but never shrink below 7 scaled pixels, so they can still be
        // seen when zoomed far out.
        float radius = MathF.Max(7f * u, TileView.MarkerRadius * pixelsPerUnit);
        var faint = new Color(PivotColor.r, PivotColor.g, PivotColor.b, 0.5f);
        foreach (var mark in Marks())
        {
            var at = ToScreen(mark.at);
            var below = at + new Vector2(0, radius + 2 * u);
            // A dark halo keeps every marker readable on the lightest palettes.
            if (mark.kind is 'x' or 'b' or 'p') r.DrawRing(at, radius + 1.5f * u, 6f * u, Halo);
            switch (mark.kind)
            {
                case 'x':
                    r.DrawRing(at, radius, 3f * u, ExitPlaceColor);
                    r.DrawText(mark.label, below, 12f * u, ExitPlaceColor, TextAlignment.Center);
                    break;
                case 'b':
                    r.DrawRing(at, radius * 0.8f, 3f * u, BonusPlaceColor);
                    r.DrawCircle(at, radius * 0.3f, BonusPlaceColor);
                    r.DrawText(mark.label, below, 12f * u, BonusPlaceColor, TextAlignment.Center);
                    break;
                case 'p':
                    r.DrawLine(at - new Vector2(radius, 0), at + new Vector2(radius, 0), 2f * u, PivotColor);
                    r.DrawLine(at - new Vector2(0, radius), at + new Vector2(0, radius), 2f * u, PivotColor);
                    r.DrawText(mark.label, below, 12f * u, PivotColor, TextAlignment.Center);
                    break;
                case 'o':
                    // This radius is a true distance in the tile, so it follows the zoom with no
                    // lower limit, unlike the marker radius.
                    r.DrawRing(at, mark.radius * pixelsPerUnit, 1.5f * u, faint);
                    break;
                case 'm':
                    r.DrawLine(at, ToScreen(mark.to), 2f * u, faint);
                    r.DrawCircle(ToScreen(mark.to), 4f * u, PivotColor);
                    break;
            }
        }
    }

    /// <summary>
    /// Outlines the selected piece with its name above, and for a curve adds its points. Nothing is
    /// drawn for an empty selection or for a node the view has no bounds for.
    /// </summary>
    private void DrawSelection(RenderSystem r)
    {
        var editor = session!.editor;
        float u = layout.unit;
        if (editor.selection.IsEmpty || view!.BoundsOf(editor.selection.node) is not Rect bounds) return;
        var a = ToScreen(bounds.min);
        var b = ToScreen(bounds.max);
        // The corners are sorted again on screen because the larger tile y lies higher up, where
        // screen y is smaller, and mirroring can swap the sides. The extra 3 scaled pixels keep
        // the outline off the piece.
        var box = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)).Inflated(3f * u);
        r.DrawRoundedRectOutline(box, 4f * u, 2.5f * u, Accent);
        var node = editor.selected;
        if (node == null) return;
        r.DrawText(node.name, new Vector2(box.x, box.y - 18f * u), 14f * u, Accent);
        if (!TileEditor.IsCurve(node)) return;

        // The curve's points: control points as squares, handlers as dots on lines to their ends.
        var m = editor.document.LocalToTile(editor.selection.node);
        // The points are stored in the node's own space, so each goes through m to the tile and
        // then through ToScreen.
        var (controls, handlers) = TileEditor.CurvePoints(node);
        // Each segment joins two neighbouring control points and owns two handlers, 2 * seg for
        // its start and 2 * seg + 1 for its end. With three controls, segment 1 joins controls 1
        // and 2 through handlers 2 and 3.
        for (int seg = 0; seg + 1 < controls.Count; seg++)
        {
            var c0 = ToScreen(Vector2.Transform(controls[seg], m));
            var c1 = ToScreen(Vector2.Transform(controls[seg + 1], m));
            // A curve with too few handlers for this segment simply gets no lines here.
            if (2 * seg + 1 < handlers.Count)
            {
                var h0 = ToScreen(Vector2.Transform(handlers[2 * seg], m));
                var h1 = ToScreen(Vector2.Transform(handlers[2 * seg + 1], m));
                r.DrawLine(c0, h0, 1.5f * u, new Color(1f, 1f, 1f, 0.7f));
                r.DrawLine(c1, h1, 1.5f * u, new Color(1f, 1f, 1f, 0.7f));
            }
        }
        // Handlers are drawn over the lines and control points over both, so where they overlap
        // the control square stays visible.
        for (int i = 0; i < handlers.Count; i++)
        {
            bool on = editor.selection.point == CurvePoint.Handler && editor.selection.pointIndex == i;
            r.DrawCircle(ToScreen(Vector2.Transform(handlers[i], m)), (on ? 8f : 6f) * u, on ? Accent : PathColor);
        }
        for (int i = 0; i < controls.Count; i++)
        {
            bool on = editor.selection.point == CurvePoint.Control && editor.selection.pointIndex == i;
            // Half the side of the square: 9 gives an 18 pixel square at unit 1 for the selected
            // point, 7 gives 14 for the others.
            float s = (on ? 9f : 7f) * u;
            var at = ToScreen(Vector2.Transform(controls[i], m));
            r.DrawRect(new Rect(at.X - s, at.Y - s, 2 * s, 2 * s), on ? Accent : Color.white);
        }
    }

    private void DrawToolBar(RenderSystem r)
    {
        float u = layout.unit;
        var s = session!;
        r.DrawRect(layout.topBar, BarColor);
        var titleKey = (s.document.name, s.readOnly, s.dirty);
        // The title is joined again only when the name, the read-only state or the unsaved state
        // differs from the last one drawn.
        if (_titleFor != titleKey)
        {
            _titleFor = titleKey;
            _title = s.document.name + (s.readOnly ? "  · shipped, saves a copy" : "") + (s.dirty ? "  · unsaved" : "");
        }
        string title = _title;
        // The width ends 6 scaled pixels before the first tool button, so the title follows the
        // space the layout leaves.
        r.DrawText(title, new Rect(14 * u, 0, layout.toolButtons[0].rect.x - 20 * u, layout.topBar.height), 20f * u,
            s.dirty ? Accent : TextColor, TextAlignment.Left, VerticalAlignment.Middle, FontStyle.Bold);
        var pointer = runtime.input.pointerPosition;
        foreach (var b in layout.toolButtons)
        {
            bool on = b.id switch { "mirror" => s.mirrored, "grid" => s.showGrid, "help" => s.helpVisible, _ => false };
            // Affects the look only: undo and redo are dimmed while their stacks are empty.
            bool enabled = b.id switch { "undo" => s.editor.history.undoCount > 0, "redo" => s.editor.history.redoCount > 0, _ => true };
            DrawButton(r, b.rect, b.label, on, enabled, b.rect.Contains(pointer));
        }
    }

    private void DrawButton(RenderSystem r, Rect rect, string label, bool on, bool enabled, bool hot)
    {
        float u = layout.unit;
        // An active toggle keeps its accent colour under the pointer, and a disabled button does
        // not light up.
        r.DrawRoundedRect(rect, 7f * u, on ? Accent : hot && enabled ? ButtonHot : ButtonColor);
        var color = on ? BarColor : enabled ? TextColor : DimText;
        r.DrawText(label, rect, 15f * u, color, TextAlignment.Center, VerticalAlignment.Middle, FontStyle.Bold);
    }

    private void DrawPalette(RenderSystem r)
    {
        float u = layout.unit;
        r.DrawRect(layout.palette, PanelColor);
        foreach (var (rect, group) in layout.paletteHeaders)
            r.DrawText(group, rect, 13f * u, DimText, TextAlignment.Left, VerticalAlignment.Bottom, FontStyle.Bold);
        var pointer = runtime.input.pointerPosition;
        foreach (var b in layout.paletteButtons) DrawButton(r, b.rect, b.label, false, true, b.rect.Contains(pointer));
    }

    private void DrawInspector(RenderSystem r)
    {
        float u = layout.unit;
        var s = session!;
        var panel = layout.inspector;
        r.DrawRect(panel, PanelColor);
        r.DrawText("INSPECTOR", new Rect(panel.x + 12 * u, panel.y + 8 * u, panel.width, 28 * u), 14f * u, DimText, TextAlignment.Left, VerticalAlignment.Middle, FontStyle.Bold);
        // A row's index sets its place through InspectorRow and InspectorValue, so this order has
        // to match the one used for finding a clicked row.
        var rows = Rows();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var rect = layout.InspectorRow(i);
            if (row.header)
            {
                r.DrawText(row.label, rect, 16f * u, Accent, TextAlignment.Left, VerticalAlignment.Bottom, FontStyle.Bold);
                continue;
            }
            // The 0.45 is the same share InspectorValue gives the label; changing one without the
            // other makes labels and boxes overlap or drift apart.
            var labelBox = new Rect(rect.x, rect.y, rect.width * 0.45f - 4 * u, rect.height);
            r.PushClip(labelBox);
            r.DrawText(row.label, labelBox, layout.textSize, DimText, TextAlignment.Left, VerticalAlignment.Middle);
            r.PopClip();
            var box = layout.InspectorValue(i);
            // While a field is being edited the shared _typed buffer is shown in place of the
            // row's value.
            bool typing = _typingKey == row.key;
            if (row.editable) r.DrawRoundedRect(box, 5f * u, typing ? ButtonHot : ButtonColor);
            string shown = typing ? _typed + (((int)(runtime.time.unscaledTime * 2)) % 2 == 0 ? "|" : " ") : row.value;
            r.PushClip(box);
            r.DrawText(shown, new Rect(box.x + 7 * u, box.y, box.width - 10 * u, box.height), layout.textSize, row.editable ? TextColor : DimText, TextAlignment.Left, VerticalAlignment.Middle);
            r.PopClip();
        }

        // Under the fields: why a save was refused, the play-test and the proof.
        float y = layout.inspectorTop + rows.Count * layout.rowHeight + 14 * u;
        // 12 scaled pixels of margin on each side. The same width is used for measuring and
        // drawing, so the wrapped height moves y down by the right amount.
        float width = panel.width - 24 * u;
        foreach (var (text, color, size, style) in PanelLines())
        {
            float px = size * u;
            // Stops at the first line that would start with less than one text height left in the
            // panel; the lines after it are not shown.
            if (y > panel.yMax - px) break;
            var measured = r.MeasureText(text, px, style, width);
            r.DrawText(text, new Rect(panel.x + 12 * u, y, width, measured.Y), px, color, TextAlignment.Left, VerticalAlignment.Top, style, wrap: true);
            y += measured.Y + 6 * u;
        }
    }

    private readonly List<(string text, Color color, float size, FontStyle style)> _panelLines = new();
    /// <summary>
    /// Starts as all nulls and zeros, which no real key equals: without a proof job its progress is
    /// -1, and with one the job itself is not null.
    /// </summary>
    private (int, List<string>?, string?, object?, int, int) _panelFor;

    /// <summary>The panel's lines under the fields, made again only when something they show changed.</summary>
    private List<(string text, Color color, float size, FontStyle style)> PanelLines()
    {
        var s = session!;
        var job = s.proof;
        // Whole percents, so a running proof remakes the lines at most once per percent: 0.426
        // gives 42. Done is 1000, which differs from a job that has reached 100 but not finished,
        // and -1 means no job.
        int progress = job == null ? -1 : job.done ? 1000 : (int)(job.progress * 100);
        // The refusal list is compared by reference, and a good save empties it in place, so its
        // count has to be in the key for the old reasons to disappear.
        var key = (s.refusal.Count, s.refusal, s.lastPlayTest, (object?)job, progress, s.editor.version);
        if (_panelFor == key) return _panelLines;
        _panelFor = key;
        _panelLines.Clear();
        if (s.refusal.Count > 0)
        {
            _panelLines.Add(("Not saved:", ErrorColor, 16f, FontStyle.Bold));
            foreach (var reason in s.refusal) _panelLines.Add(("• " + reason, ErrorColor, 14f, FontStyle.Regular));
        }
        if (s.lastPlayTest != null) _panelLines.Add((s.lastPlayTest, TextColor, 15f, FontStyle.Regular));
        foreach (var (line, good) in ProofLines()) _panelLines.Add((line, good ? GoodColor : TextColor, 15f, FontStyle.Regular));
        return _panelLines;
    }

    private void DrawStatus(RenderSystem r)
    {
        float u = layout.unit;
        var s = session!;
        var bar = layout.statusBar;
        r.DrawRect(bar, BarColor);
        var tile = ToTile(runtime.input.pointerPosition);
        bool inside = layout.tileArea.Contains(runtime.input.pointerPosition);
        // Positions are rounded to the tenths and zoom to the percent that the text shows, so
        // smaller pointer moves reuse it: x 3.14 and 3.12 both give 31. int.MinValue stands for a
        // pointer outside the tile area.
        var statusKey = (inside ? (int)MathF.Round(tile.X * 10) : int.MinValue, (int)MathF.Round(tile.Y * 10), (int)MathF.Round(s.zoom * 100), s.mirrored);
        // The null test forces the first build, when the default key could happen to match.
        if (_statusFor != statusKey || _status == null)
        {
            _statusFor = statusKey;
            string where = inside ? string.Format(CultureInfo.InvariantCulture, "x {0:0.0}  y {1:0.0}   ", tile.X, tile.Y) : "";
            // Invariant formatting keeps the decimal point the same whatever the system's
            // language.
            _status = $"{where}grid {EditorSession.GridStep.ToString(CultureInfo.InvariantCulture)} (Shift: free)   zoom {s.zoom * 100:0}%{(s.mirrored ? "   mirrored" : "")}   F1 help";
        }
        string info = _status;
        r.DrawText(info, new Rect(bar.x + 10 * u, bar.y, bar.width * 0.5f, bar.height), 14f * u, DimText, TextAlignment.Left, VerticalAlignment.Middle);
        r.DrawText(s.message, new Rect(bar.x + bar.width * 0.45f, bar.y, bar.width * 0.55f - 10 * u, bar.height), 14f * u,
            s.messageIsError ? ErrorColor : TextColor, TextAlignment.Right, VerticalAlignment.Middle, FontStyle.Bold);
    }

    private (string, bool, bool) _titleFor;
    private string _title = "";
    private (int, int, int, bool) _statusFor;
    private string? _status;

    /// <summary>
    /// Lays each shortcut group out as one column, so a new group in EditorShortcuts.All narrows
    /// the columns by itself, while a long group only runs further down.
    /// </summary>
    private void DrawHelp(RenderSystem r)
    {
        float u = layout.unit;
        float w = runtime.screenWidth, h = runtime.screenHeight;
        r.DrawRect(new Rect(0, 0, w, h), new Color(0f, 0f, 0f, 0.55f));
        var box = new Rect(w * 0.08f, h * 0.06f, w * 0.84f, h * 0.88f);
        r.DrawRoundedRect(box, 14f * u, Color.FromHex("#1D2033"));
        r.DrawText("Editor shortcuts", new Rect(box.x, box.y + 12 * u, box.width, 36 * u), 26f * u, TextColor, TextAlignment.Center, VerticalAlignment.Middle, FontStyle.Bold);
        // The 60 scaled pixels taken off cover the 24 before the first column and leave 36 for the
        // gaps of 6 between columns and the right margin.
        float columnWidth = (box.width - 60 * u) / EditorShortcuts.All.Length;
        for (int g = 0; g < EditorShortcuts.All.Length; g++)
        {
            var (group, items) = EditorShortcuts.All[g];
            float x = box.x + 24 * u + g * (columnWidth + 6 * u);
            float y = box.y + 64 * u;
            r.DrawText(group, new Vector2(x, y), 15f * u, Accent, TextAlignment.Left, FontStyle.Bold);
            y += 28 * u;
            foreach (var (keys, what) in items)
            {
                r.DrawText(keys, new Vector2(x, y), 15f * u, TextColor, TextAlignment.Left, FontStyle.Bold);
                y += 19 * u;
                // Descriptions can wrap, so the height is measured at the width they are drawn in,
                // and the next shortcut starts below the last wrapped line.
                var size = r.MeasureText(what, 14f * u, FontStyle.Regular, columnWidth - 12 * u);
                r.DrawText(what, new Rect(x + 10 * u, y, columnWidth - 12 * u, size.Y), 14f * u, DimText, TextAlignment.Left, VerticalAlignment.Top, FontStyle.Regular, wrap: true);
                y += size.Y + 9 * u;
            }
        }
        r.DrawText("F1, Esc or a click closes this", new Rect(box.x, box.yMax - 36 * u, box.width, 28 * u), 14f * u, DimText, TextAlignment.Center, VerticalAlignment.Middle);
    }
}
