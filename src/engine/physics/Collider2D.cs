using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Riftball.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. The shape is given in the object's local space and follows the
/// transform's world scale and mirroring. A collider joins the body of the nearest
/// <see cref="Rigidbody2D"/> on its object or a parent; without one it is a static body that
/// follows its transform. Fields may be changed at any time; the world notices at its next step
/// or query and rebuilds the shape.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public PhysicsMaterial2D? sharedMaterial;

    internal PhysicsBody? body;
    internal readonly List<Fixture> fixtures = new();
    internal Matrix3x2 shapeMatrix;
    /// <summary>Each polygon fixture with its corners in the collider's local space, so a new scale is written into the same shapes (empty when one is not a polygon).</summary>
    private Piece[] _pieces = Array.Empty<Piece>();
    internal int syncedVersion = int.MinValue;
    internal int id;
    /// <summary>The shapes were reshaped without their mass data (see <see cref="Reshape"/>).</summary>
    internal bool massStale;
    private float _smallestLocalArea;

    private struct Piece
    {
        public Fixture fixture;
        public PolygonShape shape;
        /// <summary>Local corners, padded for <see cref="PieceReshape"/>.</summary>
        public AVector2[] corners;
        public int count;
    }
    private bool _snapTrigger;
    private Vector2 _snapOffset;
    private PhysicsMaterial2D? _snapMaterial;
    private float _snapFriction, _snapBounciness;

    /// <summary>The body this collider moves with, if it has one.</summary>
    public Rigidbody2D? attachedRigidbody => body?.rigidbody;

    public float friction => sharedMaterial?.friction ?? 0.4f;
    public float bounciness => sharedMaterial?.bounciness ?? 0f;

    public sealed override void OnEnable() => runtime.physics.AddCollider(this);
    public sealed override void OnDisable() => runtime.physics.RemoveCollider(this);

    /// <summary>World-space bounds of the shape as it is now; empty (zero size at the position) while the collider is off.</summary>
    public Bounds2D bounds
    {
        get
        {
            if (body == null || fixtures.Count == 0) return new Bounds2D(transform.position, transform.position);
            runtime.physics.SyncTransforms();
            return PhysicsWorld2D.ShapeBounds(this);
        }
    }

    /// <summary>Whether the world point lies inside this collider (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (body == null) return false;
        runtime.physics.SyncTransforms();
        var p = new AVector2(point.X, point.Y);
        foreach (var f in fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider touches (or, for triggers, overlaps) the other one as of the last step.</summary>
    public bool IsTouching(Collider2D other) => body != null && runtime.physics.AreTouching(this, other);

    /// <summary>Adds this collider's shapes, already mapped into the body's frame by <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>Remembers where the built fixtures' corners lie in local space (right after a build by <paramref name="toBody"/>).</summary>
    internal void RememberLocalCorners(in Matrix3x2 toBody)
    {
        massStale = false;
        _pieces = Array.Empty<Piece>();
        _smallestLocalArea = float.PositiveInfinity;
        if (fixtures.Count == 0 || !Matrix3x2.Invert(toBody, out var toLocal)) return;
        var pieces = new Piece[fixtures.Count];
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Shape is not PolygonShape polygon || polygon.Vertices.Count < 3) return;
            var v = polygon.Vertices;
            var corners = new AVector2[v.Count];
            for (int k = 0; k < corners.Length; k++) corners[k] = Map(toLocal, new Vector2(v[k].X, v[k].Y));
            pieces[i] = new Piece { fixture = fixtures[i], shape = polygon, corners = PieceReshape.Padded(corners), count = corners.Length };
            _smallestLocalArea = MathF.Min(_smallestLocalArea, Area(corners));
        }
        _pieces = pieces;
    }

    /// <summary>
    /// Writes a new scale, rotation or offset into the built shapes, keeping the fixtures, their
    /// contacts and their place in the broad phase. False when only a rebuild will do (mirroring
    /// flipped, a piece would shrink to nothing, a shape kind that cannot be reshaped).
    /// Mass data is worked out only when <paramref name="withMass"/> (a dynamic body uses it);
    /// otherwise it is left for <see cref="RefreshMassData"/>, before anything reads it.
    /// With a <paramref name="broadPhase"/>, the pieces' boxes are moved in it for the body pose
    /// <paramref name="xf"/>, as setting the pose again would (only this collider's pieces changed).
    /// </summary>
    internal virtual bool Reshape(in Matrix3x2 toBody, bool withMass, MovingPairsBroadPhase? broadPhase, in XForm xf)
    {
        var pieces = _pieces;
        if (pieces.Length == 0 || pieces.Length != fixtures.Count || Mirrors(toBody) != Mirrors(shapeMatrix)) return false;
        // An affine map scales every area by its determinant: the smallest piece decides.
        if (MathF.Abs(toBody.GetDeterminant()) * _smallestLocalArea < 1e-7f) return false;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            if (piece.fixture != fixtures[i] || piece.shape.Vertices.Count != piece.count || piece.shape.Normals.Count != piece.count) return false;
        }
        float skin = ReshapedSkin(toBody);
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            var polygon = piece.shape;
            if (!float.IsNaN(skin)) polygon.Radius = skin;
            // An affine map that does not mirror keeps a convex counter-clockwise polygon so: the
            // corner order stays valid, and only the edge normals need working out again.
            PieceReshape.Write(piece.corners, piece.count, toBody,
                CollectionsMarshal.AsSpan(polygon.Vertices), CollectionsMarshal.AsSpan(polygon.Normals), xf, polygon.Radius, out var box);
            if (withMass) polygon.Density = polygon.Density; // recomputes area, centroid and inertia, allocation-free
            if (broadPhase != null) MoveBoxes(piece.fixture, broadPhase, box);
        }
        massStale = !withMass;
        return true;
    }

    /// <summary>Moves a reshaped fixture's boxes in the broad phase (a body that stays where it is: no displacement).</summary>
    private protected static void MoveBoxes(Fixture fixture, MovingPairsBroadPhase broadPhase, AABB box)
    {
        var proxies = fixture.Proxies;
        for (int k = 0; k < fixture.ProxyCount; k++) broadPhase.MoveProxy(proxies[k].ProxyId, ref box, AVector2.Zero);
    }

    /// <summary>Works out the mass data a reshape without it left behind (before the body's mass is reset from its fixtures).</summary>
    internal void RefreshMassData()
    {
        if (!massStale) return;
        massStale = false;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            shape.Density = shape.Density;
        }
    }

    /// <summary>Rounded-corner radius of the reshaped polygons (boxes with an edge radius scale it); NaN leaves it as it is.</summary>
    private protected virtual float ReshapedSkin(in Matrix3x2 toBody) => float.NaN;

    private static float Area(AVector2[] corners)
    {
        float twice = 0;
        for (int k = 0; k < corners.Length; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Length];
            twice += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>Whether a field that shapes the fixtures changed since the last build.</summary>
    internal bool ParametersChanged()
    {
        return _snapTrigger != isTrigger || _snapOffset != offset || !ReferenceEquals(_snapMaterial, sharedMaterial)
            || _snapFriction != friction || _snapBounciness != bounciness || ShapeParametersChanged();
    }

    internal void SnapshotParameters()
    {
        _snapTrigger = isTrigger;
        _snapOffset = offset;
        _snapMaterial = sharedMaterial;
        _snapFriction = friction;
        _snapBounciness = bounciness;
        SnapshotShapeParameters();
    }

    private protected abstract bool ShapeParametersChanged();
    private protected abstract void SnapshotShapeParameters();

    // --- geometry helpers for the subclasses ------------------------------------------------

    private protected static AVector2 Map(in Matrix3x2 m, Vector2 p)
    {
        var q = Vector2.Transform(p, m);
        return new AVector2(q.X, q.Y);
    }

    /// <summary>The larger of the two axis scales of the matrix, for sizes that cannot stretch (radii).</summary>
    private protected static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    private protected static bool Mirrors(in Matrix3x2 m) => m.GetDeterminant() < 0;
}
