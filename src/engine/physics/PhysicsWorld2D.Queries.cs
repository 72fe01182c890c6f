/*
 * Answers spatial questions about the physics world and maps the library's fixtures back to the
 * Collider2D held in their Tag. A query goes through BeginQuery, which syncs moved transforms and
 * stores the layer and trigger filter that Accepts applies inside the library's callbacks. Rays
 * take their hits straight from the library, while overlaps and circle casts gather candidate
 * fixtures by box into _fixtureScratch and then test the exact shapes. Filter, scratch lists and
 * probe are shared, so one query must finish before the next starts. ShapeBounds stands apart and
 * only measures the fixtures a collider has.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Riftball.Engine.Physics;

// Ray casts, circle casts and overlap tests. The library's callbacks are made once and read their
// filter from fields, so a query allocates nothing.
public sealed partial class PhysicsWorld2D
{
    /// <summary>Rays and casts longer than this are cut here (an "infinite" ray).</summary>
    public const float MaxQueryDistance = 100_000f;

    private RayCastReportFixtureDelegate _rayClosest = null!;
    private RayCastReportFixtureDelegate _rayAll = null!;
    private QueryReportFixtureDelegate _collectFixtures = null!;
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Length of the running ray after the cut in Ray. The library reports only a fraction of it,
    /// so fraction 0.25 on a ray of 40 becomes distance 10.
    /// </summary>
    private float _queryLength;
    private RaycastHit2D _closest;
    private List<RaycastHit2D>? _allHits;
    /// <summary>
    /// Candidates of the running query, emptied before and after use so that no removed fixture is
    /// kept alive here.
    /// </summary>
    private readonly List<Fixture> _fixtureScratch = new();
    private readonly List<Collider2D> _colliderScratch = new();
    /// <summary>
    /// One circle reused by overlaps and casts: the radius is set per query, and the position stays
    /// zero because the transform passed beside it carries the centre.
    /// </summary>
    private readonly CircleShape _probe = new(0.5f, 1f);

    /// <summary>
    /// Has to run before the first query, as the delegate fields hold null until then; the
    /// constructor calls it.
    /// </summary>
    private void InitQueries()
    {
        _rayClosest = (fixture, point, normal, fraction) =>
        {
            // -1 makes the library pass over this fixture and leave the ray's length alone; 0
            // would end the whole cast.
            if (!Accepts(fixture, out var c)) return -1f;
            _closest = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _queryLength, fraction, new Vector2(point.X, point.Y));
            // Returning the fraction cuts the ray at this hit, so a later report can only be as
            // near or nearer and may overwrite _closest without a comparison.
            return fraction;
        };
        _rayAll = (fixture, point, normal, fraction) =>
        {
            if (!Accepts(fixture, out var c)) return -1f;
            // A collider made of several pieces reports once, at its nearest piece.
            var list = _allHits!;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].collider != c) continue;
                if (fraction < list[i].fraction)
                    list[i] = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _queryLength, fraction, new Vector2(point.X, point.Y));
                return 1f;
            }
            list.Add(new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _queryLength, fraction, new Vector2(point.X, point.Y)));
            // 1 keeps the ray at full length, so colliders behind this one are still reported.
            return 1f;
        };
        _collectFixtures = fixture =>
        {
            if (Accepts(fixture, out _)) _fixtureScratch.Add(fixture);
            // True asks for the next candidate; false would end the box query early.
            return true;
        };
    }

    /// <summary>
    /// Decides whether a fixture counts for the running query: it must carry a Collider2D, its
    /// object's layer must be in the mask (layer 10 is tested with bit 1024), and a sensor must be
    /// wanted. On false the out value is null and must not be read.
    /// </summary>
    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider2D c) return false;
        if ((_queryMask & (1 << c.gameObject.layer)) == 0) return false;
        if (fixture.IsSensor && !_queryTriggers) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// Must come before the library is asked anything, or objects moved by code since the last step
    /// would be found at their old pose. A null includeTriggers falls back to the world's setting;
    /// a value overrides it for this query only.
    /// </summary>
    private void BeginQuery(int layerMask, bool? includeTriggers)
    {
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers ?? settings.queriesHitTriggers;
    }

    /// <summary>The nearest collider on the layers of the mask along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        // A ray without direction or length gives an empty hit before the world is even synced.
        if (!Ray(origin, direction, ref distance, out var end)) return default;
        BeginQuery(layerMask, null);
        _queryLength = distance;
        _closest = default;
        _world.RayCast(_rayClosest, new AVector2(origin.X, origin.Y), end);
        var hit = _closest;
        // Lets go of the collider, which the field would otherwise keep alive until the next ray.
        _closest = default;
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first, added to <paramref name="results"/>; returns how many were added.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        if (!Ray(origin, direction, ref distance, out var end)) return 0;
        BeginQuery(layerMask, null);
        _queryLength = distance;
        int before = results.Count;
        _allHits = results;
        int start = results.Count;
        // Sorting only the new part keeps what the caller had in the list.
        _world.RayCast(_rayAll, new AVector2(origin.X, origin.Y), end);
        _allHits = null;
        // The library reports fixtures in the order its tree is walked, not by distance. List.Sort
        // is not stable, so hits at equal distance come out in no fixed order.
        results.Sort(start, results.Count - start, HitDistanceComparer.instance);
        return results.Count - before;
    }

    /// <summary>
    /// Allocates a list and an array on each call; the overload that takes a results list spares
    /// both.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, list, distance, layerMask);
        return list.ToArray();
    }

    /// <summary>
    /// Works out the end point the library wants, and cuts distance for the caller too, since hit
    /// distances are computed from it. Direction (3, 4) with distance 10 has length 5, so the end
    /// lies (6, 8) from the origin.
    /// </summary>
    private static bool Ray(Vector2 origin, Vector2 direction, ref float distance, out AVector2 end)
    {
        end = default;
        float len = direction.Length();
        // Negated comparisons, so that NaN is refused along with zero and negative values.
        if (!(len > 1e-9f) || !(distance > 0)) return false;
        if (distance > MaxQueryDistance || float.IsNaN(distance)) distance = MaxQueryDistance;
        var d = direction / len * distance;
        end = new AVector2(origin.X + d.X, origin.Y + d.Y);
        return true;
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit2D>
    {
        public static readonly HitDistanceComparer instance = new();
        public int Compare(RaycastHit2D a, RaycastHit2D b) => a.distance.CompareTo(b.distance);
    }

    /// <summary>A collider containing the point (edges contain nothing), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything)
    {
        _colliderScratch.Clear();
        OverlapPointAll(point, _colliderScratch, layerMask);
        // The first in the broad phase's order, which says nothing about which is topmost or
        // nearest.
        var c = _colliderScratch.Count > 0 ? _colliderScratch[0] : null;
        _colliderScratch.Clear();
        return c;
    }

    /// <summary>Adds every collider containing the point to <paramref name="results"/> (each once); returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = LayerMask.Everything, bool? includeTriggers = null)
    {
        BeginQuery(layerMask, includeTriggers);
        var p = new AVector2(point.X, point.Y);
        // This small box only picks candidates by their broad-phase boxes, which can be larger
        // than the shapes; TestPoint below decides.
        var box = new AABB(new AVector2(p.X - 0.001f, p.Y - 0.001f), new AVector2(p.X + 0.001f, p.Y + 0.001f));
        _fixtureScratch.Clear();
        _world.QueryAABB(_collectFixtures, ref box);
        int before = results.Count;
        foreach (var f in _fixtureScratch)
        {
            var c = (Collider2D)f.Tag;
            // Several fixtures may belong to one collider, hence the lookup. It starts at before,
            // so a collider the caller already had in the list is still added and counted.
            if (f.TestPoint(ref p) && !Contains(results, before, c)) results.Add(c);
        }
        _fixtureScratch.Clear();
        return results.Count - before;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.Everything)
    {
        _colliderScratch.Clear();
        OverlapCircleAll(center, radius, _colliderScratch, layerMask);
        var c = _colliderScratch.Count > 0 ? _colliderScratch[0] : null;
        _colliderScratch.Clear();
        return c;
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/> (each once); returns how many.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = LayerMask.Everything)
    {
        BeginQuery(layerMask, null);
        // A zero or negative radius becomes a tiny circle instead of an empty or inverted box.
        radius = MathF.Max(radius, 1e-4f);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _fixtureScratch.Clear();
        _world.QueryAABB(_collectFixtures, ref box);
        _probe.Radius = radius;
        _probe.Position = AVector2.Zero;
        var probeXf = new ATransform(new AVector2(center.X, center.Y), 0f);
        int before = results.Count;
        foreach (var f in _fixtureScratch)
        {
            var c = (Collider2D)f.Tag;
            if (Contains(results, before, c)) continue;
            f.Body.GetTransform(out var xf);
            // A chain has one child per segment; the first overlapping child settles the whole
            // collider.
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (Collision.TestOverlap(f.Shape, child, _probe, 0, ref xf, ref probeXf)) { results.Add(c); break; }
            }
        }
        _fixtureScratch.Clear();
        return results.Count - before;
    }

    private static bool Contains(List<Collider2D> list, int from, Collider2D c)
    {
        for (int i = from; i < list.Count; i++) if (list[i] == c) return true;
        return false;
    }

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> and reports the first
    /// collider it touches. A zero direction or distance tests the circle where it stands. A circle that
    /// already overlaps something at the start reports it at distance 0.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        BeginQuery(layerMask, null);
        radius = MathF.Max(radius, 1e-4f);
        float len = direction.Length();
        Vector2 dir = len > 1e-9f ? direction / len : Vector2.Zero;
        // NaN and negative distances also become a standing test here, whereas a ray given them
        // hits nothing.
        if (dir == Vector2.Zero || float.IsNaN(distance) || distance < 0) distance = 0;
        if (distance > MaxQueryDistance) distance = MaxQueryDistance;
        var end = origin + dir * distance;
        // Covers the whole sweep: radius 1 from (0, 0) going right by 10 gives (-1, -1) to (11,
        // 1).
        var box = new AABB(
            new AVector2(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Y, end.Y) - radius),
            new AVector2(MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Y, end.Y) + radius));
        _fixtureScratch.Clear();
        _world.QueryAABB(_collectFixtures, ref box);
        _probe.Radius = radius;
        _probe.Position = AVector2.Zero;
        // The proxy takes the probe's centre, so the position must be zero before it is built.
        var probeProxy = new DistanceProxy(_probe, 0);
        RaycastHit2D best = default;
        float bestT = float.PositiveInfinity;
        foreach (var f in _fixtureScratch)
        {
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var proxy = new DistanceProxy(f.Shape, child);
                // Passing bestT as the limit gives up a piece once the circle has gone as far as
                // the best hit. The limit is checked only after a move, so of several pieces
                // overlapping at the start the last one tested is kept.
                if (SweepCircle(probeProxy, proxy, f.Shape, xf, radius, origin, dir, distance, bestT, out float t, out var point, out var normal))
                {
                    bestT = t;
                    var centre = origin + dir * t;
                    // The fraction of a standing circle is set to 0, as 0 / 0 would be NaN.
                    best = new RaycastHit2D((Collider2D)f.Tag, point, normal, t, distance > 0 ? t / distance : 0f, centre);
                }
            }
        }
        _fixtureScratch.Clear();
        return best;
    }

    /// <summary>
    /// Conservative advancement: moving the circle by its current gap can never make it pass
    /// through the shape, so this converges on the first touch exactly (within the tolerance).
    /// Gaps are measured to the shape's core plus its own rounding, not the library's thin polygon skin.
    /// </summary>
    private static bool SweepCircle(DistanceProxy circle, DistanceProxy shape, Shape target, ATransform shapeXf, float radius, Vector2 origin, Vector2 dir,
        float maxDistance, float limit, out float t, out Vector2 point, out Vector2 normal)
    {
        const float tolerance = 0.0005f;
        // Rounding to add around the target's core: a circle's core is its centre, so its full
        // radius counts. A polygon's radius counts only when it exceeds the library's default
        // skin.
        float extra = target switch
        {
            CircleShape c => c.Radius,
            PolygonShape p when p.Radius > nkast.Aether.Physics2D.Settings.PolygonRadius + 1e-6f => p.Radius,
            _ => 0f,
        };
        t = 0f;
        point = default;
        normal = default;
        var cache = new SimplexCache();
        // Example: radius 0.5 moves right from x = 0 towards a circle of radius 1 at x = 5. The
        // first gap is 5 - 0.5 - 1 = 3.5, so t becomes 3.5; the next gap is 0, giving normal (-1,
        // 0) and point (4, 0).
        for (int iter = 0; iter < 64; iter++)
        {
            var centre = origin + dir * t;
            var input = new DistanceInput
            {
                ProxyA = circle,
                ProxyB = shape,
                TransformA = new ATransform(new AVector2(centre.X, centre.Y), 0f),
                TransformB = shapeXf,
                UseRadii = false,
            };
            cache.Count = 0;
            Distance.ComputeDistance(out var output, out cache, input);
            // UseRadii is off, so the distance runs from core to core and both radii are taken off
            // here, once.
            float gap = output.Distance - radius - extra;
            if (gap <= tolerance)
            {
                var core = new Vector2(output.PointB.X, output.PointB.Y);
                var away = centre - core;
                // With the circle's centre on or inside the core there is no direction between
                // them, so the normal faces against the movement, or up for a standing circle.
                normal = away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : (dir != Vector2.Zero ? -dir : Vector2.UnitY);
                point = core + normal * extra;
                return true;
            }
            t += gap;
            // With maxDistance 0 this refuses any gap above the tolerance, which makes the
            // standing test work without a case of its own.
            if (t > maxDistance || t >= limit) return false;
        }
        // A piece not reached within 64 advances counts as a miss.
        return false;
    }

    /// <summary>World bounds of a registered collider's shapes (polygon skins left out).</summary>
    internal static Bounds2D ShapeBounds(Collider2D c)
    {
        // Starts inside out so the first point sets both corners. The bodies' poses are read as
        // they stand; nothing is synced here.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var f in c.fixtures)
        {
            f.Body.GetTransform(out var xf);
            switch (f.Shape)
            {
                case CircleShape circle:
                {
                    var p = ATransform.Multiply(circle.Position, ref xf);
                    var r = circle.Radius;
                    // Two opposite corners are enough: centre (2, 3) with radius 1 gives (1, 2)
                    // and (3, 4).
                    Grow(ref min, ref max, new Vector2(p.X - r, p.Y - r));
                    Grow(ref min, ref max, new Vector2(p.X + r, p.Y + r));
                    break;
                }
                case PolygonShape polygon:
                {
                    // The same threshold as in SweepCircle, so bounds and casts agree on which
                    // polygons are rounded.
                    float skin = polygon.Radius > nkast.Aether.Physics2D.Settings.PolygonRadius + 1e-6f ? polygon.Radius : 0f;
                    foreach (var v in polygon.Vertices)
                    {
                        var p = ATransform.Multiply(v, ref xf);
                        Grow(ref min, ref max, new Vector2(p.X - skin, p.Y - skin));
                        Grow(ref min, ref max, new Vector2(p.X + skin, p.Y + skin));
                    }
                    break;
                }
                case EdgeShape edge:
                {
                    var a = ATransform.Multiply(edge.Vertex1, ref xf);
                    var b = ATransform.Multiply(edge.Vertex2, ref xf);
                    Grow(ref min, ref max, new Vector2(a.X, a.Y));
                    Grow(ref min, ref max, new Vector2(b.X, b.Y));
                    break;
                }
                case ChainShape chain:
                {
                    foreach (var v in chain.Vertices)
                    {
                        var p = ATransform.Multiply(v, ref xf);
                        Grow(ref min, ref max, new Vector2(p.X, p.Y));
                    }
                    break;
                }
            }
        }
        // Still inside out means no shape added a point, as when building the shape failed and
        // left no fixtures; the result is then an empty box at the object's position.
        if (min.X > max.X) { var p = c.transform.position; return new Bounds2D(p, p); }
        return new Bounds2D(min, max);
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector2 p)
    {
        // Works on X and Y separately, so one point may move the left side and the top at once.
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
