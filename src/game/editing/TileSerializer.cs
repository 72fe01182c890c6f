/*
 * Turns tile text into a TileDocument and back. Read takes off the leading comment lines, parses
 * the rest as JSON and hands each child object to ReadNode, which recurses; text that does not
 * parse, or a known field of the wrong kind, ends in a TileFormatException. Write goes the other
 * way by building the text by hand, using WriteNode for children and Compact for free-form JSON.
 * Keys with no field of their own travel through the extra maps, so they survive a round trip.
 * Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Riftball.Editing;

/// <summary>A tile file the editor cannot read as a tile (not JSON, or not shaped like one).</summary>
public sealed class TileFormatException(string message) : Exception(message);

/// <summary>
/// Reads a tile's content file into a <see cref="TileDocument"/> and writes one back in the
/// layout of the shipped tiles: the leading comment, the root's fields one per line, and one
/// child per line, its keys in a fixed order. The same document always gives the same text.
/// </summary>
public static class TileSerializer
{
    /// <summary>
    /// Reading is more lenient than writing: comments inside the JSON and trailing commas are
    /// accepted, but neither is written back. Nesting deeper than 64 levels fails as a
    /// JsonException, which Read turns into a TileFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        // Names and texts stay readable ("é", not "\u00E9"); a file is not a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The keys ReadNode stores in fields of their own. WriteNode checks its extras against this
    /// list, so a key given a new case in ReadNode belongs here too.
    /// </summary>
    private static readonly string[] NodeKeys = ["template", "name", "tag", "position", "rotation", "scale", "components", "overrides", "children"];

    public static TileDocument Read(string text)
    {
        var doc = new TileDocument();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int first = 0;
        // Leaves first at the first line that is neither blank nor a comment. Blank lines among
        // the comments are dropped. When no such line exists the slice below is empty, and parsing
        // empty text is reported as unreadable JSON.
        for (; first < lines.Length; first++)
        {
            string line = lines[first].Trim();
            if (line.StartsWith("//", StringComparison.Ordinal))
            {
                doc.commentLines.Add(line[2..].Trim());
                continue;
            }
            if (line.Length > 0) break;
        }
        JsonNode? root;
        try { root = JsonNode.Parse(string.Join("\n", lines[first..]), documentOptions: ReadOptions); }
        catch (JsonException e) { throw new TileFormatException($"not readable as JSON: {e.Message}"); }
        if (root is not JsonObject obj) throw new TileFormatException("a tile file holds one object: { \"name\": ..., \"children\": [...] }");

        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case "name": doc.name = Text(value, "name"); break;
                case "tag": doc.tag = Text(value, "tag"); break;
                case "components": doc.components = value as JsonArray ?? throw new TileFormatException("the root's \"components\" is not a list"); break;
                case "children":
                    if (value is not JsonArray list) throw new TileFormatException("the root's \"children\" is not a list");
                    foreach (var child in list) doc.children.Add(ReadNode(child, doc.name));
                    break;
                // A JsonNode can have only one parent, so an unknown value is cloned to free it
                // from the parsed tree. A JSON null arrives as a null reference and is kept as
                // one.
                default: doc.extra[key] = value?.DeepClone(); break;
            }
        }
        // Detach the kept JSON from the parsed tree so it can be edited and cloned freely.
        doc.components = (JsonArray)doc.components.DeepClone();
        return doc;
    }

    /// <summary>
    /// The where argument only serves error messages: each level adds its name, giving for example
    /// "Tile/Door/Slab: position". Keys are handled in file order, so a message holds the name only
    /// if "name" came before the faulty key.
    /// </summary>
    private static TileNode ReadNode(JsonNode? value, string where)
    {
        if (value is not JsonObject obj) throw new TileFormatException($"{where}: a child is not an object");
        var node = new TileNode();
        foreach (var (key, v) in obj)
        {
            switch (key)
            {
                case "template": node.template = Text(v, "template"); break;
                case "name": node.name = Text(v, "name"); break;
                case "tag": node.tag = Text(v, "tag"); break;
                case "position": node.position = Vector(v, $"{where}/{node.name}: position"); break;
                case "rotation": node.rotation = Number(v, $"{where}/{node.name}: rotation"); break;
                case "scale": node.scale = Vector(v, $"{where}/{node.name}: scale"); break;
                case "components": node.components = (JsonArray?)(v as JsonArray ?? throw new TileFormatException($"{where}/{node.name}: \"components\" is not a list")).DeepClone(); break;
                case "overrides": node.overrides = (JsonObject?)(v as JsonObject ?? throw new TileFormatException($"{where}/{node.name}: \"overrides\" is not an object")).DeepClone(); break;
                case "children":
                    if (v is not JsonArray list) throw new TileFormatException($"{where}/{node.name}: \"children\" is not a list");
                    foreach (var child in list) node.children.Add(ReadNode(child, $"{where}/{node.name}"));
                    break;
                default: node.extra[key] = v?.DeepClone(); break;
            }
        }
        // A nameless object is named by its template, as the loader names it.
        if (node.name.Length == 0 && node.template != null) node.name = node.template;
        return node;
    }

    private static string Text(JsonNode? v, string what) =>
        v is JsonValue j && j.TryGetValue(out string? s) ? s : throw new TileFormatException($"\"{what}\" is not a text");

    private static float Number(JsonNode? v, string what) =>
        TryNumber(v, out double d) ? (float)d : throw new TileFormatException($"{what} is not a number");

    /// <summary>
    /// Accepts [1, 2] as well as {"x": 1, "y": 2}; both are written back as [1, 2]. An array of any
    /// other length, or an object with x or y missing or null, is refused.
    /// </summary>
    private static Vector2 Vector(JsonNode? v, string what) => v switch
    {
        JsonArray { Count: 2 } a => new Vector2(Number(a[0], what), Number(a[1], what)),
        JsonObject o when o["x"] != null && o["y"] != null => new Vector2(Number(o["x"], what), Number(o["y"], what)),
        _ => throw new TileFormatException($"{what} is not [x, y]"),
    };

    public static string Write(TileDocument doc)
    {
        var sb = new StringBuilder();
        foreach (var line in doc.commentLines) sb.Append(line.Length == 0 ? "//" : "// " + line).Append('\n');
        sb.Append("{\n");
        // Fields are gathered first and joined afterwards, so a comma stands only between them,
        // whichever optional ones are present.
        var fields = new List<string> { $"  \"name\": {Json(doc.name)}", $"  \"tag\": {Json(doc.tag)}" };
        if (doc.components.Count > 0) fields.Add($"  \"components\": {Compact(doc.components)}");
        foreach (var (key, value) in doc.extra) fields.Add($"  {Json(key)}: {Compact(value)}");
        var children = new StringBuilder("  \"children\": [");
        if (doc.children.Count == 0) children.Append(']');
        else
        {
            children.Append('\n');
            for (int i = 0; i < doc.children.Count; i++)
            {
                children.Append("    ");
                WriteNode(children, doc.children[i]);
                children.Append(i + 1 < doc.children.Count ? ",\n" : "\n");
            }
            children.Append("  ]");
        }
        fields.Add(children.ToString());
        sb.Append(string.Join(",\n", fields)).Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Emits the whole subtree on one line; only the root's direct children get lines of their own.
    /// The name is written even when empty, while null fields and empty components, overrides or
    /// children are left out.
    /// </summary>
    private static void WriteNode(StringBuilder sb, TileNode node)
    {
        sb.Append('{');
        bool first = true;
        // Writes the separator and the key, so the caller must append the value straight after it.
        void Key(string key)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(Json(key)).Append(": ");
        }
        if (node.template != null) { Key("template"); sb.Append(Json(node.template)); }
        Key("name");
        sb.Append(Json(node.name));
        if (node.tag != null) { Key("tag"); sb.Append(Json(node.tag)); }
        if (node.position is Vector2 p) { Key("position"); sb.Append(Vec(p)); }
        if (node.rotation is float r) { Key("rotation"); sb.Append(Num(r)); }
        if (node.scale is Vector2 s) { Key("scale"); sb.Append(Vec(s)); }
        foreach (var (key, value) in node.extra)
        {
            // An extra named like a known key would put that key into the object twice.
            if (Array.IndexOf(NodeKeys, key) >= 0) continue;
            Key(key);
            sb.Append(Compact(value));
        }
        if (node.components is { Count: > 0 }) { Key("components"); sb.Append(Compact(node.components)); }
        if (node.overrides is { Count: > 0 }) { Key("overrides"); sb.Append(Compact(node.overrides)); }
        if (node.children.Count > 0)
        {
            Key("children");
            sb.Append('[');
            for (int i = 0; i < node.children.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                WriteNode(sb, node.children[i]);
            }
            sb.Append(']');
        }
        sb.Append('}');
    }

    /// <summary>JSON on one line with a space after every comma and colon, as the shipped files are written.</summary>
    public static string Compact(JsonNode? node)
    {
        var sb = new StringBuilder();
        WriteCompact(sb, node);
        return sb.ToString();
    }

    /// <summary>
    /// Recursive walk that places the spaces itself: {"a":[1,2]} becomes {"a": [1, 2]}.
    /// </summary>
    private static void WriteCompact(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(Json(key)).Append(": ");
                    WriteCompact(sb, value);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    WriteCompact(sb, a[i]);
                }
                sb.Append(']');
                break;
            default:
                // Numbers as they were written (or in their shortest exact form), texts escaped.
                sb.Append(((JsonValue)node).ToJsonString(WriteOptions));
                break;
        }
    }

    /// <summary>A number for the document: held as the double its shortest text reads as, so "2.5" stays "2.5".</summary>
    public static JsonValue NumberValue(float v) => JsonValue.Create(double.Parse(Num(v), CultureInfo.InvariantCulture));

    /// <summary>A JSON number as a double, however it was made (read from a file or set in memory).</summary>
    public static bool TryNumber(JsonNode? node, out double value)
    {
        // A value parsed from text converts to double at the first try, but one created in memory
        // from an int or a float answers only to its own type, hence the further tries. Other
        // numeric types go through their JSON text. A quoted "5" is not a number here.
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue(out double d)) { value = d; return true; }
        if (v.TryGetValue(out float f)) { value = f; return true; }
        if (v.TryGetValue(out int i)) { value = i; return true; }
        if (v.TryGetValue(out long l)) { value = l; return true; }
        return double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Only true and false count; 1 and "true" give false as the result, with value false as well.
    /// </summary>
    public static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    public static string Json(string text) => JsonSerializer.Serialize(text, WriteOptions);

    /// <summary>
    /// The invariant culture keeps the decimal point: with a comma, [2,5] would read as two
    /// numbers. "R" gives text that reads back as the same float, so 0.1f is "0.1" and not the
    /// longer digits of its double.
    /// </summary>
    public static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string Vec(Vector2 v) => $"[{Num(v.X)}, {Num(v.Y)}]";
}
