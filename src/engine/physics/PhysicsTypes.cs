using System.Numerics;

namespace Riftball.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Force: applied over the next step (newtons). Impulse: an instant change of momentum.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>Surface values shared by colliders; combined per contact like the physics library does (friction: geometric mean, bounciness: maximum).</summary>
public sealed class PhysicsMaterial2D
{
    public string name;
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D() { name = ""; }

    public PhysicsMaterial2D(string name, float friction = 0.4f, float bounciness = 0f)
    {
        this.name = name;
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public override string ToString() => name;
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly struct Bounds2D
{
    public readonly Vector2 min;
    public readonly Vector2 max;

    public Bounds2D(Vector2 min, Vector2 max) { this.min = min; this.max = max; }

    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;
    public Vector2 extents => (max - min) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    public bool Intersects(Bounds2D o) => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;
    public override string ToString() => $"Bounds2D(min {min}, max {max})";
}

/// <summary>One point where two colliders touch, in world space. The normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint2D
{
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly Collider2D collider;
    public readonly Collider2D otherCollider;

    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>The result of a ray or circle cast; <see cref="hit"/> (or the value itself in a condition) says whether anything was hit.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly float distance;
    public readonly float fraction;
    /// <summary>For circle casts: where the circle's centre was at the moment of contact.</summary>
    public readonly Vector2 centroid;

    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
        this.centroid = centroid;
    }

    public bool hit => collider != null;
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>
/// A set of the 32 layers (bit n = layer n). Converts to and from int, so a component may keep a
/// <c>LayerMask</c> field and pass it straight to the queries. In content files: <c>{ "value": 1024 }</c>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            if (l < 0 || l > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"layer {l} is not in 0..31");
            mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
