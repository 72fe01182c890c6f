using System.Numerics;

namespace Riftball.Engine.Physics;

/// <summary>
/// A collision as one side sees it: <see cref="collider"/> is the other side's collider,
/// <see cref="otherCollider"/> the receiver's own. The world reuses these objects, so keep the
/// values you need, not the object, past the callback.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[][] _contactArrays = { Array.Empty<ContactPoint2D>(), new ContactPoint2D[1], new ContactPoint2D[2] };

    public Collider2D collider { get; private set; } = null!;
    public Collider2D otherCollider { get; private set; } = null!;
    /// <summary>Velocity of the other body relative to the receiver's body when the touch began.</summary>
    public Vector2 relativeVelocity { get; private set; }
    public int contactCount { get; private set; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>The contact points (shared array, valid during the callback).</summary>
    public ContactPoint2D[] contacts => _contactArrays[contactCount];

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {contactCount} contact point(s)");
        return _contactArrays[contactCount][index];
    }

    internal void Set(Collider2D self, Collider2D other, Vector2 relative, int count, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        collider = other;
        otherCollider = self;
        relativeVelocity = relative;
        contactCount = Math.Clamp(count, 0, 2);
        var arr = _contactArrays[contactCount];
        if (contactCount > 0) arr[0] = new ContactPoint2D(p0, normal, self, other);
        if (contactCount > 1) arr[1] = new ContactPoint2D(p1, normal, self, other);
    }
}
