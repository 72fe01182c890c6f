using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using FixedPoints = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Riftball.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime (Aether.Physics2D underneath). Bodies and colliders register
/// themselves when their components are enabled. Contact callbacks of the library only record what
/// happened; components hear of collisions and triggers in <see cref="DispatchEvents"/>, after the
/// step, when the world may be changed freely.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly MovingPairsBroadPhase _broadPhase;
    public readonly Physics2DSettings settings;
    /// <summary>Sprite outlines traced once per picture, for polygon colliders (kept with the runtime's art).</summary>
    public SpriteOutlineCache outlines => _runtime.assets.outlines;

    private readonly List<PhysicsBody> _bodies = new();
    // The bodies with a rigidbody, in the same order: only they take part in the step's own loops.
    private readonly List<PhysicsBody> _rigidBodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _bodyOf = new();
    private readonly Dictionary<(Collider2D, Collider2D), PairState> _pairs = new();
    private readonly List<(Collider2D, Collider2D)> _pairScratch = new();
    private readonly List<PendingEvent> _events = new();
    /// <summary>Pairs whose begin was dropped in the running dispatch (see <see cref="DispatchEvents"/>).</summary>
    private readonly HashSet<(Collider2D, Collider2D)> _unheard = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly KeptOutlineFixtures _keptOutlines = new();
    private readonly List<nkast.Aether.Physics2D.Common.Vertices> _mappedScratch = new();
    private readonly List<Component> _receivers = new();
    private readonly Collision2D _collision = new();
    private readonly List<(Collider2D, Collider2D)> _suspended = new();
    private int _nextColliderId;
    private bool _dispatching;
    private bool _rebuilding;

    /// <summary>Orders the colliders under a pointer press; the highest value gets the press. Unset: the most recently enabled collider wins.</summary>
    public Func<Collider2D, float>? pointerOrder;

    internal PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        _broadPhase = new MovingPairsBroadPhase();
        _world = new World(_broadPhase) { Gravity = new AVector2(0f, -9.81f) };
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        settings = new Physics2DSettings(this);
        InitQueries();
    }

    public Vector2 gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Bodies in the world (moving and static), for diagnostics.</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>The physics library's world, for benchmarks and diagnostics; change it only through the components.</summary>
    internal World aetherWorld
    {
        get
        {
            CatchUpShapes();
            return _world;
        }
    }

    /// <summary>The broad phase, for tests and diagnostics.</summary>
    internal MovingPairsBroadPhase broadPhase => _broadPhase;

    /// <summary>
    /// Whether outline colliders leaving the world keep their fixtures for the next collider of the
    /// same pieces and shape matrix (see <see cref="KeptOutlineFixtures"/>). Off, every collider
    /// builds its own: the same simulation.
    /// </summary>
    internal bool keepsOutlineFixtures = true;

    /// <summary>
    /// Whether a still collider that touches nothing may leave the corners of its pieces for later
    /// when a new scale keeps every piece inside its box in the broad phase (see
    /// <see cref="Collider2D.Reshape"/>). Off, every reshape writes every piece: the same simulation.
    /// </summary>
    internal bool reshapesWait = true;

    /// <summary>Brings every collider's pieces up to its shape matrix.</summary>
    private void CatchUpShapes()
    {
        if (_broadPhase.shapesBehind == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var cols = _bodies[i].colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].CatchUpShapes();
        }
    }

    // --- the step ---------------------------------------------------------------------------

    /// <summary>Moves bodies whose transforms were set by code, then steps the world by dt.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        SyncTransforms();
        var g = _world.Gravity;
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var rec = _rigidBodies[i];
            var rb = rec.rigidbody;
            if (rb == null || !rec.body.Enabled || rec.body.BodyType == BodyType.Static) continue;
            var body = rec.body;
            if (rec.body.BodyType == BodyType.Dynamic && rb.gravityScale != 1f && rb.gravityScale != 0f && body.Awake)
                body.ApplyForce(new AVector2(g.X * rb.gravityScale * body.Mass, g.Y * rb.gravityScale * body.Mass));
            if (rb.movePositionTarget is { } target)
            {
                rb.movePositionTarget = null;
                if (!rec.restoreVelocity) { rec.velocityBeforeMove = body.LinearVelocity; rec.angularVelocityBeforeMove = body.AngularVelocity; }
                rec.restoreVelocity = true;
                body.LinearVelocity = new AVector2((target.X - body.Position.X) / dt, (target.Y - body.Position.Y) / dt);
                body.Awake = true;
            }
            if (rb.moveRotationTarget is { } degrees)
            {
                rb.moveRotationTarget = null;
                if (!rec.restoreVelocity) { rec.velocityBeforeMove = body.LinearVelocity; rec.angularVelocityBeforeMove = body.AngularVelocity; }
                rec.restoreVelocity = true;
                body.AngularVelocity = (degrees * Deg2Rad - body.Rotation) / dt;
                body.Awake = true;
            }
        }

        _world.Step(dt);
        EndSuspendedPairs();

        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var rec = _rigidBodies[i];
            var body = rec.body;
            if (rec.restoreVelocity)
            {
                rec.restoreVelocity = false;
                body.LinearVelocity = rec.velocityBeforeMove;
                body.AngularVelocity = rec.angularVelocityBeforeMove;
            }
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            var p = new Vector2(body.Position.X, body.Position.Y);
            float r = body.Rotation * Rad2Deg;
            if (p == rec.lastPosition && r == rec.lastRotation) continue;
            var t = rec.transform;
            t.SetPositionAndRotation(p, r);
            rec.lastPosition = p;
            rec.lastRotation = r;
            rec.syncedVersion = t.version;
            var cols = rec.colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].syncedVersion = cols[k].ownTransform.version;
        }
    }

    /// <summary>
    /// Brings the world up to date with the scene: bodies whose transforms code moved are
    /// teleported, colliders whose scale or fields changed are rebuilt, rigidbody fields applied.
    /// Runs before every step and query.
    /// </summary>
    public void SyncTransforms()
    {
        if (_checksStale) RebuildChecks();
        var checks = _checks.AsSpan(0, _checkCount);
        PhysicsBody? rec = null;
        // The owner's pose, once read here: a pulsing object's collider asks for the same one.
        bool poseRead = false;
        Vector2 p = default;
        float r = 0f;
        for (int i = 0; i < checks.Length; i++)
        {
            ref readonly var check = ref checks[i];
            if (check.body is { } next)
            {
                if (rec?.rigidbody != null) ApplyBodySettings(rec);
                rec = next;
                poseRead = false;
                var t = check.bodyTransform;
                if (t.version != rec.syncedVersion)
                {
                    if (t.poseVersion == rec.syncedPoseVersion && rec.rigidbody == null)
                    {
                        // Only its own scale changed (a pulse): the pose is the one the body has.
                        rec.syncedVersion = t.version;
                        WakeTouching(rec.body);
                    }
                    else
                    {
                        p = t.position;
                        r = t.rotation;
                        poseRead = true;
                        Teleport(rec, p, r);
                    }
                }
            }
            var c = check.collider;
            if (c != null && (check.colliderTransform.version != c.syncedVersion || c.ParametersChanged())) RefreshCollider(c, poseRead, p, r);
        }
        if (rec?.rigidbody != null) ApplyBodySettings(rec);
        // Reshaped pieces were moved in the broad phase without a search for what they now reach:
        // it happens here, so the coming step or query meets them as they are.
        if (_broadPhase.hasMoves) _broadPhase.UpdatePairs(_world.ContactManager.OnBroadphaseCollision);
    }

    /// <summary>Brings the body to its owner's pose <paramref name="p"/>, <paramref name="r"/> (just read from the transform).</summary>
    private void Teleport(PhysicsBody rec, Vector2 p, float r)
    {
        var t = rec.transform;
        if (rec.rigidbody == null && p == rec.lastPosition && r == rec.lastRotation)
        {
            // Only the scale changed (a pulsing object), or the same pose was set again: the
            // colliders see to their shapes and the body stays where it is, but what rests on it
            // must notice a platform that grows.
            rec.syncedVersion = t.version;
            rec.syncedPoseVersion = t.poseVersion;
            WakeTouching(rec.body);
            return;
        }
        // Setting the pose boxes every piece from its corners, and moves every box in the tree.
        var cols = rec.colliders;
        for (int k = 0; k < cols.Count; k++)
        {
            cols[k].CatchUpShapes();
            cols[k].ForgetFatBoxes();
        }
        rec.body.SetTransform(new AVector2(p.X, p.Y), r * Deg2Rad);
        rec.syncedVersion = t.version;
        rec.syncedPoseVersion = PoseVersionIfNumbers(t, p, r);
        rec.lastPosition = p;
        rec.lastRotation = r;
        if (rec.body.BodyType != BodyType.Static) rec.body.Awake = true;
        // A platform moved by code must not leave sleeping bodies hanging in the air.
        else WakeTouching(rec.body);
    }

    // A pose that is not a number never compares equal, so it is read again at every change.
    private static int PoseVersionIfNumbers(Transform t, Vector2 p, float r) =>
        !float.IsNaN(p.X) && !float.IsNaN(p.Y) && !float.IsNaN(r) ? t.poseVersion : int.MinValue;

    private static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge != null; edge = edge.Next) edge.Other.Awake = true;
    }

    /// <summary>Rebuilds or reshapes a collider whose transform or fields changed; <paramref name="poseRead"/> when the body owner's pose is <paramref name="p"/>, <paramref name="r"/>.</summary>
    private void RefreshCollider(Collider2D c, bool poseRead, Vector2 p, float r)
    {
        if (c.ParametersChanged()) { BuildFixtures(c); return; }
        // A pulse whose pieces wait is answered from its scale, without the matrix, when it can be.
        if (!poseRead && reshapesWait && c.FollowScale(c.body!))
        {
            c.syncedVersion = c.ownTransform.version;
            return;
        }
        ReshapeCollider(c, poseRead, p, r);
    }

    // (Apart from the check above, which runs every step of a pulse: this part's matrices make a large frame.)
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReshapeCollider(Collider2D c, bool poseRead, Vector2 p, float r)
    {
        var rec = c.body!;
        var m = poseRead ? ShapeMatrix(c, rec, p, r) : ShapeMatrix(c, rec);
        c.syncedVersion = c.ownTransform.version;
        if (NearlyEqual(m, c.shapeMatrix)) return;
        // A pulsing object changes scale every step: rebuilding its pieces would destroy and pair
        // them again each time. Its shapes are rewritten where they are instead.
        var body = rec.body;
        bool dynamic = body.BodyType == BodyType.Dynamic;
        // A static body stays where it is, so the reshaped pieces' boxes are moved right away; a
        // moving body has its pose set again below.
        bool still = body.BodyType == BodyType.Static;
        // A touching piece is read by the coming step; a body with a rigidbody can change type or
        // be switched off, which reads every piece. Neither may leave its corners for later.
        bool mayWait = still && reshapesWait && rec.rigidbody == null && body.ContactList == null;
        var xf = body.GetTransform();
        if (!c.Reshape(m, withMass: dynamic, still ? _broadPhase : null, xf, mayWait)) { BuildFixtures(c); return; }
        c.shapeMatrix = m;
        if (mayWait) c.BeginFollowing(rec, m, xf);
        else c.StopFollowing();
        if (dynamic)
        {
            body.ResetMassData();
            rec.massDirty = true;
        }
        if (!still)
        {
            // Moves every fixture's box in the broad phase to the new size (and settles the
            // moving body's sweep where it stands); new touches are found in the step.
            var position = body.Position;
            body.SetTransformIgnoreContacts(ref position, body.Rotation);
        }
    }

    /// <summary>Brings the mass data of reshaped shapes up to date before the library sums the body's mass from them.</summary>
    private static void RefreshMassData(PhysicsBody rec)
    {
        var cols = rec.colliders;
        for (int i = 0; i < cols.Count; i++) cols[i].RefreshMassData();
    }

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = Collider2D.ReshapeThreshold;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Maps the collider's local space into its body's frame (the body owner's position and rotation, no scale).</summary>
    private static Matrix3x2 ShapeMatrix(Collider2D c, PhysicsBody rec) => ShapeMatrix(c, rec, rec.transform.position, rec.transform.rotation);

    private static Matrix3x2 ShapeMatrix(Collider2D c, PhysicsBody rec, Vector2 position, float rotation)
    {
        // A pulsing object asks every step with the same pose: its inverse is kept (the same
        // value to the bit, as it is worked out from the same bits).
        if (!rec.inversePoseKnown || !SameBits(position.X, rec.inversePosePosition.X) || !SameBits(position.Y, rec.inversePosePosition.Y)
            || !SameBits(rotation, rec.inversePoseRotation))
        {
            var pose = Matrix3x2.CreateRotation(rotation * Deg2Rad) * Matrix3x2.CreateTranslation(position);
            Matrix3x2.Invert(pose, out rec.inversePose);
            rec.inversePosePosition = position;
            rec.inversePoseRotation = rotation;
            rec.inversePoseKnown = true;
        }
        return c.ownTransform.localToWorldMatrix * rec.inversePose;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void ApplyBodySettings(PhysicsBody rec)
    {
        var rb = rec.rigidbody!;
        var body = rec.body;
        if (rb.bodyType != rec.appliedType)
        {
            rec.appliedType = rb.bodyType;
            RefreshMassData(rec);
            body.BodyType = rb.bodyType switch
            {
                RigidbodyType2D.Kinematic => BodyType.Kinematic,
                RigidbodyType2D.Static => BodyType.Static,
                _ => BodyType.Dynamic,
            };
            rec.massDirty = true;
        }
        if (rb.simulated != rec.appliedSimulated)
        {
            rec.appliedSimulated = rb.simulated;
            body.Enabled = rb.simulated;
        }
        if (rb.linearDrag != rec.appliedLinearDrag) { rec.appliedLinearDrag = rb.linearDrag; body.LinearDamping = MathF.Max(0, rb.linearDrag); }
        if (rb.angularDrag != rec.appliedAngularDrag) { rec.appliedAngularDrag = rb.angularDrag; body.AngularDamping = MathF.Max(0, rb.angularDrag); }
        if (rb.freezeRotation != rec.appliedFreeze)
        {
            rec.appliedFreeze = rb.freezeRotation;
            RefreshMassData(rec);
            body.FixedRotation = rb.freezeRotation;
            rec.massDirty = true;
        }
        if (rb.continuousCollision != rec.appliedContinuous) { rec.appliedContinuous = rb.continuousCollision; body.IsBullet = rb.continuousCollision; }
        if (rb.neverSleep != rec.appliedNeverSleep) { rec.appliedNeverSleep = rb.neverSleep; body.SleepingAllowed = !rb.neverSleep; }
        if (rb.gravityScale != rec.appliedGravityScale)
        {
            rec.appliedGravityScale = rb.gravityScale;
            // The library has no per-body scale: other scales are applied as a force each step.
            body.IgnoreGravity = rb.gravityScale != 1f;
        }
        if (rb.mass != rec.appliedMass) { rec.appliedMass = rb.mass; rec.massDirty = true; }
        if (rec.massDirty)
        {
            rec.massDirty = false;
            if (body.BodyType == BodyType.Dynamic)
            {
                float m = rb.mass > 0 ? rb.mass : 1e-4f;
                float m0 = body.Mass;
                float i0 = body.Inertia;
                body.Mass = m;
                if (!body.FixedRotation && m0 > 0 && i0 > 0) body.Inertia = i0 * (m / m0);
            }
        }
    }

    // --- registration -----------------------------------------------------------------------

    internal void AddCollider(Collider2D c)
    {
        if (c.body != null) return;
        if (c.id == 0) c.id = ++_nextColliderId;
        var rb = FindRigidbody(c.transform);
        var owner = rb?.gameObject ?? c.gameObject;
        var rec = GetOrCreateBody(owner, rb);
        rec.colliders.Add(c);
        _checksStale = true;
        c.body = rec;
        c.ownTransform = c.transform;
        BuildFixtures(c);
        if (rec.rigidbody != null) ApplyBodySettings(rec);
    }

    internal void RemoveCollider(Collider2D c)
    {
        var rec = c.body;
        if (rec == null) return;
        DestroyFixtures(c, keepOutline: true);
        rec.colliders.Remove(c);
        _checksStale = true;
        c.body = null;
        ExitPairsOf(c);
        if (rec.rigidbody == null && rec.colliders.Count == 0) DestroyBody(rec);
        else if (rec.rigidbody != null) ApplyBodySettings(rec);
    }

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.record != null) return;
        // Colliders below the new body leave their current bodies and join this one.
        var below = rb.gameObject.GetComponentsInChildren<Collider2D>();
        foreach (var c in below) RemoveCollider(c);
        var rec = GetOrCreateBody(rb.gameObject, rb);
        rb.record = rec;
        ApplyBodySettings(rec);
        rec.body.LinearVelocity = new AVector2(rb.storedVelocity.X, rb.storedVelocity.Y);
        rec.body.AngularVelocity = rb.storedAngularVelocity * Deg2Rad;
        foreach (var c in below) if (c.isActiveAndEnabled) AddCollider(c);
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var rec = rb.record;
        if (rec == null) return;
        rb.StoreVelocities(new Vector2(rec.body.LinearVelocity.X, rec.body.LinearVelocity.Y), rec.body.AngularVelocity * Rad2Deg);
        var cols = rec.colliders.ToArray();
        foreach (var c in cols) RemoveCollider(c);
        DestroyBody(rec);
        rb.record = null;
        // Colliders that stay on become static (or join a body further up).
        foreach (var c in cols) if (c.isActiveAndEnabled) AddCollider(c);
    }

    private static Rigidbody2D? FindRigidbody(Transform start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            var list = t.gameObject.GetAllComponents();
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.record != null && !rb.destroyed) return rb;
        }
        return null;
    }

    private PhysicsBody GetOrCreateBody(GameObject owner, Rigidbody2D? rb)
    {
        if (_bodyOf.TryGetValue(owner, out var existing))
        {
            if (existing.rigidbody == rb) return existing;
            // A static body of bare colliders gives way to a rigidbody on the same object.
            foreach (var c in existing.colliders.ToArray()) RemoveCollider(c);
            if (_bodyOf.TryGetValue(owner, out existing)) DestroyBody(existing);
        }
        var t = owner.transform;
        var p = t.position;
        float r = t.rotation;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), r * Deg2Rad, rb == null ? BodyType.Static : BodyType.Dynamic);
        var rec = new PhysicsBody(owner, rb, body)
        {
            syncedVersion = t.version,
            syncedPoseVersion = rb == null ? PoseVersionIfNumbers(t, p, r) : int.MinValue,
            lastPosition = p,
            lastRotation = r,
            appliedType = RigidbodyType2D.Dynamic,
        };
        body.Tag = rec;
        _bodies.Add(rec);
        _checksStale = true;
        if (rb != null) _rigidBodies.Add(rec);
        _bodyOf[owner] = rec;
        return rec;
    }

    private void DestroyBody(PhysicsBody rec)
    {
        _world.Remove(rec.body);
        _bodies.Remove(rec);
        _checksStale = true;
        if (rec.rigidbody != null) _rigidBodies.Remove(rec);
        _bodyOf.Remove(rec.owner);
    }

    private void BuildFixtures(Collider2D c)
    {
        var rec = c.body!;
        // A rebuilt shape (a scale animation, say) is the same collider still touching the same
        // things: its contacts are held over the next step instead of ending and beginning again.
        _rebuilding = true;
        try { DestroyFixtures(c); }
        finally { _rebuilding = false; }
        var m = ShapeMatrix(c, rec);
        c.shapeMatrix = m;
        c.SnapshotParameters();
        c.syncedVersion = c.transform.version;
        _shapeScratch.Clear();
        Collider2D.BuiltPieces? kept = null;
        bool keptReshaped = false;
        try
        {
            if (c is PolygonCollider2D outline && _keptOutlines.count > 0 && outline.SharedPiecesSource() is { } source)
            {
                kept = _keptOutlines.Take(source, m);
                if (kept == null && _keptOutlines.TakeAny(source) is { } other)
                {
                    if (outline.ShapeKept(m, other, _mappedScratch)) (kept, keptReshaped) = (other, true);
                    else _keptOutlines.Keep(other);
                }
            }
            if (kept == null) c.BuildShapes(m, _shapeScratch);
        }
        catch (Exception e) { _runtime.log.Error($"{c}: its shape cannot be built: {e.Message}"); }
        int layer = c.gameObject.layer;
        if (kept != null)
        {
            // The same fixtures in the same order as a build would make them: the body and the
            // broad phase see the same additions.
            c.fixtures.EnsureCapacity(kept.count);
            for (int i = 0; i < kept.count; i++)
            {
                var f = kept.FixtureAt(i);
                rec.body.Add(f);
                SetUpFixture(c, f, layer);
            }
            if (keptReshaped) c.RememberLocalCorners(m);
            else c.TakePieces(kept);
        }
        else
        {
            c.fixtures.EnsureCapacity(_shapeScratch.Count);
            foreach (var shape in _shapeScratch) SetUpFixture(c, rec.body.CreateFixture(shape), layer);
            _shapeScratch.Clear();
            c.RememberLocalCorners(m);
        }
        rec.massDirty = true;
    }

    private void SetUpFixture(Collider2D c, Fixture f, int layer)
    {
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        ApplyFilter(f, layer);
        c.fixtures.Add(f);
    }

    private void DestroyFixtures(Collider2D c, bool keepOutline = false)
    {
        var rec = c.body;
        if (rec == null) return;
        c.DropBehind();
        RefreshMassData(rec);
        foreach (var f in c.fixtures) rec.body.Remove(f);
        // An outline collider leaving the world hands its fixtures on to the next one like it.
        if (keepOutline && keepsOutlineFixtures && c is PolygonCollider2D outline && outline.builtFromSharedPieces is { } source && c.GiveUpPieces(source) is { } built)
            _keptOutlines.Keep(built);
        c.fixtures.Clear();
        rec.massDirty = true;
    }

    private void ApplyFilter(Fixture f, int layer)
    {
        f.CollisionCategories = (Category)unchecked((int)(1u << layer));
        f.CollidesWith = (Category)unchecked((int)settings.CollidesWith(layer));
    }

    internal void OnLayerChanged(GameObject go)
    {
        var list = go.GetAllComponents();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c)
                foreach (var f in c.fixtures) ApplyFilter(f, go.layer);
    }

    internal void OnCollisionMatrixChanged()
    {
        foreach (var rec in _bodies)
            foreach (var c in rec.colliders)
                foreach (var f in c.fixtures) ApplyFilter(f, c.gameObject.layer);
    }

    // --- contacts and events ----------------------------------------------------------------

    private enum EventKind : byte { CollisionEnter, TriggerEnter, TriggerExit }

    private struct PairState
    {
        public int count;
        public bool trigger;
        /// <summary>Lost all contacts to a shape rebuild; ends for real unless the next step touches again.</summary>
        public bool suspended;
    }

    private struct PendingEvent
    {
        public EventKind kind;
        public Collider2D a, b;
        public int pointCount;
        public Vector2 p0, p1, normal, velocityA, velocityB;
    }

    internal bool AreTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(PairKey(a, b), out var state) && (state.count > 0 || state.suspended);

    private static (Collider2D, Collider2D) PairKey(Collider2D a, Collider2D b) => a.id < b.id ? (a, b) : (b, a);

    // Runs inside the library's step: record only, never touch the world here.
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return true;
        bool trigger = fa.IsSensor || fb.IsSensor;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(ca, cb), out _);
        state.count++;
        if (state.count > 1) return true;
        if (state.suspended)
        {
            state.suspended = false;
            if (state.trigger == trigger) return true;
            // It changed between solid and trigger: that is a new touch of another kind.
            if (state.trigger) _events.Add(new PendingEvent { kind = EventKind.TriggerExit, a = ca, b = cb });
        }
        state.trigger = trigger;
        var e = new PendingEvent { kind = trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, a = ca, b = cb };
        if (!trigger)
        {
            contact.GetWorldManifold(out AVector2 n, out FixedPoints points);
            e.pointCount = contact.Manifold.PointCount;
            e.normal = new Vector2(n.X, n.Y);
            e.p0 = new Vector2(points[0].X, points[0].Y);
            e.p1 = new Vector2(points[1].X, points[1].Y);
            var at = e.pointCount > 0 ? points[0] : fa.Body.WorldCenter;
            var va = fa.Body.GetLinearVelocityFromWorldPoint(ref at);
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(ref at);
            e.velocityA = new Vector2(va.X, va.Y);
            e.velocityB = new Vector2(vb.X, vb.Y);
        }
        _events.Add(e);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        var key = PairKey(ca, cb);
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref state)) return;
        if (--state.count > 0) return;
        if (_rebuilding)
        {
            if (!state.suspended) { state.suspended = true; _suspended.Add(key); }
            return;
        }
        bool trigger = state.trigger;
        _pairs.Remove(key);
        if (trigger) _events.Add(new PendingEvent { kind = EventKind.TriggerExit, a = ca, b = cb });
    }

    private void EndSuspendedPairs()
    {
        for (int i = 0; i < _suspended.Count; i++)
        {
            var key = _suspended[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (Unsafe.IsNullRef(ref state) || !state.suspended) continue;
            state.suspended = false;
            if (state.count > 0) continue;
            bool trigger = state.trigger;
            _pairs.Remove(key);
            if (trigger) _events.Add(new PendingEvent { kind = EventKind.TriggerExit, a = key.Item1, b = key.Item2 });
        }
        _suspended.Clear();
    }

    /// <summary>A collider that goes away leaves every area it was in (the library may not have said so yet).</summary>
    private void ExitPairsOf(Collider2D c)
    {
        _pairScratch.Clear();
        foreach (var kv in _pairs)
            if (kv.Key.Item1 == c || kv.Key.Item2 == c) _pairScratch.Add(kv.Key);
        foreach (var key in _pairScratch)
        {
            bool trigger = _pairs[key].trigger;
            _pairs.Remove(key);
            if (trigger) _events.Add(new PendingEvent { kind = EventKind.TriggerExit, a = key.Item1, b = key.Item2 });
        }
        _pairScratch.Clear();
    }

    /// <summary>Delivers the trigger and collision events gathered since the last dispatch (the step's and any removals').</summary>
    internal void DispatchEvents()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may disable colliders, which adds exits: those are delivered in this pass too.
            for (int i = 0; i < _events.Count && i < 100_000; i++)
            {
                var e = _events[i];
                // A collider taken out by an earlier callback of this pass (a ball hidden by the
                // first area it reached) touches nothing more: its other pending begins are dropped,
                // and so are the exits of those unheard touches.
                if (e.kind != EventKind.TriggerExit && (e.a.body == null || e.b.body == null))
                {
                    _unheard.Add(PairKey(e.a, e.b));
                    continue;
                }
                if (e.kind == EventKind.TriggerExit && _unheard.Count > 0 && _unheard.Remove(PairKey(e.a, e.b))) continue;
                switch (e.kind)
                {
                    case EventKind.CollisionEnter:
                        _collision.Set(e.a, e.b, e.velocityB - e.velocityA, e.pointCount, e.p0, e.p1, -e.normal);
                        Deliver(e.a, EventKind.CollisionEnter, e.b);
                        _collision.Set(e.b, e.a, e.velocityA - e.velocityB, e.pointCount, e.p0, e.p1, e.normal);
                        Deliver(e.b, EventKind.CollisionEnter, e.a);
                        break;
                    default:
                        Deliver(e.a, e.kind, e.b);
                        Deliver(e.b, e.kind, e.a);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _unheard.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(Collider2D self, EventKind kind, Collider2D other)
    {
        _receivers.Clear();
        var go = self.gameObject;
        if (!go.destroyed && go.activeInHierarchy) _receivers.AddRange(go.GetAllComponents());
        var rbGo = self.attachedRigidbody?.gameObject;
        if (rbGo != null && rbGo != go && !rbGo.destroyed && rbGo.activeInHierarchy) _receivers.AddRange(rbGo.GetAllComponents());
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // A switched-off component does not react (a shadow copy's disabled enemy script must not kill).
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: c.OnCollisionEnter2D(_collision); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { _runtime.log.Error($"{c} {kind}: {ex}"); }
        }
        _receivers.Clear();
    }

    // --- pointer ----------------------------------------------------------------------------

    /// <summary>
    /// A pointer press at a world point: OnPointerDown runs on the enabled components of the
    /// topmost object whose collider (trigger or solid) contains the point. Returns that object.
    /// </summary>
    public GameObject? DispatchPointerDown(Vector2 worldPoint, int layerMask = LayerMask.Everything)
    {
        _pointerHits.Clear();
        OverlapPointAll(worldPoint, _pointerHits, layerMask, includeTriggers: true);
        Collider2D? top = null;
        float best = float.NegativeInfinity;
        foreach (var c in _pointerHits)
        {
            float order = pointerOrder?.Invoke(c) ?? c.id;
            if (top == null || order > best) { top = c; best = order; }
        }
        _pointerHits.Clear();
        if (top == null) return null;
        var go = top.gameObject;
        _receivers.Clear();
        _receivers.AddRange(go.GetAllComponents());
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.isActiveAndEnabled) continue;
            try { c.OnPointerDown(); }
            catch (Exception ex) { _runtime.log.Error($"{c} OnPointerDown: {ex}"); }
        }
        _receivers.Clear();
        return go;
    }

    private readonly List<Collider2D> _pointerHits = new();
}
