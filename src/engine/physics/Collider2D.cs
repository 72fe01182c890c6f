using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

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
    internal int syncedVersion = int.MinValue;
    internal int id;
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
