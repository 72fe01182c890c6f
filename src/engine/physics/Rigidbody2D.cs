using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a moving body. Code that moves the
/// transform teleports the body; after each physics step the transform takes the body's pose.
/// Angles are in degrees and angular velocity in degrees per second, as on the transform.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Total mass of the body, whatever the collider sizes.</summary>
    public float mass = 1f;
    public float gravityScale = 1f;
    public float linearDrag;
    public float angularDrag = 0.05f;
    public bool freezeRotation;
    /// <summary>Off: the body takes no part in the simulation (no gravity, collisions, triggers or motion).</summary>
    public bool simulated = true;
    /// <summary>Continuous collision against other moving bodies too (fast small objects).</summary>
    public bool continuousCollision;
    /// <summary>Keeps the body awake even at rest (the library otherwise lets still bodies sleep until something touches them).</summary>
    public bool neverSleep;

    internal PhysicsBody? record;
    private Vector2 _velocity;
    private float _angularVelocity;
    internal Vector2 pendingImpulse;
    internal Vector2? movePositionTarget;
    internal float? moveRotationTarget;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    private Body? live => record?.body;

    public Vector2 velocity
    {
        get { var b = live; return b == null ? _velocity : new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y); }
        set
        {
            _velocity = value;
            var b = live;
            if (b != null) { b.LinearVelocity = new AVector2(value.X, value.Y); if (value != Vector2.Zero) b.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get { var b = live; return b == null ? _angularVelocity : b.AngularVelocity * (180f / MathF.PI); }
        set
        {
            _angularVelocity = value;
            var b = live;
            if (b != null) { b.AngularVelocity = value * (MathF.PI / 180f); if (value != 0) b.Awake = true; }
        }
    }

    /// <summary>The body's world position (the transform's while the body is not in the world).</summary>
    public Vector2 position
    {
        get { var b = live; return b == null ? transform.position : new Vector2(b.Position.X, b.Position.Y); }
        set => transform.position = value;
    }

    /// <summary>The body's world rotation in degrees.</summary>
    public float rotation
    {
        get { var b = live; return b == null ? transform.rotation : b.Rotation * (180f / MathF.PI); }
        set => transform.rotation = value;
    }

    public Vector2 worldCenterOfMass { get { var b = live; return b == null ? transform.position : new Vector2(b.WorldCenter.X, b.WorldCenter.Y); } }

    public bool IsAwake() => live?.Awake ?? false;
    public void WakeUp() { if (live != null) live.Awake = true; }
    public void Sleep() { if (live != null) live.Awake = false; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = live;
        if (mode == ForceMode2D.Impulse)
        {
            if (b == null) { _velocity += force / MathF.Max(mass, 1e-6f); return; }
            b.ApplyLinearImpulse(new AVector2(force.X, force.Y));
            b.Awake = true;
        }
        else if (b != null)
        {
            b.ApplyForce(new AVector2(force.X, force.Y));
        }
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = live;
        if (b == null) { AddForce(force, mode); return; }
        var f = new AVector2(force.X, force.Y);
        var p = new AVector2(worldPoint.X, worldPoint.Y);
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ref f, ref p);
        else b.ApplyForce(ref f, ref p);
    }

    /// <summary>Torque in the physics library's units; an impulse changes the angular velocity at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = live;
        if (b == null) return;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
    }

    /// <summary>Moves the body to the position during the next step, pushing what is in the way (kinematic platforms).</summary>
    public void MovePosition(Vector2 target) => movePositionTarget = target;

    /// <summary>Turns the body to the rotation (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) => moveRotationTarget = degrees;

    internal void StoreVelocities(Vector2 v, float w) { _velocity = v; _angularVelocity = w; }
    internal Vector2 storedVelocity => _velocity;
    internal float storedAngularVelocity => _angularVelocity;

    public sealed override void OnEnable() => runtime.physics.AddRigidbody(this);
    public sealed override void OnDisable() => runtime.physics.RemoveRigidbody(this);
}
