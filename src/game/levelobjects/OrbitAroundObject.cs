using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>Circles about another object without turning itself (its picture stays upright as it goes round).</summary>
public sealed class OrbitAroundObject : Component
{
    public Transform? objectToOrbit;
    /// <summary>World rotation at the first frame, put back after every step.</summary>
    public float initialRotation;
    /// <summary>Degrees per second, counter-clockwise when positive.</summary>
    public float speed = 15f;

    public override void Start() => initialRotation = transform.rotation;

    public override void Update()
    {
        if (objectToOrbit == null || objectToOrbit.gameObject.destroyed) return;
        var center = objectToOrbit.position;
        float radians = speed * time.deltaTime * (MathF.PI / 180f);
        var offset = Vector2.Transform(transform.position - center, Matrix3x2.CreateRotation(radians));
        transform.position = center + offset;
        transform.rotation = initialRotation;
    }
}
