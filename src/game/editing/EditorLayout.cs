using Riftball.Engine.Rendering;

namespace Riftball.Editing;

/// <summary>A clickable thing of the editor's screen: where it is and what it stands for.</summary>
public readonly record struct EditorButton(Rect rect, string id, string label, string key);

/// <summary>
/// Where everything of the editor's screen sits, in view pixels (origin top-left), worked out from
/// the view's size each frame: the tool bar along the top, the side panel of pieces on the left,
/// the inspector on the right, the tile between them with a status line under it. The same
/// layout serves the mouse and the drawing, so what is seen is what is hit.
/// </summary>
public sealed class EditorLayout
{
    /// <summary>The tool bar's buttons: id, label, shortcut as the help lists it.</summary>
    public static readonly (string id, string label, string key)[] ToolButtons =
    [
        ("open", "Open", "Ctrl+O"), ("save", "Save", "Ctrl+S"), ("saveas", "Save as", "Ctrl+Shift+S"), ("undo", "Undo", "Ctrl+Z"), ("redo", "Redo", "Ctrl+Y"),
        ("play", "Play", "F5"), ("prove", "Prove", "F6"), ("mirror", "Mirror", "M"), ("grid", "Grid", "G"),
        ("help", "Help", "F1"), ("leave", "Leave", "Esc"),
    ];

    public float unit { get; private set; } = 1f;
    public Rect topBar, palette, inspector, tileArea, statusBar;
    public readonly List<EditorButton> toolButtons = new();
    public readonly List<EditorButton> paletteButtons = new();
    public readonly List<(Rect rect, string group)> paletteHeaders = new();
    public float rowHeight => 30f * unit;
    public float textSize => 17f * unit;
    /// <summary>Top of the inspector's first row.</summary>
    public float inspectorTop => inspector.y + 44f * unit;

    private int _width = -1, _height = -1;

    public void Compute(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        unit = Math.Clamp(height / 1000f, 0.55f, 2.5f);
        float u = unit;
        topBar = new Rect(0, 0, width, 50 * u);
        float paletteWidth = MathF.Min(250 * u, width * 0.22f), inspectorWidth = MathF.Min(330 * u, width * 0.28f);
        palette = new Rect(0, topBar.yMax, paletteWidth, height - topBar.yMax);
        inspector = new Rect(width - inspectorWidth, topBar.yMax, inspectorWidth, height - topBar.yMax);
        float statusHeight = 28 * u;
        tileArea = new Rect(palette.xMax, topBar.yMax, inspector.x - palette.xMax, height - topBar.yMax - statusHeight);
        statusBar = new Rect(tileArea.x, tileArea.yMax, tileArea.width, statusHeight);

        toolButtons.Clear();
        float bw = MathF.Min(92 * u, (width - 340 * u) / ToolButtons.Length - 6 * u), bh = 34 * u;
        float x = width - ToolButtons.Length * (bw + 6 * u) - 4 * u;
        foreach (var (id, label, key) in ToolButtons)
        {
            toolButtons.Add(new EditorButton(new Rect(x, (topBar.height - bh) / 2, bw, bh), id, label, key));
            x += bw + 6 * u;
        }

        paletteButtons.Clear();
        paletteHeaders.Clear();
        float pad = 8 * u, cellWidth = (palette.width - 3 * pad) / 2, cellHeight = 28 * u, headerHeight = 24 * u;
        float y = palette.y + pad;
        string? group = null;
        int column = 0;
        foreach (var entry in TileCatalog.Entries)
        {
            if (entry.group != group)
            {
                if (column == 1) y += cellHeight + 4 * u;
                column = 0;
                group = entry.group;
                paletteHeaders.Add((new Rect(palette.x + pad, y, palette.width - 2 * pad, headerHeight), group.ToUpperInvariant()));
                y += headerHeight;
            }
            var rect = new Rect(palette.x + pad + column * (cellWidth + pad), y, cellWidth, cellHeight);
            paletteButtons.Add(new EditorButton(rect, entry.id, entry.label, ""));
            if (++column == 2) { column = 0; y += cellHeight + 4 * u; }
        }
    }

    public EditorButton? ButtonAt(List<EditorButton> buttons, System.Numerics.Vector2 p)
    {
        foreach (var b in buttons) if (b.rect.Contains(p)) return b;
        return null;
    }

    public Rect InspectorRow(int index) =>
        new(inspector.x + 10 * unit, inspectorTop + index * rowHeight, inspector.width - 20 * unit, rowHeight - 3 * unit);

    /// <summary>The value box of an inspector row (the part one types into).</summary>
    public Rect InspectorValue(int index)
    {
        var row = InspectorRow(index);
        float labelWidth = row.width * 0.45f;
        return new Rect(row.x + labelWidth, row.y, row.width - labelWidth, row.height);
    }
}
