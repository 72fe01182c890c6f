/*
 * Turns the current selection into a flat list of label and value rows, each editable one carrying
 * the function that performs its edit. Rows reads the session's document and builds the list;
 * Number and FieldRow make the single rows and decide how a value is shown and whether it can be
 * changed. No row writes to a node itself: its commit calls the session's TileEditor, with the
 * path and component index fixed when the list was built. The list is therefore a snapshot, to be
 * built again after an edit or a change of selection.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Riftball.Editing;

/// <summary>
/// One line of the inspector: a label and a value; an editable one takes typed text (or flips,
/// for a yes/no field) and hands it to an editing operation, which may refuse it.
/// </summary>
public sealed class InspectorRow
{
    public string key = "";
    public string label = "";
    public string value = "";
    public bool header;
    public bool editable;
    public bool isToggle;
    /// <summary>Makes the edit from the typed text; false when it was refused (the editor says why).</summary>
    public Func<string, bool>? commit;
}

/// <summary>
/// The fields of the selected object as inspector rows: name, position, rotation, scale, and the
/// numbers, switches and colours of its own components (the motion behaviours) and of its
/// template overrides (a teleporter's colour, a curve's smoothness). With nothing selected, the
/// tile's own name and description.
/// </summary>
public static class Inspector
{
    /// <summary>
    /// The path is read once and captured by the commits, so a row keeps editing the object it was
    /// built for even if the selection has moved on since.
    /// </summary>
    public static List<InspectorRow> Rows(EditorSession session)
    {
        var editor = session.editor;
        var rows = new List<InspectorRow>();
        var path = editor.selection.node;
        var node = editor.document.At(path);
        // Covers an empty selection and a path that leads to no node; both show the tile's own
        // rows.
        if (node == null)
        {
            var doc = editor.document;
            rows.Add(new InspectorRow { key = "tile", label = "Tile  " + doc.name, header = true });
            // The read-only case is tested first, so a shipped tile says "a copy" even when
            // fileName is set.
            rows.Add(new InspectorRow { key = "file", label = "Saves to", value = session.readOnly ? "a copy (shipped tile)" : session.fileName ?? "(not named yet)" });
            // The edit hands back the selection as it was, since changing the description selects
            // nothing new.
            rows.Add(new InspectorRow
            {
                key = "description", label = "Description", value = Description(doc), editable = true,
                commit = text => editor.Apply("set the description", d => { SetDescription(d, text); return editor.selection; }),
            });
            rows.Add(new InspectorRow { key = "count", label = "Objects", value = doc.AllNodes().Count().ToString(CultureInfo.InvariantCulture) });
            return rows;
        }

        rows.Add(new InspectorRow { key = "header", label = node.template ?? (node.tag ?? "Object"), value = "", header = true });
        rows.Add(new InspectorRow { key = "name", label = "Name", value = node.name, editable = true, commit = text => editor.Rename(path, text) });
        // Each axis has its own row; null stands for the axis that the row does not edit.
        rows.Add(Number("x", "X", node.Position.X, v => editor.SetPosition(path, v, null)));
        rows.Add(Number("y", "Y", node.Position.Y, v => editor.SetPosition(path, null, v)));
        rows.Add(Number("rotation", "Rotation", node.Rotation, v => editor.SetRotation(path, v)));
        rows.Add(Number("sx", "Scale X", node.Scale.X, v => editor.SetScale(path, v, null)));
        rows.Add(Number("sy", "Scale Y", node.Scale.Y, v => editor.SetScale(path, null, v)));

        // A selected curve point is shown for reading only. The range check guards against an
        // index the lists no longer hold, and the label counts from one: index 0 of the controls
        // reads "Control 1".
        if (editor.selection.point != CurvePoint.None)
        {
            var (controls, handlers) = TileEditor.CurvePoints(node);
            var list = editor.selection.point == CurvePoint.Control ? controls : handlers;
            int i = editor.selection.pointIndex;
            if (i >= 0 && i < list.Count)
                rows.Add(new InspectorRow { key = "point", label = editor.selection.point == CurvePoint.Control ? $"Control {i + 1}" : $"Handler {i + 1}", value = $"{Format(list[i].X)}, {Format(list[i].Y)}" });
        }

        if (node.components != null)
            for (int c = 0; c < node.components.Count; c++)
            {
                // An entry that is not an object gets no rows but still counts, so c stays the
                // component's real place in the list.
                if (node.components[c] is not JsonObject component) continue;
                string type = (string?)component["type"] ?? "?";
                // The commits run after the loop has ended and would all see the final c; with two
                // components that is 2, past the end. The copy gives each its own index.
                int index = c;
                rows.Add(new InspectorRow { key = $"c{c}", label = type, header = true });
                // A toggle row used as a button: the commit ignores the text it is given.
                rows.Add(new InspectorRow { key = $"c{c}.remove", label = "", value = "remove " + type, editable = true, isToggle = true, commit = _ => editor.RemoveComponent(path, index) });
                foreach (var (field, value) in component)
                {
                    if (field == "type") continue;
                    rows.Add(FieldRow($"c{c}.{field}", field, value, text => editor.SetComponentField(path, index, field, text)));
                }
            }
        // Motions are offered only while the enemy has no component at all, whether its list is
        // null or empty. Orbiting is not among them, since it also needs a pivot node beside the
        // enemy.
        if (node.template == "Enemy" && node.components is not { Count: > 0 })
        {
            rows.Add(new InspectorRow { key = "motion", label = "Motion", header = true });
            foreach (var (id, label) in TileCatalog.Motions)
                rows.Add(new InspectorRow { key = "motion." + id, label = "", value = "+ " + label, editable = true, isToggle = true, commit = _ => editor.AddMotion(path, id) });
        }
        // Only the overrides under "." are listed; those under other keys get no row.
        if (node.overrides?["."] is JsonObject rootOverrides)
            foreach (var (type, fields) in rootOverrides)
            {
                if (fields is not JsonObject o) continue;
                rows.Add(new InspectorRow { key = $"o.{type}", label = type, header = true });
                foreach (var (field, value) in o)
                    rows.Add(FieldRow($"o.{type}.{field}", field, value, text => editor.SetOverrideField(path, type, field, text)));
            }
        return rows;
    }

    /// <summary>
    /// Text that is no number throws EditRefusedException with the field's label instead of
    /// returning false, so the message can name the field.
    /// </summary>
    private static InspectorRow Number(string key, string label, float value, Func<float, bool> set) => new()
    {
        key = key, label = label, value = Format(value), editable = true,
        commit = text => TileEditor.TryNumber(text, out float v) ? set(v) : throw new EditRefusedException($"{label} is a number (\"{text}\" is not)"),
    };

    /// <summary>
    /// The JSON kind of the stored value picks the row: numbers, yes/no values and plain strings
    /// can be edited, while references, arrays, objects and null are shown without a commit.
    /// </summary>
    private static InspectorRow FieldRow(string key, string field, JsonNode? value, Func<string, bool> commit)
    {
        var row = new InspectorRow { key = key, label = field };
        switch (value?.GetValueKind())
        {
            case JsonValueKind.Number:
                // The JSON text is shown as stored, not rounded to three decimals as Format would
                // do.
                row.value = value.ToJsonString();
                row.editable = true;
                row.commit = commit;
                break;
            case JsonValueKind.True or JsonValueKind.False:
                // The commit sends the opposite of the value read here and ignores its text: a row
                // showing "yes" sends "false".
                TileSerializer.TryBool(value, out bool on);
                row.value = on ? "yes" : "no";
                row.editable = true;
                row.isToggle = true;
                row.commit = _ => commit(on ? "false" : "true");
                break;
            case JsonValueKind.String:
                string text = value.GetValue<string>();
                if (text.StartsWith('@'))
                {
                    // A reference: shown by the name it points at; it follows renames by itself.
                    row.value = "→ " + text[(text.LastIndexOf('/') + 1)..];
                    break;
                }
                row.value = text;
                row.editable = true;
                row.commit = commit;
                break;
            case JsonValueKind.Array:
                // An array holding only arrays is summed up by its count, so [[-3,0],[3,0]] reads
                // "2 points" and an empty one "0 points"; [0,0,1] is written out.
                row.value = value is JsonArray { Count: var n } a && a.All(v => v is JsonArray) ? $"{n} points" : TileSerializer.Compact(value);
                break;
            default:
                row.value = TileSerializer.Compact(value);
                break;
        }
        return row;
    }

    /// <summary>
    /// At most three decimals, with a point whatever the system's language: 2.5 gives "2.5", 3
    /// gives "3" and 0.12345 gives "0.123".
    /// </summary>
    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The comment's text after "NAME:", the way the shipped tiles describe themselves.</summary>
    public static string Description(TileDocument doc)
    {
        // Several comment lines are joined by spaces first. The prefix must match the tile's name
        // exactly, case included; otherwise the whole comment is returned.
        string all = string.Join(" ", doc.commentLines);
        return all.StartsWith(doc.name + ":", StringComparison.Ordinal) ? all[(doc.name.Length + 1)..].Trim() : all;
    }

    public static void SetDescription(TileDocument doc, string text)
    {
        // Replaces all comment lines by one, in the "NAME: text" form that Description takes
        // apart; empty text leaves the name alone.
        text = text.Trim().Replace('\n', ' ');
        doc.commentLines = [text.Length == 0 ? doc.name : $"{doc.name}: {text}"];
    }
}
