using System.Numerics;
using System.Text.Json.Nodes;

namespace Riftball.Editing;

/// <summary>
/// A tile as the editor holds it: the same tree a content file describes, with the fields the
/// editor works on (template, name, tag, position, rotation, scale, children) as plain values and
/// everything else (components, overrides, any other key) kept as JSON, so that nothing a file
/// says is lost by opening and saving it. The document, not the scene, is the truth: the scene
/// is rebuilt from it, and it outlives scene changes (a play-test) in the editor's session.
/// </summary>
public sealed class TileDocument
{
    public string name = "";
    /// <summary>The file's leading comment, one entry per line, without the "//".</summary>
    public List<string> commentLines = new();
    public string tag = "Dimension";
    /// <summary>The root's components (the exit-place handler, the palette colouring).</summary>
    public JsonArray components = new();
    /// <summary>Other root keys, written back in their order.</summary>
    public JsonObject extra = new();
    public List<TileNode> children = new();

    public TileDocument Clone()
    {
        var copy = new TileDocument
        {
            name = name,
            commentLines = new List<string>(commentLines),
            tag = tag,
            components = (JsonArray)components.DeepClone(),
            extra = (JsonObject)extra.DeepClone(),
        };
        foreach (var child in children) copy.children.Add(child.Clone());
        return copy;
    }

    /// <summary>Takes every field of <paramref name="other"/> (which is not used afterwards), so this document becomes it in place.</summary>
    public void TakeContentOf(TileDocument other)
    {
        name = other.name;
        commentLines = other.commentLines;
        tag = other.tag;
        components = other.components;
        extra = other.extra;
        children = other.children;
    }

    /// <summary>Same content, field by field (the JSON parts compared as JSON).</summary>
    public bool ContentEquals(TileDocument other)
    {
        if (name != other.name || tag != other.tag || !commentLines.SequenceEqual(other.commentLines)) return false;
        if (!JsonNode.DeepEquals(components, other.components) || !JsonNode.DeepEquals(extra, other.extra)) return false;
        return TileNode.ListEquals(children, other.children);
    }

    /// <summary>The node at a path of child indexes from the root, or null.</summary>
    public TileNode? At(NodePath path)
    {
        if (path.IsEmpty) return null;
        List<TileNode> list = children;
        TileNode? node = null;
        foreach (int i in path.indexes)
        {
            if (i < 0 || i >= list.Count) return null;
            node = list[i];
            list = node.children;
        }
        return node;
    }

    /// <summary>The list that holds the node at <paramref name="path"/> (the root's children for a top-level node).</summary>
    public List<TileNode>? SiblingsOf(NodePath path)
    {
        if (path.IsEmpty) return null;
        if (path.indexes.Length == 1) return children;
        return At(path.Parent)?.children;
    }

    /// <summary>Every node with its path, depth first, parents before their children.</summary>
    public IEnumerable<(NodePath path, TileNode node)> AllNodes()
    {
        for (int i = 0; i < children.Count; i++) foreach (var entry in Walk(new NodePath([i]), children[i])) yield return entry;
    }

    private static IEnumerable<(NodePath path, TileNode node)> Walk(NodePath path, TileNode node)
    {
        yield return (path, node);
        for (int i = 0; i < node.children.Count; i++)
            foreach (var entry in Walk(path.Child(i), node.children[i])) yield return entry;
    }

    /// <summary>The reference text content uses for the node at a path: "@Tile/Parent/Child".</summary>
    public string ReferenceTo(NodePath path)
    {
        var parts = new List<string> { name };
        List<TileNode> list = children;
        foreach (int i in path.indexes)
        {
            parts.Add(list[i].name);
            list = list[i].children;
        }
        return "@" + string.Join("/", parts);
    }

    /// <summary>The path of the node a reference names ("@Tile/A/B"), if it is in this tile.</summary>
    public NodePath? Resolve(string reference)
    {
        if (!reference.StartsWith("@" + name + "/", StringComparison.Ordinal)) return null;
        var parts = reference[(name.Length + 2)..].Split('/');
        var indexes = new List<int>();
        List<TileNode> list = children;
        foreach (var part in parts)
        {
            int i = list.FindIndex(n => n.name == part);
            if (i < 0) return null;
            indexes.Add(i);
            list = list[i].children;
        }
        return new NodePath(indexes.ToArray());
    }

    /// <summary>Where the node's origin lies in tile coordinates (its parents' positions, rotations and scales applied).</summary>
    public Vector2 WorldPosition(NodePath path) => Vector2.Transform(Vector2.Zero, LocalToTile(path));

    /// <summary>The matrix from a node's own space to the tile's.</summary>
    public Matrix3x2 LocalToTile(NodePath path)
    {
        var m = Matrix3x2.Identity;
        List<TileNode> list = children;
        var chain = new List<TileNode>();
        foreach (int i in path.indexes)
        {
            chain.Add(list[i]);
            list = list[i].children;
        }
        // Innermost first: child-to-parent, then on up.
        for (int k = chain.Count - 1; k >= 0; k--) m *= chain[k].LocalMatrix();
        return m;
    }

    /// <summary>The matrix from the tile's space into the space a node's position is written in (its parent's).</summary>
    public Matrix3x2 TileToParent(NodePath path)
    {
        if (path.indexes.Length <= 1) return Matrix3x2.Identity;
        Matrix3x2.Invert(LocalToTile(path.Parent), out var inverse);
        return inverse;
    }
}

/// <summary>One object of a tile: a template instance, a marker, a group, or a plain object.</summary>
public sealed class TileNode
{
    public string? template;
    public string name = "";
    public string? tag;
    public Vector2? position;
    public float? rotation;
    public Vector2? scale;
    public JsonArray? components;
    public JsonObject? overrides;
    /// <summary>Other keys ("layer", "active"...), written back in their order.</summary>
    public JsonObject extra = new();
    public List<TileNode> children = new();

    public Vector2 Position => position ?? Vector2.Zero;
    public float Rotation => rotation ?? 0f;
    public Vector2 Scale => scale ?? Vector2.One;

    public Matrix3x2 LocalMatrix() =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(Position);

    public TileNode Clone()
    {
        var copy = new TileNode
        {
            template = template,
            name = name,
            tag = tag,
            position = position,
            rotation = rotation,
            scale = scale,
            components = (JsonArray?)components?.DeepClone(),
            overrides = (JsonObject?)overrides?.DeepClone(),
            extra = (JsonObject)extra.DeepClone(),
        };
        foreach (var child in children) copy.children.Add(child.Clone());
        return copy;
    }

    public bool ContentEquals(TileNode o) =>
        template == o.template && name == o.name && tag == o.tag && position == o.position && rotation == o.rotation && scale == o.scale
        && JsonNode.DeepEquals(components, o.components) && JsonNode.DeepEquals(overrides, o.overrides) && JsonNode.DeepEquals(extra, o.extra)
        && ListEquals(children, o.children);

    internal static bool ListEquals(List<TileNode> a, List<TileNode> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!a[i].ContentEquals(b[i])) return false;
        return true;
    }

    /// <summary>The first component entry of a type added by this node (not by its template), or null.</summary>
    public JsonObject? Component(string type)
    {
        if (components == null) return null;
        foreach (var c in components)
            if (c is JsonObject o && (string?)o["type"] == type) return o;
        return null;
    }

    /// <summary>The override of the instance root for a component type ("." → type → fields), made on demand.</summary>
    public JsonObject RootOverride(string type, bool create)
    {
        overrides ??= new JsonObject();
        if (overrides["."] is not JsonObject root) { root = new JsonObject(); if (create) overrides["."] = root; }
        if (root[type] is not JsonObject fields) { fields = new JsonObject(); if (create) root[type] = fields; }
        return fields;
    }

    public override string ToString() => template == null ? name : $"{name} ({template})";
}

/// <summary>Where a node sits: child indexes from the tile's root. Compared by value.</summary>
public readonly record struct NodePath(int[] indexes)
{
    public static readonly NodePath None = new([]);

    public bool IsEmpty => indexes == null || indexes.Length == 0;
    public int Last => indexes[^1];
    public NodePath Parent => new(indexes[..^1]);
    public NodePath Child(int i) => new([.. indexes, i]);
    public NodePath WithLast(int i) { var copy = (int[])indexes.Clone(); copy[^1] = i; return new NodePath(copy); }

    public bool StartsWith(NodePath prefix) =>
        prefix.indexes.Length <= indexes.Length && indexes.AsSpan(0, prefix.indexes.Length).SequenceEqual(prefix.indexes);

    public bool Equals(NodePath other) => (indexes ?? []).AsSpan().SequenceEqual(other.indexes ?? []);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (int i in indexes ?? []) h.Add(i);
        return h.ToHashCode();
    }

    public override string ToString() => string.Join(".", indexes ?? []);
}
