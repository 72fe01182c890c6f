using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using Riftball.Engine.Rendering;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>
/// One or more closed outlines in local space. Concave outlines are split into convex pieces
/// (Bayazit); the split is done once per outline change (once per picture for outlines taken
/// from <see cref="SpriteOutlineCache"/>), scale and mirroring are applied after.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>The outlines, each a closed list of points (either winding).</summary>
    public List<Vector2[]> paths = new();

    // An array rather than a list: the check before every step reads one object less.
    private Vector2[][] _snapPaths = Array.Empty<Vector2[]>();
    private List<Vertices>? _convexParts;
    private TracedOutline? _outline;

    /// <summary>The first outline (setting it replaces all outlines by this one).</summary>
    public Vector2[] points
    {
        get => paths.Count > 0 ? paths[0] : Array.Empty<Vector2>();
        set { paths.Clear(); paths.Add(value); }
    }

    public int pathCount => paths.Count;
    public Vector2[] GetPath(int index) => paths[index];

    public void SetPath(int index, Vector2[] path)
    {
        while (paths.Count <= index) paths.Add(Array.Empty<Vector2>());
        paths[index] = path;
    }

    /// <summary>Replaces the outlines by the alpha outline of the sprite (pixels at or above the threshold are solid).</summary>
    public void TraceSprite(Sprite sprite, float alphaThreshold = 0.5f)
    {
        paths = SpriteOutline.Trace(sprite, alphaThreshold);
    }

    /// <summary>Takes a traced outline whose convex pieces are shared with every other collider of the same picture.</summary>
    public void UseOutline(TracedOutline outline)
    {
        paths = new List<Vector2[]>(outline.paths);
        _outline = outline;
    }

    /// <summary>Makes a polygon collider on the object with the sprite's alpha outline (the default threshold's is traced once per picture).</summary>
    public static PolygonCollider2D FromSpriteOutline(GameObject go, Sprite sprite, float alphaThreshold = 0.5f)
    {
        var collider = new PolygonCollider2D();
        if (alphaThreshold == 0.5f) collider.UseOutline(go.runtime.physics.outlines.Get(sprite, go.runtime.stats));
        else collider.paths = SpriteOutline.Trace(sprite, alphaThreshold);
        go.AddComponent(collider);
        return collider;
    }

    /// <summary>
    /// The traced outline's pieces when this collider is built from them (its outlines are still
    /// exactly the outline's): what kept fixtures of another collider must have been built from.
    /// </summary>
    internal object? SharedPiecesSource()
    {
        _convexParts ??= SharedPieces() ?? Decompose(paths, offset);
        return builtFromSharedPieces;
    }

    /// <summary>The traced outline's pieces when the fixtures were built from them (null when they were this collider's own).</summary>
    internal object? builtFromSharedPieces =>
        _convexParts != null && _outline != null && ReferenceEquals(_convexParts, _outline.pieces) ? _convexParts : null;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        _convexParts ??= SharedPieces() ?? Decompose(paths, offset);
        bool mirror = Mirrors(toBody);
        foreach (var part in _convexParts)
            if (MapPiece(part, toBody, mirror) is { } v) shapes.Add(new PolygonShape(v, 1f));
    }

    /// <summary>
    /// Gives kept fixtures' shapes the pieces mapped by <paramref name="toBody"/>, exactly as new
    /// shapes would have them (the library's own setter works out hull, normals and mass data as
    /// its constructor does). False, with nothing written, when their number differs.
    /// </summary>
    internal bool ShapeKept(in Matrix3x2 toBody, Collider2D.BuiltPieces kept, List<Vertices> scratch)
    {
        _convexParts ??= SharedPieces() ?? Decompose(paths, offset);
        bool mirror = Mirrors(toBody);
        scratch.Clear();
        foreach (var part in _convexParts)
            if (MapPiece(part, toBody, mirror) is { } v) scratch.Add(v);
        bool fits = scratch.Count == kept.count;
        for (int i = 0; fits && i < scratch.Count; i++) ((PolygonShape)kept.FixtureAt(i).Shape).Vertices = scratch[i];
        scratch.Clear();
        return fits;
    }

    /// <summary>A piece mapped into the body as the library is given it; null when it maps to (almost) nothing.</summary>
    private static Vertices? MapPiece(Vertices part, in Matrix3x2 toBody, bool mirror)
    {
        var v = new Vertices(part.Count);
        foreach (var p in part) v.Add(Map(toBody, new Vector2(p.X, p.Y)));
        if (mirror) v.Reverse();
        return v.GetArea() < 1e-7f ? null : v;
    }

    /// <summary>The traced outline's pieces, while the outlines are still exactly that outline's.</summary>
    private List<Vertices>? SharedPieces()
    {
        var o = _outline;
        if (o == null || offset != Vector2.Zero || o.paths.Count != paths.Count) return null;
        for (int i = 0; i < paths.Count; i++) if (!ReferenceEquals(o.paths[i], paths[i])) return null;
        return o.pieces;
    }

    /// <summary>Convex pieces of the outlines, in local space with the offset applied.</summary>
    internal static List<Vertices> Decompose(List<Vector2[]> outlines, Vector2 offset)
    {
        var parts = new List<Vertices>();
        foreach (var path in outlines)
        {
            if (path == null || path.Length < 3) continue;
            var v = new Vertices(path.Length);
            foreach (var p in path) v.Add(new AVector2(p.X + offset.X, p.Y + offset.Y));
            v = SimplifyTools.MergeIdenticalPoints(v);
            v = SimplifyTools.CollinearSimplify(v, 0f);
            if (v.Count < 3 || v.GetArea() < 1e-7f) continue;
            v.ForceCounterClockWise();
            if (v.IsConvex() && v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            {
                parts.Add(v);
                continue;
            }
            List<Vertices> pieces;
            try { pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
            catch (Exception) { pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, true); }
            foreach (var piece in pieces)
            {
                if (piece.Count < 3 || piece.GetArea() < 1e-7f) continue;
                piece.ForceCounterClockWise();
                parts.Add(piece);
            }
        }
        return parts;
    }

    private protected override bool ShapeParametersChanged() => PathsChanged();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool PathsChanged()
    {
        var snaps = _snapPaths;
        var current = CollectionsMarshal.AsSpan(paths);
        if (snaps.Length != current.Length) return true;
        for (int i = 0; i < current.Length; i++)
        {
            var a = current[i];
            var snap = snaps[i];
            // A traced outline's own points are kept, not copied (see the snapshot): the same
            // array is the same outline.
            if (ReferenceEquals(a, snap)) continue;
            // Asked every step for every polygon: the points are compared as memory, which is
            // quick, and a point rewritten with an equal value (0 for -0) only rebuilds once.
            if (a == null || !MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(snap.AsSpan()))) return true;
        }
        return false;
    }

    private protected override void SnapshotShapeParameters()
    {
        if (!PathsChanged() && _convexParts != null) return;
        var snaps = _snapPaths.Length == paths.Count ? _snapPaths : new Vector2[paths.Count][];
        for (int i = 0; i < snaps.Length; i++)
        {
            var p = paths[i];
            snaps[i] = p == null ? Array.Empty<Vector2>() : IsTracedPath(p) ? p : (Vector2[])p.Clone();
        }
        _snapPaths = snaps;
        _convexParts = null;
    }

    // The points of a traced outline are shared by every collider of the picture, and so are its
    // pieces: they are never rewritten in place (the pieces would not follow), so the snapshot
    // keeps the array itself and the step's check is one comparison of references.
    private bool IsTracedPath(Vector2[] path)
    {
        var o = _outline;
        if (o == null) return false;
        for (int i = 0; i < o.paths.Count; i++) if (ReferenceEquals(o.paths[i], path)) return true;
        return false;
    }
}
