using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball.LevelObjects;

/// <summary>Caps the speed of its object's body once per frame, keeping the direction of travel.</summary>
public sealed class LimitVelocity : Component
{
    public float maxVelocityMagnitude = 5f;
    public Rigidbody2D? myRigidbody;

    public override void Start() => myRigidbody = GetComponent<Rigidbody2D>();

    public override void Update()
    {
        if (myRigidbody == null || myRigidbody.destroyed) return;
        var v = myRigidbody.velocity;
        float speed = v.Length();
        if (speed > maxVelocityMagnitude) myRigidbody.velocity = v * (maxVelocityMagnitude / speed);
    }
}
