using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Run;

namespace Riftball.Editing;

/// <summary>
/// The tile as the player sees it, built from the document with the real templates each time the
/// document changes (the scene's clock stands still, so nothing moves or falls), with the
/// platforms' shadows, and the outline of every piece for picking it with the mouse. What the
/// view shows is never read back: the document stays the truth.
/// </summary>
public sealed class TileView
{
    /// <summary>Picking size of a piece with no picture (a marker, a pivot), world units.</summary>
    public const float MarkerRadius = 0.55f;
    public const string PortalTag = "Portal";

    private readonly Runtime _runtime;
    private readonly ContentLoader _loader = GameSetup.CreateLoader();
    public GameObject? root { get; private set; }
    public int builtVersion { get; private set; } = -1;
    public bool builtMirrored { get; private set; }
    /// <summary>Why the last build failed (the tile is shown as it was before), or null.</summary>
    public string? buildError { get; private set; }

    /// <summary>Every piece one can pick, in the document's order, with its outline in tile coordinates.</summary>
    public readonly List<(NodePath path, Rect bounds, bool pictured)> pieces = new();

    /// <summary>What moves, turns, pulses or scatters a piece at run time; stopped in the editor.</summary>
    private static readonly Type[] Movers =
    [
        typeof(MovingPlatform), typeof(SizePingPong), typeof(OrbitAroundObject), typeof(RotateAround), typeof(MoveInDirection),
        typeof(MoveToTarget), typeof(FollowObject), typeof(RandomStartRotation), typeof(RandomStartTranslation),
        typeof(RandomStartRotationDimension), typeof(RandomDisableOnStart), typeof(KeepInitialRotation),
    ];

    public TileView(Runtime runtime) { _runtime = runtime; }

    /// <summary>Rebuilds the scene objects when the document (or the mirroring) changed since the last build.</summary>
    public void Sync(TileEditor editor, bool mirrored)
    {
        if (builtVersion == editor.version && builtMirrored == mirrored && root != null) return;
        builtVersion = editor.version;
        builtMirrored = mirrored;
        Build(editor.document, mirrored);
    }

    private void Build(TileDocument doc, bool mirrored)
    {
        // The exit stays where it is drawn: the handler that moves it to an exit place at random is left out.
        var shown = doc.Clone();
        shown.components = new System.Text.Json.Nodes.JsonArray(shown.components
            .Where(c => c is System.Text.Json.Nodes.JsonObject o && (string?)o["type"] != nameof(PortalSpawnHandler))
            .Select(c => c!.DeepClone()).ToArray());
        DataTemplate template;
        try { template = _loader.ParseTemplate(TileSerializer.Write(shown), $"{doc.name} (editor)", doc.name); }
        catch (ContentException e)
        {
            buildError = e.Message;
            return;
        }
        GameObject built;
        try
        {
            // Built asleep so the movers can be stopped before they wake: the view shows where
            // everything starts, not where a random start offset would put it.
            using (_runtime.BeginBuild())
            {
                built = _runtime.Instantiate(template, Vector2.Zero);
                foreach (var c in built.GetComponentsInChildren<Component>(includeInactive: true))
                    if (Array.IndexOf(Movers, c.GetType()) >= 0) c.enabled = false;
            }
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            buildError = e.Message;
            return;
        }
        // Both portals are shown open: in the run the entry portal is closed until the ball comes.
        foreach (var portal in built.GetComponentsInChildren<Engine.Animation.OpenCloseAnimator>(includeInactive: true))
        {
            if (!portal.gameObject.CompareTag(PortalTag)) continue;
            portal.Open();
            portal.Play(portal.openStateName);
        }
        buildError = null;
        if (root != null) _runtime.Destroy(root);
        root = built;
        root.name = doc.name;
        if (mirrored) root.transform.localScale = new Vector2(-1, 1);
        // Curves draw themselves on their first frame; the view is looked at before that.
        foreach (var curve in root.GetComponentsInChildren<BezierCurveCollider2D>(includeInactive: true))
            curve.drawCurve(mirrored);
        CollectPieces(doc);
        PlatformShadows.SpawnShadows(_runtime, onlyPicturedPlatforms: true);
    }

    private void CollectPieces(TileDocument doc)
    {
        pieces.Clear();
        foreach (var (path, node) in doc.AllNodes())
        {
            if (IsGroup(node)) continue;
            var go = Find(path, doc);
            var at = doc.WorldPosition(path);
            Rect? bounds = null;
            if (go != null)
                foreach (var r in go.GetComponentsInChildren<Renderer2D>(includeInactive: false))
                {
                    var b = ToTile(r.bounds);
                    bounds = bounds is Rect u ? u.Union(b) : b;
                }
            bool pictured = bounds != null;
            pieces.Add((path, bounds ?? new Rect(at.X - MarkerRadius, at.Y - MarkerRadius, 2 * MarkerRadius, 2 * MarkerRadius), pictured));
        }
    }

    /// <summary>A holder of other pieces (a door's group, its slabs), not a piece itself.</summary>
    public static bool IsGroup(TileNode node) => node.template == null && node.tag == null && node.children.Count > 0;

    /// <summary>World bounds to tile coordinates (a mirrored view flips x).</summary>
    private Rect ToTile(Rect world)
    {
        if (!builtMirrored) return world;
        return new Rect(-world.xMax, world.y, world.width, world.height);
    }

    /// <summary>The scene object built for a document node, found by its names from the root.</summary>
    public GameObject? Find(NodePath path, TileDocument doc)
    {
        if (root == null) return null;
        var t = root.transform;
        List<TileNode> list = doc.children;
        foreach (int i in path.indexes)
        {
            if (i >= list.Count) return null;
            string name = list[i].name;
            Transform? next = null;
            foreach (var child in t.children) if (child.gameObject.name == name) { next = child; break; }
            if (next == null) return null;
            t = next;
            list = list[i].children;
        }
        return t.gameObject;
    }

    /// <summary>The topmost piece under a tile point: the smallest outline holding it, so a piece on a big one can be picked.</summary>
    public NodePath? PieceAt(Vector2 tilePoint)
    {
        NodePath? best = null;
        float bestArea = float.MaxValue;
        foreach (var (path, bounds, _) in pieces)
        {
            if (!bounds.Contains(tilePoint)) continue;
            float area = bounds.width * bounds.height;
            if (area < bestArea) { bestArea = area; best = path; }
        }
        return best;
    }

    public Rect? BoundsOf(NodePath path)
    {
        foreach (var (p, bounds, _) in pieces) if (p.Equals(path)) return bounds;
        return null;
    }

    public void Destroy()
    {
        if (root != null) _runtime.Destroy(root);
        root = null;
        builtVersion = -1;
    }
}
