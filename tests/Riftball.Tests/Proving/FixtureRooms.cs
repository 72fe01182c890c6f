using Riftball.Run;

namespace Riftball.Tests.Proving;

/// <summary>
/// Small rooms built from the game's own pieces (walls, floor, portals) for the solver's tests: the
/// entry portal low on the left, facing the wall, so an untouched ball bounces on the spot at about
/// x = -5.5; the exit where the test puts it, boxed in by platforms and walls when asked.
/// </summary>
internal static class FixtureRooms
{
    public static readonly Vector2 Entry = new(-7.2f, -12f);
    /// <summary>Reached by steering right along the floor.</summary>
    public static readonly Vector2 OpenExit = new(5f, -11f);
    /// <summary>Boxed in: nothing reaches it.</summary>
    public static readonly Vector2 BoxedExit = new(5f, -4f);
    /// <summary>Over the spot where the untouched ball bounces.</summary>
    public static readonly Vector2 SelfExit = new(-5.5f, -8f);

    /// <summary>
    /// A room whose floor is a wavy polyline from wall to wall (as the curved platforms are), so the
    /// ball bounces and rolls along a chain of segments.
    /// </summary>
    public static ObjectTemplate WavyRoom(string name) => new CodeTemplate(name, (r, parent) =>
    {
        var root = r.Instantiate(Room(name + "_Walls", OpenExit), parent);
        root.name = name;
        var floor = r.CreateObject("Wavy floor", root.transform);
        floor.tag = "Platform";
        var points = new Vector2[60];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(-9f + i * 18f / (points.Length - 1), -13.5f + MathF.Sin(i * 0.8f) * 0.7f);
        floor.AddComponent<Engine.Physics.EdgeCollider2D>().points = points;
        return root;
    });

    /// <param name="exitPlace">
    /// Gives the room one exit place at the exit (an endless tile's exit is moved to one of its
    /// places); a mode tile has none, its exit stays where it is put.
    /// </param>
    public static ObjectTemplate Room(string name, Vector2 exit, bool boxed = false, bool exitPlace = true) => new CodeTemplate(name, (r, parent) =>
    {
        var root = r.CreateObject(name, parent);
        root.tag = "Dimension";
        GameObject Piece(string template, Vector2 at, float rotation = 0f)
        {
            var go = r.Instantiate(r.assets.Get<ObjectTemplate>(template), root.transform);
            go.transform.localPosition = at;
            go.transform.localRotation = rotation;
            return go;
        }
        Piece("Border_Side", new Vector2(-9.5f, 0));
        Piece("Border_Side", new Vector2(9.5f, 0));
        Piece("Border_Floor", new Vector2(0, -15.5f));
        Piece("Border_Floor", new Vector2(0, 16.5f));
        if (boxed)
        {
            Piece("Platform_6", exit + new Vector2(0, -2.8f));
            Piece("Platform_6", exit + new Vector2(0, 2.8f));
            Piece("Wall_5", exit + new Vector2(-2.6f, 0));
            Piece("Wall_5", exit + new Vector2(2.6f, 0));
        }
        Piece("EntryPortal", Entry, 180f);
        var exitPortal = Piece("ExitPortal", exit);
        if (exitPlace)
        {
            var place = r.CreateObject("PortalSpawnPoint 1", root.transform);
            place.tag = PortalSpawnHandler.SpawnPointTag;
            place.transform.localPosition = exit;
            root.AddComponent<PortalSpawnHandler>().nextPortal = exitPortal;
        }
        return root;
    });
}
