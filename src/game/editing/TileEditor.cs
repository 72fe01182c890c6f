using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Riftball.LevelObjects;

namespace Riftball.Editing;

/// <summary>An edit the tile cannot take; the message says why, for the editor to show.</summary>
public sealed class EditRefusedException(string message) : Exception(message);

/// <summary>
/// The editing operations on one document, each one undoable: add, move, rotate, scale, rename,
/// duplicate, delete, set a component's field, move a curve's point, rename the tile. Things
/// that belong together go together: a door's slabs with its key, a teleporter with its partner;
/// references between objects follow renames and copies. A drag is one gesture: the document
/// changes live while the mouse moves and becomes one edit when it is let go.
/// </summary>
public sealed class TileEditor
{
    public TileDocument document;
    public Selection selection = Selection.None;
    public readonly CommandStack history = new();
    /// <summary>Goes up with every change of the document (the view rebuilds when it moves).</summary>
    public int version { get; private set; }
    /// <summary>Why the last refused edit was refused.</summary>
    public string? lastRefusal { get; private set; }

    private TileDocument? _gestureBefore;
    private Selection _gestureSelection;
    private string _gestureLabel = "";

    public TileEditor(TileDocument document) { this.document = document; }

    public TileNode? selected => document.At(selection.node);

    // --- the command stack ----------------------------------------------------------------------

    /// <summary>Runs an edit as one undoable step. A refused edit changes nothing and returns false.</summary>
    public bool Apply(string label, Func<TileDocument, Selection> edit)
    {
        EndGesture();
        var before = document.Clone();
        var selectionBefore = selection;
        Selection after;
        try { after = edit(document); }
        catch (EditRefusedException e)
        {
            document = before;
            lastRefusal = e.Message;
            return false;
        }
        catch
        {
            // A fault half-way through an edit must not leave half an edit behind.
            document = before;
            throw;
        }
        lastRefusal = null;
        selection = after;
        if (before.ContentEquals(document)) return true;
        history.Push(new EditCommand(label, before, document.Clone(), selectionBefore, after));
        version++;
        return true;
    }

    public bool Undo()
    {
        EndGesture();
        var command = history.Undo();
        if (command == null) return false;
        document = command.before.Clone();
        selection = command.selectionBefore;
        version++;
        return true;
    }

    public bool Redo()
    {
        EndGesture();
        var command = history.Redo();
        if (command == null) return false;
        document = command.after.Clone();
        selection = command.selectionAfter;
        version++;
        return true;
    }

    public bool inGesture => _gestureBefore != null;

    /// <summary>Starts a drag: what the document is now is what undo gives back.</summary>
    public void BeginGesture(string label)
    {
        EndGesture();
        _gestureBefore = document.Clone();
        _gestureSelection = selection;
        _gestureLabel = label;
    }

    /// <summary>One step of a drag, straight on the document (no edit is recorded yet).</summary>
    public void GestureStep(Action<TileDocument> change)
    {
        if (_gestureBefore == null) return;
        try { change(document); }
        catch (EditRefusedException e)
        {
            lastRefusal = e.Message;
            return;
        }
        version++;
    }

    /// <summary>Ends a drag: one edit for all of it, or none when it ended where it began.</summary>
    public void EndGesture()
    {
        if (_gestureBefore == null) return;
        var before = _gestureBefore;
        _gestureBefore = null;
        if (before.ContentEquals(document)) return;
        history.Push(new EditCommand(_gestureLabel, before, document.Clone(), _gestureSelection, selection));
    }

    /// <summary>Drops a drag (Escape while dragging): the document goes back to where it began.</summary>
    public void CancelGesture()
    {
        if (_gestureBefore == null) return;
        document = _gestureBefore;
        selection = _gestureSelection;
        _gestureBefore = null;
        version++;
    }

    /// <summary>Replaces the whole document (opening another tile); history starts afresh.</summary>
    public void Reset(TileDocument doc)
    {
        _gestureBefore = null;
        document = doc;
        selection = Selection.None;
        history.Clear();
        version++;
    }

    // --- operations -----------------------------------------------------------------------------

    public bool Add(CatalogEntry entry, Vector2 at) => Apply($"add {entry.label}", doc =>
    {
        if (entry.id is TileCatalog.EntryPortal or TileCatalog.ExitPortal)
        {
            int existing = doc.children.FindIndex(c => c.template == entry.id);
            if (existing >= 0) throw new EditRefusedException($"the tile has its {entry.label.ToLowerInvariant()} already (drag it where you want it)");
        }
        var nodes = TileCatalog.Build(doc, entry, at);
        int first = doc.children.Count;
        doc.children.AddRange(nodes);
        // Select the piece one works with: the enemy of an orbit, the slab of a door.
        var main = new NodePath([first + nodes.Count - 1]);
        if (nodes[^1].children.Count > 0) main = main.Child(0).Child(0);
        return Selection.Of(main);
    });

    /// <summary>Puts a node's origin at a point of the tile (its parent's transform taken into account).</summary>
    public static void PlaceAt(TileDocument doc, NodePath path, Vector2 tilePoint)
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        node.position = Round(Vector2.Transform(tilePoint, doc.TileToParent(path)));
    }

    public bool MoveTo(NodePath path, Vector2 tilePoint) => Apply("move", doc =>
    {
        PlaceAt(doc, path, tilePoint);
        return Selection.Of(path);
    });

    public bool Nudge(NodePath path, Vector2 delta) => Apply("nudge", doc =>
    {
        PlaceAt(doc, path, doc.WorldPosition(path) + delta);
        return selection.node.Equals(path) ? selection : Selection.Of(path);
    });

    public bool Rotate(NodePath path, float degrees) => Apply("rotate", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        float r = (node.Rotation + degrees) % 360f;
        if (r < 0) r += 360f;
        node.rotation = MathF.Round(r * 1000f) / 1000f;
        return Selection.Of(path);
    });

    public bool SetPosition(NodePath path, float? x, float? y) => Apply("set position", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        var p = node.Position;
        node.position = new Vector2(x ?? p.X, y ?? p.Y);
        return Selection.Of(path);
    });

    public bool SetRotation(NodePath path, float degrees) => Apply("set rotation", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        node.rotation = degrees;
        return Selection.Of(path);
    });

    public bool SetScale(NodePath path, float? x, float? y) => Apply("set scale", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        var s = node.Scale;
        var next = new Vector2(x ?? s.X, y ?? s.Y);
        if (next.X == 0 || next.Y == 0 || !float.IsFinite(next.X) || !float.IsFinite(next.Y))
            throw new EditRefusedException("a scale of 0 makes the object vanish (and its children with it)");
        node.scale = next;
        return Selection.Of(path);
    });

    public bool Rename(NodePath path, string newName) => Apply("rename", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        newName = newName.Trim();
        CheckName(newName);
        if (newName == node.name) return Selection.Of(path);
        var siblings = doc.SiblingsOf(path)!;
        if (siblings.Any(s => s != node && s.name == newName)) throw new EditRefusedException($"another object here is already called \"{newName}\"");
        string oldReference = doc.ReferenceTo(path);
        node.name = newName;
        RewriteReferences(doc, oldReference, doc.ReferenceTo(path));
        return Selection.Of(path);
    });

    public bool RenameTile(string newName) => Apply("rename the tile", doc =>
    {
        RenameTileIn(doc, newName);
        return selection;
    });

    /// <summary>Gives the document a new tile name: its references and its comment's first word follow.</summary>
    public static void RenameTileIn(TileDocument doc, string newName)
    {
        string old = doc.name;
        if (old == newName) return;
        doc.name = newName;
        RewriteReferences(doc, "@" + old, "@" + newName);
        if (doc.commentLines.Count > 0 && doc.commentLines[0].StartsWith(old + ":", StringComparison.Ordinal))
            doc.commentLines[0] = newName + doc.commentLines[0][old.Length..];
    }

    private static void CheckName(string name)
    {
        if (name.Length == 0) throw new EditRefusedException("a name cannot be empty");
        if (name.Contains('/')) throw new EditRefusedException("a name cannot hold '/' (it separates the parts of a reference)");
        if (name.Length > 60) throw new EditRefusedException("a name is at most 60 characters");
    }

    /// <summary>Sets one field of one of a node's own components (a motion's speed, say) from the text typed for it.</summary>
    public bool SetComponentField(NodePath path, int componentIndex, string field, string text) => Apply($"set {field}", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        if (node.components == null || componentIndex < 0 || componentIndex >= node.components.Count || node.components[componentIndex] is not JsonObject component)
            throw new EditRefusedException("that component is gone");
        component[field] = ParseLike(component[field], text, field);
        return Selection.Of(path);
    });

    /// <summary>Gives a piece a motion behaviour of the side panel's (a still enemy starts to move).</summary>
    public bool AddMotion(NodePath path, string motionId) => Apply("add a motion", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        var motion = TileCatalog.MotionOf(motionId) ?? throw new EditRefusedException($"there is no motion \"{motionId}\"");
        string type = (string)motion["type"]!;
        if (node.Component(type) != null) throw new EditRefusedException($"{node.name} has a {type} already");
        node.components ??= new JsonArray();
        node.components.Add(motion);
        return Selection.Of(path);
    });

    /// <summary>Takes one of a piece's own components away (a motion it should not have).</summary>
    public bool RemoveComponent(NodePath path, int componentIndex) => Apply("remove a component", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        if (node.components == null || componentIndex < 0 || componentIndex >= node.components.Count) throw new EditRefusedException("that component is gone");
        node.components.RemoveAt(componentIndex);
        if (node.components.Count == 0) node.components = null;
        return Selection.Of(path);
    });

    /// <summary>Sets a field of the instance root's override of a component (a teleporter's colour, a curve's smoothness).</summary>
    public bool SetOverrideField(NodePath path, string type, string field, string text) => Apply($"set {field}", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        var fields = node.RootOverride(type, create: true);
        fields[field] = ParseLike(fields[field], text, field);
        return Selection.Of(path);
    });

    /// <summary>Reads typed text as a value of the same kind as the field's current one.</summary>
    private static JsonNode ParseLike(JsonNode? current, string text, string field)
    {
        text = text.Trim();
        var kind = current?.GetValueKind();
        if (kind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)
        {
            if (bool.TryParse(text, out bool b)) return JsonValue.Create(b);
            if (text is "1" or "yes" or "on") return JsonValue.Create(true);
            if (text is "0" or "no" or "off") return JsonValue.Create(false);
            throw new EditRefusedException($"{field} is true or false");
        }
        if (kind == System.Text.Json.JsonValueKind.String)
        {
            if (text.Length == 0) throw new EditRefusedException($"{field} cannot be empty");
            if (((string?)current)!.StartsWith('#') && !IsColor(text)) throw new EditRefusedException($"{field} is a colour written #RRGGBB");
            return JsonValue.Create(text)!;
        }
        if (TryNumber(text, out float v)) return TileSerializer.NumberValue(v);
        throw new EditRefusedException($"{field} is a number (\"{text}\" is not)");
    }

    private static bool IsColor(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.Skip(1).All(char.IsAsciiHexDigit);

    public static bool TryNumber(string text, out float value)
    {
        text = text.Trim().Replace(',', '.');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public bool Delete(NodePath path) => Apply("delete", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        if (node.template is TileCatalog.EntryPortal or TileCatalog.ExitPortal)
            throw new EditRefusedException($"a tile needs its {(node.template == TileCatalog.EntryPortal ? "entry" : "exit")} portal: move it instead");
        var gone = GroupWithPartners(doc, path);
        var goneReferences = gone.Select(doc.ReferenceTo).ToList();
        foreach (var p in gone.OrderByDescending(p => p, PathOrder.Instance))
            doc.SiblingsOf(p)!.RemoveAt(p.Last);
        DropComponentsReferringTo(doc, goneReferences);
        return Selection.None;
    });

    public bool Duplicate(NodePath path) => Apply("duplicate", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        if (node.template is TileCatalog.EntryPortal or TileCatalog.ExitPortal)
            throw new EditRefusedException("a tile has one entry portal and one exit portal");
        var group = GroupOf(doc, path);
        var originals = GroupWithPartners(doc, path);
        var renames = new List<(string from, string to)>();
        var copies = new List<(NodePath original, TileNode copy)>();
        bool pair = originals.Count == 2 && doc.At(originals[0])?.template == "Teleporter";
        string pairStem = pair ? NextPairStem(doc.SiblingsOf(originals[0])!) : "";
        foreach (var original in originals)
        {
            var source = doc.At(original)!;
            var copy = source.Clone();
            var siblings = doc.SiblingsOf(original)!;
            copy.name = pair ? pairStem + PairLetter(doc, originals, original) : UniqueName(siblings, Stem(source.name), copies.Select(c => c.copy.name));
            copy.position = Round(source.Position + new Vector2(1f, -1f));
            copies.Add((original, copy));
        }
        var copyPaths = new List<NodePath>();
        foreach (var (original, copy) in copies)
        {
            var siblings = doc.SiblingsOf(original)!;
            siblings.Add(copy);
            copyPaths.Add(original.WithLast(siblings.Count - 1));
            renames.Add((doc.ReferenceTo(original), doc.ReferenceTo(copyPaths[^1])));
        }
        // References among the copies point at the copies (a door at its own key, a teleporter at its new partner).
        foreach (var (_, copy) in copies)
            foreach (var (from, to) in renames) RewriteReferences(copy, from, to);
        // The copy of what was selected: the same place inside the copied group.
        var inner = path.indexes[group.indexes.Length..];
        return Selection.Of(new NodePath([.. copyPaths[0].indexes, .. inner]));
    });

    /// <summary>Moves one point of a curve to a point of the tile.</summary>
    public static void PlaceCurvePoint(TileDocument doc, NodePath path, CurvePoint kind, int index, Vector2 tilePoint)
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        var fields = node.RootOverride("BezierCurveCollider2D", create: true);
        var (controls, handlers) = CurvePoints(node);
        Matrix3x2.Invert(doc.LocalToTile(path), out var toLocal);
        var local = Round(Vector2.Transform(tilePoint, toLocal));
        var list = kind == CurvePoint.Control ? controls : handlers;
        if (index < 0 || index >= list.Count) throw new EditRefusedException("the curve has no such point");
        list[index] = local;
        fields["controlPoints"] = PointsJson(controls);
        fields["handlerPoints"] = PointsJson(handlers);
    }

    public bool MoveCurvePoint(NodePath path, CurvePoint kind, int index, Vector2 tilePoint) => Apply("move a curve point", doc =>
    {
        PlaceCurvePoint(doc, path, kind, index, tilePoint);
        return new Selection(path, kind, index);
    });

    /// <summary>Adds a segment at the curve's end (a new end point and its two handlers), continuing its direction.</summary>
    public bool ExtendCurve(NodePath path) => Apply("extend the curve", doc =>
    {
        var node = doc.At(path) ?? throw new EditRefusedException("nothing is selected");
        if (!IsCurve(node)) throw new EditRefusedException("only a curve can be extended");
        var (controls, handlers) = CurvePoints(node);
        var end = controls[^1];
        var lastHandler = handlers.Count > 0 ? handlers[^1] : end - new Vector2(1, 0);
        var direction = end - lastHandler;
        if (direction.LengthSquared() < 1e-4f) direction = new Vector2(1, 0);
        direction = Vector2.Normalize(direction);
        var next = end + direction * 4f;
        handlers.Add(Round(end + direction * 1.5f));
        handlers.Add(Round(next - direction * 1.5f));
        controls.Add(Round(next));
        var fields = node.RootOverride("BezierCurveCollider2D", create: true);
        fields["controlPoints"] = PointsJson(controls);
        fields["handlerPoints"] = PointsJson(handlers);
        return new Selection(path, CurvePoint.Control, controls.Count - 1);
    });

    public static bool IsCurve(TileNode node) => node.template is DeviceTemplates.SolidCurve or DeviceTemplates.DeadlyCurve;

    /// <summary>A curve's points in its own space: the tile's override, or the template's own.</summary>
    public static (List<Vector2> controls, List<Vector2> handlers) CurvePoints(TileNode node)
    {
        var fields = node.overrides?["."]?["BezierCurveCollider2D"] as JsonObject;
        return (ReadPoints(fields?["controlPoints"]) ?? [.. DeviceTemplates.DefaultCurveControlPoints],
                ReadPoints(fields?["handlerPoints"]) ?? [.. DeviceTemplates.DefaultCurveHandlerPoints]);
    }

    private static List<Vector2>? ReadPoints(JsonNode? node)
    {
        if (node is not JsonArray list) return null;
        var points = new List<Vector2>();
        foreach (var p in list)
            if (p is JsonArray { Count: 2 } xy && TileSerializer.TryNumber(xy[0], out double x) && TileSerializer.TryNumber(xy[1], out double y))
                points.Add(new Vector2((float)x, (float)y));
        return points;
    }

    private static JsonArray PointsJson(List<Vector2> points)
    {
        var list = new JsonArray();
        foreach (var p in points) list.Add(new JsonArray(TileSerializer.NumberValue(p.X), TileSerializer.NumberValue(p.Y)));
        return list;
    }

    // --- groups, names, references --------------------------------------------------------------

    /// <summary>The node, or the door group it belongs to (slabs and key go together).</summary>
    public static NodePath GroupOf(TileDocument doc, NodePath path)
    {
        for (var p = path; p.indexes.Length > 0; p = p.Parent)
            if (doc.At(p)?.Component("LockedDoorHandler") != null) return p;
        return path;
    }

    /// <summary>The node's group and a teleporter's partner: what goes when it goes.</summary>
    public static List<NodePath> GroupWithPartners(TileDocument doc, NodePath path)
    {
        var group = GroupOf(doc, path);
        var list = new List<NodePath> { group };
        var node = doc.At(group)!;
        if (node.overrides?["."]?["TeleporterScript"]?["otherPortal"] is JsonValue v && v.TryGetValue(out string? other)
            && doc.Resolve(other) is NodePath partner && !partner.Equals(group))
            list.Add(partner);
        return list;
    }

    private static string PairLetter(TileDocument doc, List<NodePath> pair, NodePath original) =>
        pair.IndexOf(original) == 0 ? "A" : "B";

    /// <summary>A stem "Teleporter N" whose A and B are both free.</summary>
    public static string NextPairStem(List<TileNode> siblings)
    {
        for (int n = 1; ; n++)
        {
            string stem = $"Teleporter {n}";
            if (!siblings.Any(s => s.name == stem + "A" || s.name == stem + "B")) return stem;
        }
    }

    /// <summary>"Platform 3" → "Platform"; a name with no number is its own stem.</summary>
    public static string Stem(string name)
    {
        int space = name.LastIndexOf(' ');
        if (space > 0 && name[(space + 1)..].All(char.IsAsciiDigit)) return name[..space];
        return name;
    }

    public static string UniqueName(List<TileNode> siblings, string stem, IEnumerable<string>? alsoTaken = null)
    {
        var taken = new HashSet<string>(siblings.Select(s => s.name), StringComparer.Ordinal);
        if (alsoTaken != null) taken.UnionWith(alsoTaken);
        for (int n = 1; ; n++)
        {
            string name = $"{stem} {n}";
            if (!taken.Contains(name)) return name;
        }
    }

    /// <summary>Every reference to <paramref name="from"/> (or to something inside it) now names <paramref name="to"/>.</summary>
    public static void RewriteReferences(TileDocument doc, string from, string to)
    {
        RewriteIn(doc.components, from, to);
        RewriteIn(doc.extra, from, to);
        foreach (var child in doc.children) RewriteReferences(child, from, to);
    }

    public static void RewriteReferences(TileNode node, string from, string to)
    {
        RewriteIn(node.components, from, to);
        RewriteIn(node.overrides, from, to);
        RewriteIn(node.extra, from, to);
        foreach (var child in node.children) RewriteReferences(child, from, to);
    }

    private static void RewriteIn(JsonNode? json, string from, string to)
    {
        switch (json)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is JsonValue v && v.TryGetValue(out string? s) && Refers(s, from)) o[key] = to + s[from.Length..];
                    else RewriteIn(o[key], from, to);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue(out string? s) && Refers(s, from)) a[i] = to + s[from.Length..];
                    else RewriteIn(a[i], from, to);
                }
                break;
        }
    }

    private static bool Refers(string value, string reference) =>
        value.StartsWith(reference, StringComparison.Ordinal) && (value.Length == reference.Length || value[reference.Length] == '/');

    /// <summary>Removes the components that name a removed object (an orbit about a deleted centre stops orbiting).</summary>
    private static void DropComponentsReferringTo(TileDocument doc, List<string> references)
    {
        foreach (var (_, node) in doc.AllNodes())
        {
            if (node.components == null) continue;
            for (int i = node.components.Count - 1; i >= 0; i--)
                if (references.Any(r => Mentions(node.components[i], r))) node.components.RemoveAt(i);
        }
    }

    private static bool Mentions(JsonNode? json, string reference) => json switch
    {
        JsonObject o => o.Any(p => Mentions(p.Value, reference)),
        JsonArray a => a.Any(v => Mentions(v, reference)),
        JsonValue v => v.TryGetValue(out string? s) && Refers(s, reference),
        _ => false,
    };

    /// <summary>Positions keep three decimals: a free drag leaves no float dust in the file.</summary>
    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X * 1000f) / 1000f + 0f, MathF.Round(v.Y * 1000f) / 1000f + 0f);

    /// <summary>Orders paths so that removing in this order never shifts one still to come.</summary>
    private sealed class PathOrder : IComparer<NodePath>
    {
        public static readonly PathOrder Instance = new();

        public int Compare(NodePath a, NodePath b)
        {
            for (int i = 0; i < Math.Min(a.indexes.Length, b.indexes.Length); i++)
                if (a.indexes[i] != b.indexes[i]) return a.indexes[i].CompareTo(b.indexes[i]);
            return a.indexes.Length.CompareTo(b.indexes.Length);
        }
    }
}
