/*
 * Lists what can be added to a tile and makes the nodes for it. Entries is filled once from the
 * length tables and fixed ids; Find looks an entry up by id, and Build turns the entry and a
 * position into new nodes, reading the document for names and colours but leaving it to the caller
 * to insert them. An id is more than a key: Build picks its branch by it and often uses it as the
 * template or tag, so the ids in BuildEntries and the tests in Build must change together.
 * MotionOf serves Build's enemies, and NewTile makes a complete starting document.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Riftball.Editing;

/// <summary>One thing the side panel offers: a label, its group, and what adding it puts in the tile.</summary>
public sealed record CatalogEntry(string id, string label, string group);

/// <summary>
/// Everything a tile can hold, as the side panel lists it: platforms and walls of each length, the
/// borders, enemies still and with each motion behaviour, the devices (teleporter pairs, doors
/// with their key, solid and deadly curves), the background disc and the markers (exit places,
/// bonus places), and the two portals. <see cref="Build"/> makes the nodes an entry adds.
/// </summary>
public static class TileCatalog
{
    /// <summary>
    /// Each length becomes an id such as "Platform_2", which Build uses unchanged as the template
    /// name, so a new length needs a template of that name.
    /// </summary>
    public static readonly int[] PlatformLengths = [2, 3, 4, 6, 8, 12, 20];
    public static readonly int[] WallLengths = [3, 5, 8, 12];
    public static readonly int[] DoorLengths = [6, 8];

    /// <summary>
    /// Each portal name serves as entry id, template and node name at once.
    /// </summary>
    public const string EntryPortal = "EntryPortal";
    public const string ExitPortal = "ExitPortal";
    /// <summary>
    /// The two place tags are entry ids, node tags and the stem of the node's name; these nodes
    /// have no template.
    /// </summary>
    public const string ExitPlaceTag = "PortalSpawnPoint";
    public const string BonusPlaceTag = "BonusSpawnPoint";

    /// <summary>The colours teleporter pairs take in turn, so each pair reads as one.</summary>
    public static readonly string[] TeleporterColors = ["#5CE1E6", "#FF8FD8", "#7CF25C", "#FFD166", "#B98CFF"];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below the
    /// length tables; above them BuildEntries would loop over null.
    /// </summary>
    public static readonly IReadOnlyList<CatalogEntry> Entries = BuildEntries();

    private static List<CatalogEntry> BuildEntries()
    {
        var list = new List<CatalogEntry>();
        foreach (int l in PlatformLengths) list.Add(new($"Platform_{l}", $"Platform {l}", "Platforms"));
        foreach (int l in WallLengths) list.Add(new($"Wall_{l}", $"Wall {l}", "Walls and borders"));
        list.Add(new("Border_Side", "Side border", "Walls and borders"));
        list.Add(new("Border_Floor", "Floor border", "Walls and borders"));
        list.Add(new("Enemy", "Enemy", "Enemies"));
        list.Add(new("Enemy:Sideways", "Sideways", "Enemies"));
        list.Add(new("Enemy:Upright", "Up and down", "Enemies"));
        list.Add(new("Enemy:Pulse", "Pulsing", "Enemies"));
        list.Add(new("Enemy:Orbit", "Orbiting", "Enemies"));
        list.Add(new("Enemy:Spin", "Spinning", "Enemies"));
        list.Add(new("Teleporter", "Teleporters", "Devices"));
        foreach (int l in DoorLengths) list.Add(new($"Door_{l}", $"Door {l} + key", "Devices"));
        list.Add(new("SolidCurve", "Curve", "Devices"));
        list.Add(new("DeadlyCurve", "Deadly curve", "Devices"));
        list.Add(new(ExitPlaceTag, "Exit place", "Markers"));
        list.Add(new(BonusPlaceTag, "Bonus place", "Markers"));
        list.Add(new("BackgroundDisc", "Background", "Markers"));
        list.Add(new(EntryPortal, "Entry portal", "Portals"));
        list.Add(new(ExitPortal, "Exit portal", "Portals"));
        return list;
    }

    /// <summary>
    /// Ids are compared exactly, case included; an unknown one gives null.
    /// </summary>
    public static CatalogEntry? Find(string id) => Entries.FirstOrDefault(e => e.id == id);

    /// <summary>
    /// The nodes an entry adds at <paramref name="at"/> (tile coordinates), named so no sibling
    /// shares a name. Several nodes for a pair or a group; references inside point at each other.
    /// </summary>
    public static List<TileNode> Build(TileDocument doc, CatalogEntry entry, Vector2 at)
    {
        // Holds the names of the tile's top-level children, the siblings of what Build returns;
        // names deeper inside groups do not count.
        var taken = new HashSet<string>(doc.children.Select(c => c.name), StringComparer.Ordinal);
        // Gives the lowest free number: with "Border 1" and "Border 3" present it returns "Border
        // 2". Add also reserves the name, so a second call within one Build cannot return it
        // again.
        string Next(string stem)
        {
            for (int n = 1; ; n++)
            {
                string name = $"{stem} {n}";
                if (taken.Add(name)) return name;
            }
        }
        TileNode Instance(string template, string name, Vector2 p) => new() { template = template, name = name, position = p };

        string id = entry.id;
        // Walls take the stem "Platform" too, so both share one numbering.
        if (id.StartsWith("Platform_", StringComparison.Ordinal) || id.StartsWith("Wall_", StringComparison.Ordinal))
            return [Instance(id, Next("Platform"), at)];
        if (id.StartsWith("Border_", StringComparison.Ordinal)) return [Instance(id, Next("Border"), at)];
        if (id == "BackgroundDisc") return [Instance(id, Next("Background"), at)];
        if (id is ExitPlaceTag or BonusPlaceTag) return [new TileNode { name = Next(id), tag = id, position = at }];
        // Portals keep their id as a fixed name without a number, because the reference NewTile
        // writes to the exit portal is spelled with that name.
        if (id is EntryPortal or ExitPortal)
        {
            var portal = Instance(id, id, at);
            if (id == EntryPortal) portal.rotation = 180;
            return [portal];
        }
        // A plain "Enemy" gets no component, as MotionOf returns null for it. It returns null for
        // "Enemy:Orbit" as well, whose motion is made in the switch because it must name a pivot.
        if (id == "Enemy" || id.StartsWith("Enemy:", StringComparison.Ordinal))
        {
            var enemy = Instance("Enemy", Next("Enemy"), at);
            enemy.scale = new Vector2(0.8f, 0.8f);
            if (MotionOf(id) is JsonObject motion) enemy.components = [motion];
            switch (id)
            {
                case "Enemy:Orbit":
                {
                    // The pivot takes the requested place and the enemy moves 3 units to its
                    // right: at (1, 2) the enemy lands on (4, 2). The pivot's name must be settled
                    // before the reference to it is written.
                    var pivot = new TileNode { name = Next("Pivot"), position = at };
                    enemy.position = at + new Vector2(3, 0);
                    enemy.components = [Motion("OrbitAroundObject", ("objectToOrbit", $"@{doc.name}/{pivot.name}"), ("speed", 40f))];
                    return [pivot, enemy];
                }
            }
            return [enemy];
        }
        if (id == "Teleporter")
        {
            // Two teleporters count as one pair, so four in the tile give 2 and the new pair takes
            // the third colour; after the fifth colour the list starts over. Only top-level
            // teleporters are counted.
            int pairs = doc.children.Count(c => c.template == "Teleporter") / 2;
            string color = TeleporterColors[pairs % TeleporterColors.Length];
            string stem = Next("Teleporter");
            string a = stem + "A", b = stem + "B";
            // The two stand 6 units apart around the requested place, and each is given the
            // other's name, so both names are fixed before either node is made.
            return [Teleporter(doc, a, b, color, at + new Vector2(-3, 0)), Teleporter(doc, b, a, color, at + new Vector2(3, 0))];
        }
        if (id.StartsWith("Door_", StringComparison.Ordinal))
        {
            string groupName = Next("Door");
            var group = new TileNode { name = groupName };
            group.components =
            [
                new JsonObject
                {
                    ["type"] = "LockedDoorHandler",
                    ["key"] = $"@{doc.name}/{groupName}/Key",
                    ["platformDoorParent"] = $"@{doc.name}/{groupName}/Slabs",
                },
            ];
            var slabs = new TileNode { name = "Slabs" };
            slabs.children.Add(new TileNode { template = id, name = "Slab 1", position = at, rotation = 90 });
            group.children.Add(slabs);
            group.children.Add(new TileNode { template = "DoorKey", name = "Key", position = at + new Vector2(-4, 0) });
            return [group];
        }
        // The place goes into the node's position only; the points are the same small numbers
        // wherever the curve is added. It starts with two control points 6 units apart and two
        // handlers above them.
        if (id is "SolidCurve" or "DeadlyCurve")
        {
            var curve = Instance(id, Next(id == "SolidCurve" ? "Curve" : "Deadly curve"), at);
            var points = curve.RootOverride("BezierCurveCollider2D", create: true);
            points["controlPoints"] = new JsonArray(new JsonArray(-3, 0), new JsonArray(3, 0));
            points["handlerPoints"] = new JsonArray(new JsonArray(-1.5, 2), new JsonArray(1.5, 2));
            return [curve];
        }
        // Reached by an id that no branch above knows, so a new entry in BuildEntries needs a
        // branch here unless its prefix is already handled.
        throw new ArgumentException($"the side panel has no entry \"{id}\"");
    }

    /// <summary>The motion behaviours a piece can be given in place, by the side panel's enemy entries.</summary>
    public static readonly (string id, string label)[] Motions =
        [("Enemy:Sideways", "sideways"), ("Enemy:Upright", "up and down"), ("Enemy:Pulse", "pulsing"), ("Enemy:Spin", "spinning")];

    /// <summary>The motion component an enemy entry adds (with the shipped tiles' usual numbers), or null for none.</summary>
    public static JsonObject? MotionOf(string id) => id switch
    {
        "Enemy:Sideways" => Motion("MovingPlatform", ("movingVertically", false), ("speed", 2.5f), ("distance", 6f)),
        "Enemy:Upright" => Motion("MovingPlatform", ("movingVertically", true), ("speed", 2.5f), ("distance", 6f)),
        "Enemy:Pulse" => Motion("SizePingPong", ("largerScale", 1.2f), ("speed", 0.5f), ("randomizeStartOffset", true)),
        "Enemy:Spin" => Motion("RotateAround", ("direction", new JsonArray(0, 0, 1)), ("speed", 3f)),
        _ => null,
    };

    /// <summary>
    /// Makes one half of a pair. The partner is named by text only, so it need not exist yet when
    /// this runs.
    /// </summary>
    private static TileNode Teleporter(TileDocument doc, string name, string other, string color, Vector2 at)
    {
        var node = new TileNode { template = "Teleporter", name = name, position = at };
        node.RootOverride("TeleporterScript", create: true)["otherPortal"] = $"@{doc.name}/{other}";
        node.RootOverride("TeleporterColor", create: true)["outerColor"] = color;
        return node;
    }

    /// <summary>
    /// Builds a new object on each call, which matters because a JsonNode can have only one parent.
    /// Numbers must be passed as float: an int such as 3 matches no case and throws, hence 3f at
    /// the callers.
    /// </summary>
    private static JsonObject Motion(string type, params (string key, object value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (key, value) in fields)
            o[key] = value switch
            {
                float f => TileSerializer.NumberValue(f),
                bool b => JsonValue.Create(b),
                string s => JsonValue.Create(s),
                JsonNode n => n,
                _ => throw new ArgumentException($"{key}: {value.GetType().Name}"),
            };
        return o;
    }

    /// <summary>A new tile: the four borders, the entry portal, the exit portal and its one exit place.</summary>
    public static TileDocument NewTile(string name)
    {
        // The comment starts with the name and a colon, the form Inspector.Description strips, so
        // the inspector shows just the text after it.
        var doc = new TileDocument
        {
            name = name,
            commentLines = [$"{name}: made in the editor. View 18 x 32 units around the origin; the tile may be shown mirrored."],
        };
        // Points to the exit portal by tile name and node name, so it must match the name given to
        // that portal below.
        doc.components.Add(new JsonObject { ["type"] = "PortalSpawnHandler", ["nextPortal"] = $"@{name}/{ExitPortal}" });
        doc.components.Add(new JsonObject { ["type"] = "DimensionColorScript" });
        // The borders are named as Build would name them, so the next border added becomes "Border
        // 5".
        doc.children.Add(new TileNode { template = "Border_Side", name = "Border 1", position = new Vector2(-9.5f, 0) });
        doc.children.Add(new TileNode { template = "Border_Side", name = "Border 2", position = new Vector2(9.5f, 0) });
        doc.children.Add(new TileNode { template = "Border_Floor", name = "Border 3", position = new Vector2(0, -15.5f) });
        doc.children.Add(new TileNode { template = "Border_Floor", name = "Border 4", position = new Vector2(0, 16.5f) });
        doc.children.Add(new TileNode { template = EntryPortal, name = EntryPortal, position = new Vector2(-7.2f, -5f), rotation = 180 });
        doc.children.Add(new TileNode { template = ExitPortal, name = ExitPortal, position = new Vector2(6f, 10f) });
        // Shares its position with the exit portal, so the tile's one exit place is where the
        // portal already stands; move both together.
        doc.children.Add(new TileNode { name = "PortalSpawnPoint 1", tag = ExitPlaceTag, position = new Vector2(6f, 10f) });
        return doc;
    }
}
