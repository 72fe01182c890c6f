using System.Globalization;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Persistence;
using Riftball.Run;

namespace Riftball.Practice;

/// <summary>
/// What the game relies on in every tile beyond what the content loader checks: the root the
/// sequencers find by its tag, one entry portal for the ball to come out of, one exit portal the
/// exit places move, at least one exit place, and those inside the view. The tile is built in a
/// scratch runtime of its own and never woken, so checking it touches no running scene.
/// </summary>
public static class TileRules
{
    /// <summary>Half the view's 18 × 32 units: the frame a tile is played in.</summary>
    public static readonly Vector2 HalfView = new(9f, 16f);

    public static void Check(AssetRegistry assets, ObjectTemplate template, List<string> reasons)
    {
        GameObject tile;
        try { tile = BuildAside(assets, template); }
        catch (Exception e)
        {
            reasons.Add($"the tile cannot be built: {e.Message}");
            return;
        }
        Check(tile, reasons);
    }

    /// <summary>The number of exit places of a tile (at least one: without markers the exit stays where it stands).</summary>
    public static int ExitPlaces(AssetRegistry assets, ObjectTemplate template)
    {
        try { return ExitPlaces(BuildAside(assets, template)); }
        catch (Exception e) when (e is not OutOfMemoryException) { return 1; }
    }

    /// <summary>The number of exit places of a built tile (at least one).</summary>
    public static int ExitPlaces(GameObject tile)
    {
        var places = new List<GameObject>();
        CollectTagged(tile.transform, PortalSpawnHandler.SpawnPointTag, places);
        return Math.Max(1, places.Count);
    }

    /// <summary>
    /// Builds the tile in a scratch runtime of its own, never woken (its build scope is never
    /// closed) and dropped afterwards, so no running scene sees it.
    /// </summary>
    private static GameObject BuildAside(AssetRegistry assets, ObjectTemplate template)
    {
        using var log = new Log(LogLevel.Error) { writeToStandardError = false };
        var scratch = new Runtime(log, new SettingsStore(log), 1, assets: assets);
        scratch.scenes.Register("TileCheck", _ => { });
        scratch.LoadSceneImmediately("TileCheck");
        scratch.BeginBuild();
        return scratch.Instantiate(template, Vector2.Zero);
    }

    /// <summary>The rules on a built tile (its root at the origin, unmirrored).</summary>
    public static void Check(GameObject tile, List<string> reasons)
    {
        if (!tile.CompareTag("Dimension"))
            reasons.Add($"{tile.name}: the tile's root must be tagged \"Dimension\" (it is \"{tile.tag}\"), or the game cannot find the tile");

        var entries = tile.GetComponentsInChildren<PortalPlayerSpawn>(includeInactive: true);
        if (entries.Count == 0) reasons.Add("the tile has no entry portal (an EntryPortal) for the ball to come out of");
        else if (entries.Count > 1) reasons.Add($"the tile has {entries.Count} entry portals ({Paths(entries.Select(e => e.gameObject))}); the ball comes out of one only");
        foreach (var entry in entries) CheckInView(entry.gameObject, "the entry portal", reasons);

        var exits = tile.GetComponentsInChildren<PortalTrigger>(includeInactive: true);
        var handlers = tile.GetComponentsInChildren<PortalSpawnHandler>(includeInactive: true);
        if (exits.Count == 0) reasons.Add("the tile has no exit portal (an ExitPortal) to reach");
        else if (exits.Count > 1) reasons.Add($"the tile has {exits.Count} exit portals ({Paths(exits.Select(e => Portal(e.gameObject)))}); a tile has one");
        if (handlers.Count == 0)
            reasons.Add($"{tile.name}: no PortalSpawnHandler names the exit portal (add one to the root, with nextPortal set to the exit portal)");
        else if (handlers.Count > 1)
            reasons.Add($"the tile has {handlers.Count} PortalSpawnHandler components ({Paths(handlers.Select(h => h.gameObject))}); one places the exit");
        else if (handlers[0].nextPortal == null)
            reasons.Add($"{handlers[0].gameObject.path}: PortalSpawnHandler.nextPortal names no object; set it to the exit portal");
        else if (handlers[0].nextPortal!.GetComponentInChildren<PortalTrigger>(includeInactive: true) == null)
            reasons.Add($"{handlers[0].gameObject.path}: PortalSpawnHandler.nextPortal is {handlers[0].nextPortal!.path}, which is not an exit portal");

        var places = new List<GameObject>();
        CollectTagged(tile.transform, PortalSpawnHandler.SpawnPointTag, places);
        if (places.Count == 0) reasons.Add($"the tile has no exit place (an object tagged \"{PortalSpawnHandler.SpawnPointTag}\") for the exit portal to stand on");
        foreach (var place in places) CheckInView(place, "the exit place", reasons);
    }

    private static GameObject Portal(GameObject trigger) => trigger.transform.parent?.gameObject ?? trigger;

    private static void CheckInView(GameObject go, string what, List<string> reasons)
    {
        var p = go.transform.position;
        if (MathF.Abs(p.X) <= HalfView.X && MathF.Abs(p.Y) <= HalfView.Y && float.IsFinite(p.X) && float.IsFinite(p.Y)) return;
        reasons.Add(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} stands at ({2:0.##}, {3:0.##}), outside the view (x from -{4} to {4}, y from -{5} to {5})",
            go.path, what, p.X, p.Y, HalfView.X, HalfView.Y));
    }

    private static void CollectTagged(Transform t, string tag, List<GameObject> into)
    {
        if (t.gameObject.CompareTag(tag)) into.Add(t.gameObject);
        foreach (var child in t.children) CollectTagged(child, tag, into);
    }

    private static string Paths(IEnumerable<GameObject> objects) => string.Join(", ", objects.Select(o => o.path));
}
