using System.Numerics;
using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Spins its object by a fixed angle every frame. The turn is per frame, not per second, so it
/// spins faster at a higher frame rate; levels were tuned that way and keep it.
/// </summary>
public sealed class RotateAround : Component
{
    /// <summary>Angles about the object's own axes; only z (the screen's axis) turns a flat object.</summary>
    public Vector3 direction;
    public float speed = 5f;

    public override void Update()
    {
        float turn = direction.Z * speed;
        if (turn != 0f) transform.localRotation += turn;
    }
}
