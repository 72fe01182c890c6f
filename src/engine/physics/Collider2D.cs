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

    // What the fixtures were built from, compared with the fields above before every step. Declared
    // first of their kinds, so the runtime places them beside those fields and the check reads few
    // cache lines of a collider.
    private bool _snapTrigger;
    private PhysicsMaterial2D? _snapMaterial;
    internal int syncedVersion = int.MinValue;
    private float _snapFriction, _snapBounciness;
    private Vector2 _snapOffset;

    internal PhysicsBody? body;
    /// <summary>This collider's own transform while it is in the world (read before every step).</summary>
    internal Transform ownTransform = null!;
    internal readonly List<Fixture> fixtures = new();
    private Matrix3x2 _shapeMatrix;
    /// <summary>What the pieces were last shaped by (mapped into the body); see <see cref="FollowScale"/> for one that is worked out only when read.</summary>
    internal Matrix3x2 shapeMatrix
    {
        get
        {
            if (_follow is { pending: true }) _shapeMatrix = _follow.MatrixAtAcceptedScale();
            return _shapeMatrix;
        }
        set
        {
            _shapeMatrix = value;
            if (_follow != null) _follow.pending = false;
        }
    }
    /// <summary>Set while a pulse is followed by its scale alone (see <see cref="FollowScale"/>).</summary>
    private ScaleFollow? _follow;
    /// <summary>Each polygon fixture with its corners in the collider's local space, so a new scale is written into the same shapes (empty when one is not a polygon).</summary>
    private Piece[] _pieces = Array.Empty<Piece>();
    internal int id;
    /// <summary>The shapes were reshaped without their mass data (see <see cref="Reshape"/>).</summary>
    internal bool massStale;
    private float _smallestLocalArea;
    /// <summary>The pieces' boxes for a reshape that leaves the tree as it is (made at the first such reshape).</summary>
    private PieceBounds? _bounds;
    /// <summary>The largest skin of the built pieces (what they keep when the scale does not set it).</summary>
    private float _builtRadius;
    /// <summary>Set while the pieces' corners lag behind <see cref="shapeMatrix"/>: the broad phase that counts them.</summary>
    private MovingPairsBroadPhase? _behindIn;

    internal struct Piece
    {
        public Fixture fixture;
        public PolygonShape shape;
        /// <summary>Local corners, padded for <see cref="PieceReshape"/>.</summary>
        public AVector2[] corners;
        public int count;
    }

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
            CatchUpShapes();
            return PhysicsWorld2D.ShapeBounds(this);
        }
    }

    /// <summary>Whether the world point lies inside this collider (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (body == null) return false;
        runtime.physics.SyncTransforms();
        CatchUpShapes();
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
        StopFollowing();
        massStale = false;
        DropBehind();
        _pieces = Array.Empty<Piece>();
        _asBuilt = false;
        _bounds = null;
        _builtRadius = 0f;
        _smallestLocalArea = float.PositiveInfinity;
        if (fixtures.Count == 0 || !Matrix3x2.Invert(toBody, out var toLocal)) return;
        var pieces = new Piece[fixtures.Count];
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Shape is not PolygonShape polygon || polygon.Vertices.Count < 3) return;
            var v = polygon.Vertices;
            // Mapped straight into the padded slots (no copy of each piece on the way).
            var padded = PieceReshape.Slots(v.Count);
            for (int k = 0; k < v.Count; k++) padded[k] = Map(toLocal, new Vector2(v[k].X, v[k].Y));
            PieceReshape.FillPadding(padded, v.Count);
            pieces[i] = new Piece { fixture = fixtures[i], shape = polygon, corners = padded, count = v.Count };
            _builtRadius = MathF.Max(_builtRadius, polygon.Radius);
            _smallestLocalArea = MathF.Min(_smallestLocalArea, Area(padded.AsSpan(0, v.Count)));
        }
        _pieces = pieces;
        _asBuilt = true;
    }

    /// <summary>The fixtures still hold what the build made (no reshape has written into them since).</summary>
    private bool _asBuilt;

    /// <summary>A collider's built fixtures with their local corners, handed on to another collider of the same shapes (see <see cref="KeptOutlineFixtures"/>).</summary>
    internal sealed class BuiltPieces
    {
        /// <summary>What the shapes were made from, and the shape matrix they were mapped by.</summary>
        public readonly object source;
        public readonly Matrix3x2 matrix;
        internal readonly Piece[] pieces;
        internal readonly float smallestLocalArea, builtRadius;

        internal BuiltPieces(object source, in Matrix3x2 matrix, Piece[] pieces, float smallestLocalArea, float builtRadius)
        {
            this.source = source;
            this.matrix = matrix;
            this.pieces = pieces;
            this.smallestLocalArea = smallestLocalArea;
            this.builtRadius = builtRadius;
        }

        public int count => pieces.Length;
        public Fixture FixtureAt(int i) => pieces[i].fixture;
    }

    /// <summary>
    /// The fixtures just taken off the body, with their corners, when every one is a polygon still
    /// as built from <paramref name="source"/>; null otherwise. The collider keeps no pieces after.
    /// </summary>
    internal BuiltPieces? GiveUpPieces(object source)
    {
        var pieces = _pieces;
        if (!_asBuilt || pieces.Length == 0 || pieces.Length != fixtures.Count) return null;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!Intact(pieces[i], i)) return null;
            pieces[i].fixture.Tag = null;
        }
        var built = new BuiltPieces(source, _shapeMatrix, pieces, _smallestLocalArea, _builtRadius);
        _pieces = Array.Empty<Piece>();
        _asBuilt = false;
        return built;
    }

    /// <summary>Takes kept pieces as this collider's own, as <see cref="RememberLocalCorners"/> after a build of the same shapes would.</summary>
    internal void TakePieces(BuiltPieces built)
    {
        StopFollowing();
        massStale = false;
        DropBehind();
        _bounds = null;
        _pieces = built.pieces;
        _builtRadius = built.builtRadius;
        _smallestLocalArea = built.smallestLocalArea;
        _asBuilt = true;
    }

    /// <summary>The pieces' local boxes, made when the collider is first reshaped (most colliders never are).</summary>
    private PieceBounds MakeBounds()
    {
        var pieces = _pieces;
        var bounds = new PieceBounds(pieces.Length);
        for (int i = 0; i < pieces.Length; i++) bounds.SetLocal(i, pieces[i].corners.AsSpan(0, pieces[i].count));
        return bounds;
    }

    /// <summary>
    /// Writes a new scale, rotation or offset into the built shapes, keeping the fixtures, their
    /// contacts and their place in the broad phase. False when only a rebuild will do (mirroring
    /// flipped, a piece would shrink to nothing, a shape kind that cannot be reshaped).
    /// Mass data is worked out only when <paramref name="withMass"/> (a dynamic body uses it);
    /// otherwise it is left for <see cref="RefreshMassData"/>, before anything reads it.
    /// With a <paramref name="broadPhase"/>, the pieces' boxes are moved in it for the body pose
    /// <paramref name="xf"/>, as setting the pose again would (only this collider's pieces changed).
    /// With <paramref name="mayWait"/> (a body that stays where it is and touches nothing), pieces
    /// whose new box stays inside their fat box get their corners only when something reads them
    /// (<see cref="CatchUpShapes"/>): the tree is the same either way, and so is every value read.
    /// </summary>
    internal virtual bool Reshape(in Matrix3x2 toBody, bool withMass, MovingPairsBroadPhase? broadPhase, in XForm xf, bool mayWait = false)
    {
        // Whatever happens next, the shapes are no longer a build's own.
        _asBuilt = false;
        var pieces = _pieces;
        if (pieces.Length == 0 || pieces.Length != fixtures.Count || Mirrors(toBody) != Mirrors(shapeMatrix)) return false;
        // An affine map scales every area by its determinant: the smallest piece decides.
        if (MathF.Abs(toBody.GetDeterminant()) * _smallestLocalArea < 1e-7f) return false;
        float skin = ReshapedSkin(toBody);
        if (mayWait && !withMass && broadPhase != null)
        {
            var waited = ReshapeWhereItCounts(toBody, skin, broadPhase, xf);
            if (waited != Waited.CannotWait) return waited == Waited.Done;
        }
        for (int i = 0; i < pieces.Length; i++)
            if (!Intact(pieces[i], i)) return false;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var piece = ref pieces[i];
            var box = WritePiece(piece, toBody, skin, xf);
            var polygon = piece.shape;
            if (withMass) polygon.Density = polygon.Density; // recomputes area, centroid and inertia, allocation-free
            if (broadPhase != null) MoveBoxes(piece.fixture, broadPhase, box);
        }
        massStale = !withMass;
        if (broadPhase != null && _bounds != null) _bounds.fatKnown = false;
        DropBehind();
        return true;
    }

    /// <summary>
    /// Reshapes only the pieces that may leave their fat box (their boxes are moved as usual); the
    /// others would leave the tree untouched, so their corners wait. <see cref="Waited.CannotWait"/>
    /// when the fat boxes cannot be read (a piece without exactly one box in the tree),
    /// <see cref="Waited.Broken"/> when a piece is no longer its fixture (only a rebuild will do).
    /// </summary>
    private Waited ReshapeWhereItCounts(in Matrix3x2 toBody, float skin, MovingPairsBroadPhase broadPhase, in XForm xf)
    {
        var pieces = _pieces;
        var bounds = _bounds ??= MakeBounds();
        if (bounds.count != pieces.Length) return Waited.CannotWait;
        if (!bounds.fatKnown)
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                if (!Intact(pieces[i], i)) return Waited.Broken;
                var fixture = pieces[i].fixture;
                if (fixture.ProxyCount != 1) return Waited.CannotWait;
                broadPhase.GetFatAABB(fixture.Proxies[0].ProxyId, out var fat);
                bounds.SetFat(i, fat);
            }
            bounds.fatKnown = true;
        }
        float radius = float.IsNaN(skin) ? _builtRadius : skin;
        foreach (int i in bounds.Leaving(toBody, xf, radius))
        {
            ref readonly var piece = ref pieces[i];
            // (The fixtures are only ever changed by a rebuild, which drops the pieces: a broken
            // one here means a rebuild, which makes up for anything written before it.)
            if (!Intact(piece, i)) return Waited.Broken;
            var box = WritePiece(piece, toBody, skin, xf);
            int proxy = piece.fixture.Proxies[0].ProxyId;
            broadPhase.MoveProxy(proxy, ref box, AVector2.Zero);
            broadPhase.GetFatAABB(proxy, out var fat);
            bounds.SetFat(i, fat);
        }
        massStale = true;
        if (_behindIn == null)
        {
            _behindIn = broadPhase;
            broadPhase.shapesBehind++;
        }
        return Waited.Done;
    }

    private enum Waited : byte { Done, CannotWait, Broken }

    /// <summary>
    /// A still collider whose corners wait, on an object that only changes its own scale (a
    /// pulse): the shape matrix is then its scale times a fixed matrix, row by row, so the scale
    /// alone tells what a reshape would do. Each step this answers for the exact way when it can
    /// tell: the new matrix is close enough to the last to be ignored, or far enough to be taken
    /// while every piece stays inside its box in the tree (then the matrix is worked out only
    /// when something reads it). False when it cannot tell; the caller then takes the exact way.
    /// </summary>
    internal bool FollowScale(PhysicsBody rec)
    {
        var f = _follow;
        var t = ownTransform;
        if (f == null || !f.active || t.poseVersion != f.poseVersion || _behindIn == null || rec.body.ContactList != null) return false;
        var s = t.localScale;
        // (Only bounds are made of these ratios, so a multiply by the base's inverse does.)
        float kx = s.X * f.baseInverseX, ky = s.Y * f.baseInverseY;
        // (A scale of the other sign mirrors the shape or flattens it; NaN fails here too.)
        if (!(kx > 0f && ky > 0f)) return false;
        float kMax = Larger(Larger(kx, ky), f.acceptedK);
        // How far the matrix moved from the one the pieces were last shaped by, against the
        // reshape's threshold; the margin is far above the roundings of both matrices.
        float moved = Larger(MathF.Abs(s.X - f.acceptedScale.X) * f.rowX, MathF.Abs(s.Y - f.acceptedScale.Y) * f.rowY);
        float margin = 1e-5f * (1f + f.entries * kMax);
        if (moved < ReshapeThreshold - margin) return true;
        if (!(moved > ReshapeThreshold + margin)) return false;
        // Taken: the reshape's own checks (mirroring, a piece shrinking to nothing) with room to spare, then the room in the tree.
        float det = MathF.Abs(f.det * kx * ky);
        if (!(det * _smallestLocalArea >= 2e-7f && det >= 1e-4f * f.entries * f.entries * kMax * kMax)) return false;
        // A pulse that keeps its proportions has the range its pieces stay in worked out ahead.
        bool inside = kx == ky ? kx > f.insideLow && kx < f.insideHigh : _bounds != null && _bounds.StaysInsideScaled(kx, ky, _builtRadius);
        if (!inside) return false;
        f.acceptedScale = s;
        f.acceptedK = Larger(1f, Larger(kx, ky));
        f.pending = true;
        return true;
    }

    // (For numbers already known not to be NaN: cheaper than MathF.Max.)
    private static float Larger(float a, float b) => a > b ? a : b;

    /// <summary>Whether the next pulses may be answered from the scale alone (for tests).</summary>
    internal bool followsScale => _follow is { active: true };

    /// <summary>How much a shape matrix entry must change before the pieces are reshaped (smaller changes are ignored).</summary>
    internal const float ReshapeThreshold = 1e-4f;

    /// <summary>
    /// After a reshape that left the corners waiting at <paramref name="m"/>: lets the next
    /// pulses be followed by scale (see <see cref="FollowScale"/>) when this is a still
    /// collider on its body's own object whose skin does not scale.
    /// </summary>
    internal void BeginFollowing(PhysicsBody rec, in Matrix3x2 m, in XForm xf)
    {
        var t = ownTransform;
        var s = t.localScale;
        float det = m.GetDeterminant();
        if (_behindIn == null || _bounds == null || !_bounds.fatKnown || rec.rigidbody != null || t != rec.transform
            || !float.IsNaN(ReshapedSkin(m)) || !(s.X != 0f && s.Y != 0f && float.IsFinite(s.X * s.Y)) || !(MathF.Abs(det) > 0f && float.IsFinite(det)))
        {
            StopFollowing();
            return;
        }
        var f = _follow ??= new ScaleFollow();
        f.active = true;
        f.pending = false;
        f.poseVersion = t.poseVersion;
        f.acceptedScale = s;
        f.baseInverseX = 1f / s.X;
        f.baseInverseY = 1f / s.Y;
        f.acceptedK = 1f;
        f.rowX = MathF.Max(MathF.Abs(m.M11), MathF.Abs(m.M12)) / MathF.Abs(s.X);
        f.rowY = MathF.Max(MathF.Abs(m.M21), MathF.Abs(m.M22)) / MathF.Abs(s.Y);
        f.entries = MathF.Max(MathF.Max(MathF.Abs(m.M11), MathF.Abs(m.M12)), MathF.Max(MathF.Abs(m.M21), MathF.Abs(m.M22)));
        f.det = det;
        t.TakeMatrixParts(out f.parts);
        f.inversePose = rec.inversePose;
        _bounds.TakeScaleBase(m, xf);
        _bounds.TakeScaleRange(m, xf, _builtRadius, out f.insideLow, out f.insideHigh);
    }

    /// <summary>Ends following by scale (the shape matrix is worked out first if it was left for later).</summary>
    internal void StopFollowing()
    {
        if (_follow == null) return;
        if (_follow.pending) _shapeMatrix = _follow.MatrixAtAcceptedScale();
        _follow.pending = false;
        _follow.active = false;
    }

    /// <summary>What a collider followed by scale keeps: the fixed parts of its shape matrix and the scale it was last taken at.</summary>
    private sealed class ScaleFollow
    {
        public bool active;
        /// <summary>The shape matrix is the one of <see cref="acceptedScale"/>, not yet worked out.</summary>
        public bool pending;
        public int poseVersion;
        public Vector2 acceptedScale;
        /// <summary>One over the base matrix's scale, per axis.</summary>
        public float baseInverseX, baseInverseY;
        /// <summary>The largest of 1 and the accepted scale's two ratios to the base scale.</summary>
        public float acceptedK;
        /// <summary>The largest entry of the base matrix's x row and y row per unit of scale, its largest entry, its determinant.</summary>
        public float rowX, rowY, entries, det;
        /// <summary>The range of equal ratios on both axes in which every piece stays inside its box in the tree (see <see cref="PieceBounds.TakeScaleRange"/>).</summary>
        public float insideLow, insideHigh;
        public Transform.MatrixParts parts;
        public Matrix3x2 inversePose;

        // The same arithmetic as the transform's matrix and the shape matrix of that step, so the same bits.
        public Matrix3x2 MatrixAtAcceptedScale() => Transform.WorldMatrixAtScale(acceptedScale, parts) * inversePose;
    }

    /// <summary>Whether the piece is still the fixture it was made from, with room for its corners.</summary>
    private bool Intact(in Piece piece, int i) =>
        piece.fixture == fixtures[i] && piece.shape.Vertices.Count == piece.count && piece.shape.Normals.Count == piece.count;

    /// <summary>Whether some pieces' corners lag behind the shape matrix (see <see cref="CatchUpShapes"/>).</summary>
    internal bool shapesBehind => _behindIn != null;

    /// <summary>
    /// Writes every piece at the shape matrix, as a reshape that did not wait would have left
    /// them. Called before anything reads the shapes: a new pair in the broad phase, a query, a
    /// move of the body, mass data.
    /// </summary>
    internal void CatchUpShapes()
    {
        if (_behindIn == null) return;
        DropBehind();
        var m = shapeMatrix;
        float skin = ReshapedSkin(m);
        var xf = body!.body.GetTransform();
        var pieces = _pieces;
        for (int i = 0; i < pieces.Length && i < fixtures.Count; i++)
        {
            ref readonly var piece = ref pieces[i];
            if (!Intact(piece, i)) continue;
            WritePiece(piece, m, skin, xf);
        }
    }

    /// <summary>Writes the piece's corners and normals at the matrix (and its skin, when the collider scales one); returns its box at the body pose.</summary>
    private static AABB WritePiece(in Piece piece, in Matrix3x2 m, float skin, in XForm xf)
    {
        var polygon = piece.shape;
        if (!float.IsNaN(skin)) polygon.Radius = skin;
        // An affine map that does not mirror keeps a convex counter-clockwise polygon so: the
        // corner order stays valid, and only the edge normals need working out again.
        PieceReshape.Write(piece.corners, piece.count, m,
            CollectionsMarshal.AsSpan(polygon.Vertices), CollectionsMarshal.AsSpan(polygon.Normals), xf, polygon.Radius, out var box);
        return box;
    }

    /// <summary>The body was moved: the fat boxes are read from the tree again at the next reshape.</summary>
    internal void ForgetFatBoxes()
    {
        if (_bounds != null) _bounds.fatKnown = false;
    }

    /// <summary>Stops counting this collider as behind (its pieces were written, or are going away).</summary>
    internal void DropBehind()
    {
        if (_behindIn == null) return;
        _behindIn.shapesBehind--;
        _behindIn = null;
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
        CatchUpShapes();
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

    private static float Area(ReadOnlySpan<AVector2> corners)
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
    // Asked of every collider before every step: made in the loop rather than called.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool ParametersChanged()
    {
        // Nearly always all equal: compared without a branch each, then the shape's own fields
        // (the common shapes' without a virtual call).
        return (_snapTrigger != isTrigger) | (_snapOffset != offset) | !ReferenceEquals(_snapMaterial, sharedMaterial)
            | (_snapFriction != friction) | (_snapBounciness != bounciness)
            || this switch
            {
                BoxCollider2D box => box.BoxParametersChanged(),
                CircleCollider2D circle => circle.RadiusChanged(),
                PolygonCollider2D polygon => polygon.PathsChanged(),
                EdgeCollider2D edge => edge.PointsChanged(),
                _ => ShapeParametersChanged(),
            };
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
