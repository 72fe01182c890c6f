using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Riftball.Engine.Physics;

/// <summary>The physics library's body behind one object: its rigidbody's, or a static one for bare colliders.</summary>
internal sealed class PhysicsBody
{
    public readonly GameObject owner;
    /// <summary>The owner's transform, held here because every step reads its version.</summary>
    public readonly Transform transform;
    public readonly Rigidbody2D? rigidbody;
    public readonly Body body;
    public readonly List<Collider2D> colliders = new();
    /// <summary>The owner's transform version the body's pose last matched; any other value means code moved it.</summary>
    public int syncedVersion = int.MinValue;
    /// <summary>The owner's <see cref="Transform.poseVersion"/> the body's pose was last read at (a body without a rigidbody; never for a pose that is not a number).</summary>
    public int syncedPoseVersion = int.MinValue;
    public Vector2 lastPosition;
    public float lastRotation;
    public bool massDirty = true;
    /// <summary>The inverse of the owner's pose as last worked out for a shape matrix, and the pose it inverts.</summary>
    public Matrix3x2 inversePose;
    public Vector2 inversePosePosition;
    public float inversePoseRotation;
    public bool inversePoseKnown;

    // What was last handed to the library, so a changed field is noticed without properties.
    public RigidbodyType2D appliedType;
    public float appliedMass = float.NaN, appliedLinearDrag = float.NaN, appliedAngularDrag = float.NaN, appliedGravityScale = float.NaN;
    public bool appliedFreeze, appliedSimulated = true, appliedContinuous, appliedNeverSleep;
    public bool restoreVelocity;
    public nkast.Aether.Physics2D.Common.Vector2 velocityBeforeMove;
    public float angularVelocityBeforeMove;

    public PhysicsBody(GameObject owner, Rigidbody2D? rigidbody, Body body)
    {
        this.owner = owner;
        transform = owner.transform;
        this.rigidbody = rigidbody;
        this.body = body;
    }
}
